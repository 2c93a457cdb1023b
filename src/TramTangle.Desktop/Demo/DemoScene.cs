/*
 * Fills the scene with a fixed set of objects that exercise the shapes, outlines, labels,
 * parenting and per-frame components of the engine. Build sets up a camera looking straight down,
 * then the ground and board, then the markers, trams, loose shapes, pointer and title. Most
 * objects come from the Shape helper, which returns the renderer so that the caller can add
 * corners, an outline, a rotation or a component. After that only the spinner and the pointer
 * change, through their own Update methods.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Desktop.Demo;

/// <summary>
/// The demo's objects. A pure red box sits at +x and a pure blue one at +z: seen from the
/// camera above, red must be right of the centre and blue above it.
/// </summary>
public static class DemoScene
{
    public static readonly Color PlusXMarker = new(1f, 0f, 0f);
    public static readonly Color PlusZMarker = new(0f, 0f, 1f);
    /// <summary>
    /// A height of 0.3 is half the box's 0.6, so the marker stands on the ground at y = 0. In a
    /// 540x960 window one unit is 960 / 12 = 80 pixels, which puts red 192 pixels right of the
    /// centre and blue 288 above it.
    /// </summary>
    public static readonly Vector3 PlusXPosition = new(2.4f, 0.3f, 0f);
    public static readonly Vector3 PlusZPosition = new(0f, 0.3f, 3.6f);
    public static readonly Vector3 TitlePosition = new(0f, 0.5f, 2.65f);

    /// <summary>Half the world height the camera shows.</summary>
    public const float CameraSize = 6f;

    public static void Build(DesktopOptions options)
    {
        // The tag matters: DemoPointer looks the camera up through Camera.Main and does nothing
        // when there is none.
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.Transform.Position = new Vector3(0, 10, 0);
        // A quarter turn about x points the view down the y axis, so heights do not shift anything
        // on the screen.
        camera.Transform.Rotation = Euler.ToQuaternion(90, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = true;
        // The view is 12 units high; at 540x960 it is 6.75 wide, just enough for the ground's 6.2.
        cam.OrthographicSize = CameraSize;
        cam.BackgroundColor = new Color(0.62f, 0.8f, 0.93f);

        // Sorting orders run from the ground at -10 through the cells at -5 and ordinary objects
        // at 0 to the pointer at 10.
        Shape("Ground", ShapeKind.Plane, new Vector3(0, 0, 0), new Vector3(6.2f, 0, 9.4f), new Color(0.86f, 0.89f, 0.84f), order: -10);
        // Subtracting 2 and 3 centres the 5 by 7 board on the origin. Cells of 0.92 on a grid of 1
        // leave gaps of 0.08, and the parity of x + z alternates the two colours.
        for (var x = 0; x < 5; x++)
            for (var z = 0; z < 7; z++)
                Shape($"Cell {x},{z}", ShapeKind.RoundedBox, new Vector3(x - 2, 0.02f, z - 3), new Vector3(0.92f, 0.04f, 0.92f),
                    (x + z) % 2 == 0 ? new Color(0.93f, 0.95f, 0.92f) : new Color(0.8f, 0.86f, 0.8f), order: -5).CornerRadius = 0.12f;

        var plusX = Shape("+x marker", ShapeKind.Box, PlusXPosition, new Vector3(0.7f, 0.6f, 0.7f), PlusXMarker);
        Label(plusX.Transform, "+x", Color.White, 0.35f);
        var plusZ = Shape("+z marker", ShapeKind.Box, PlusZPosition, new Vector3(0.7f, 0.6f, 0.7f), PlusZMarker);
        Label(plusZ.Transform, "+z", Color.White, 0.35f);

        // A tram with a highlight, tilted a little to show its sides.
        var tram = new GameObject("Tram");
        tram.Transform.Position = new Vector3(-0.5f, 0.35f, 1f);
        tram.Transform.Rotation = Euler.ToQuaternion(0, 0, 0);
        var body = tram.AddComponent<ShapeRenderer>();
        body.Shape = ShapeKind.RoundedBox;
        body.Size = new Vector3(2.6f, 0.6f, 0.9f);
        body.CornerRadius = 0.3f;
        body.Color = new Color(1f, 0.62f, 0.15f);
        // Outlined through a component with its own colour, whereas the shapes further down use
        // the renderer's Outline flag.
        tram.AddComponent<Outline>().OutlineColor = new Color(1f, 1f, 0.55f);
        for (var i = 0; i < 4; i++)
        {
            var seat = new GameObject($"Passenger {i}", tram.Transform);
            // Local x runs -0.9, -0.3, 0.3, 0.9, centred on the 2.6 long body. Being children, the
            // passengers and their heads follow the tram when it moves or turns.
            seat.Transform.LocalPosition = new Vector3(-0.9f + i * 0.6f, 0.45f, 0);
            var r = seat.AddComponent<ShapeRenderer>();
            r.Shape = ShapeKind.Capsule;
            r.Size = new Vector3(0.36f, 0.5f, 0.36f);
            r.Color = new Color(0.55f, 0.3f, 0.85f);
            var head = new GameObject("Head", seat.Transform);
            head.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
            var h = head.AddComponent<ShapeRenderer>();
            h.Shape = ShapeKind.Sphere;
            h.Size = new Vector3(0.26f, 0.26f, 0.26f);
            h.Color = new Color(0.98f, 0.85f, 0.7f);
        }

        // Lies along z because its size is swapped, not because it is rotated.
        var second = Shape("Second tram", ShapeKind.RoundedBox, new Vector3(0.5f, 0.35f, -1.2f), new Vector3(0.9f, 0.6f, 2.6f), new Color(0.2f, 0.75f, 0.45f));
        second.CornerRadius = 0.3f;
        second.Outline = true;
        var tilted = Shape("Tilted box", ShapeKind.Box, new Vector3(-2f, 0.4f, -2.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.3f, 0.55f, 0.9f));
        tilted.Transform.Rotation = Euler.ToQuaternion(25, 30, 0);
        tilted.Outline = true;
        var spinner = Shape("Spinner", ShapeKind.Box, new Vector3(2f, 0.3f, -2.8f), new Vector3(1f, 0.3f, 0.3f), new Color(0.95f, 0.8f, 0.2f));
        spinner.GameObject.AddComponent<DemoSpinner>();
        Shape("Station", ShapeKind.Cylinder, new Vector3(-2f, 0.25f, 3.2f), new Vector3(0.9f, 0.5f, 0.9f), new Color(0.9f, 0.35f, 0.6f)).Outline = true;
        Shape("Ball", ShapeKind.Sphere, new Vector3(1.9f, 0.4f, 1.5f), new Vector3(0.8f, 0.8f, 0.8f), new Color(0.95f, 0.95f, 0.98f));
        var lying = Shape("Lying capsule", ShapeKind.Capsule, new Vector3(-2.2f, 0.3f, -0.6f), new Vector3(0.5f, 1.4f, 0.5f), new Color(0.45f, 0.8f, 0.95f));
        // The capsule's long side is y, so a quarter turn about x lays it down along z.
        lying.Transform.Rotation = Euler.ToQuaternion(90, 0, 0);

        var pointer = Shape("Pointer", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.3f, 0.3f, 0.3f), new Color(1f, 0.2f, 0.8f), order: 10);
        // Only the renderer is switched off. The object stays active, so DemoPointer keeps
        // updating and can show the sphere while the button is held.
        pointer.Enabled = false;
        pointer.GameObject.AddComponent<DemoPointer>();

        var title = new GameObject("Title");
        title.Transform.Position = TitlePosition;
        var text = title.AddComponent<TextMesh>();
        // The level is only displayed here; nothing is loaded from it.
        text.Text = options.Level != null ? $"Level {options.Level}" : "Desktop host demo";
        text.CharacterSize = 0.45f;
        text.Color = new Color(0.1f, 0.12f, 0.2f);
        text.Bold = true;
    }

    private static ShapeRenderer Shape(string name, ShapeKind kind, Vector3 position, Vector3 size, Color color, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The parent's dimensions are in its renderer's Size, not in a transform scale, so they do not
    /// stretch the label. A local height of 0.35 puts the text 0.05 above the top of a marker 0.6
    /// high.
    /// </summary>
    private static void Label(Transform parent, string text, Color color, float size)
    {
        var go = new GameObject(text + " label", parent);
        go.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        var t = go.AddComponent<TextMesh>();
        t.Text = text;
        t.Color = color;
        t.CharacterSize = size;
        t.Bold = true;
    }
}

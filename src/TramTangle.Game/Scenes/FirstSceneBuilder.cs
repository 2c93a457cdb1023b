/*
 * Assembles the starting scene in code: a camera, the run-long parts, two managers, the loading
 * canvas and, last, the FirstSceneLoad component. Build runs these steps in order, while
 * BuildLoadingScreen can also be called alone when only the canvas is wanted. The canvas holds a
 * full-size panel with a dark overlay after it, and LoadingScreenCanvas receives references to the
 * parts that change while loading. The tram picture on the panel is plain shapes, which
 * BuildTramIcon places one by one through Part.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Effects;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Game.Scenes;

/// <summary>The small first scene: the loading screen, the loader, the social start, the timed hand-over.</summary>
public static class FirstSceneBuilder
{
    /// <summary>The loading screen covers the game between levels; only the platform's ads draw above it.</summary>
    public const int LoadingSortingOrder = 1000;

    public static void Build(SceneRoot scene)
    {
        CameraRig.Create(Palette.Sky);

        // Remote configuration first: the level-list holder and the game scene's managers read it.
        RunLongParts.Ensure();
        new GameObject("AddressableManager").AddComponent<AddressableManager>();
        new GameObject("DevicePerformanceManager").AddComponent<DevicePerformanceManager>();
        BuildLoadingScreen();
        new GameObject("FB_Initialize").AddComponent<FB_Initialize>();
        // Added last, so the run-long parts, both managers and the loading canvas already exist
        // when this component comes to life.
        new GameObject("FirstSceneLoad").AddComponent<FirstSceneLoad>();
    }

    /// <summary>The run-long loading canvas: the loading panel and the dark overlay above it.</summary>
    public static LoadingScreenCanvas BuildLoadingScreen()
    {
        var canvas = UiBuild.Canvas("LoadingScreenCanvas", sortingOrder: LoadingSortingOrder);
        var root = canvas.Transform;
        // Fields are set while the object sleeps, so its hooks see them.
        canvas.GameObject.SetActive(false);
        var lsc = canvas.GameObject.AddComponent<LoadingScreenCanvas>();

        var panel = UiBuild.Stretch(root, "LoadingScreen");
        UiBuild.Image(panel, Palette.Sky);
        // Hangs from the panel's top centre and is added before the tram and the title, so they
        // draw over it. Like the other decoration here it ignores the pointer.
        var glow = UiBuild.Rect(panel.Transform, "Glow", new Vector2(0.5f, 1f), new Vector2(0, -420), new Vector2(1500, 1500));
        UiBuild.Image(glow, Palette.SkyLight.WithAlpha(0.55f), ImageShape.Ellipse).RaycastTarget = false;

        BuildTramIcon(panel.Transform, new Vector2(0, 330));

        var title = UiBuild.Rect(panel.Transform, "Title", UiBuild.Center, new Vector2(0, 0), new Vector2(1000, 160));
        UiBuild.Text(title, GameInfo.Title, 124, Palette.TextLight, bold: true);
        var tagline = UiBuild.Rect(panel.Transform, "Tagline", UiBuild.Center, new Vector2(0, -110), new Vector2(960, 80));
        UiBuild.Text(tagline, "Untangle the buses, take everyone home", 42, Palette.TextSoft);

        var loading = UiBuild.Rect(panel.Transform, "LoadingLabel", UiBuild.Center, new Vector2(0, -470), new Vector2(600, 70));
        UiBuild.Text(loading, "Loading…", 44, Palette.TextLight);
        var track = UiBuild.Rect(panel.Transform, "LoadingBarTrack", UiBuild.Center, new Vector2(0, -560), new Vector2(740, 64));
        UiBuild.Image(track, Palette.BarTrack, ImageShape.RoundedRectangle, 32).RaycastTarget = false;
        // The inset of 8 on each side leaves a 724 by 48 bar inside the 740 by 64 track. The
        // corner radii, 24 and 32, are half of each height, so both have fully round ends; change
        // a height and its radius together.
        var fill = UiBuild.Stretch(track.Transform, "LoadingBar", inset: 8);
        var bar = UiBuild.Image(fill, Palette.BarFill, ImageShape.RoundedRectangle, 24);
        // Progress shows by filling, not by resizing: at a FillAmount of 0.25 a quarter of the
        // bar's width is drawn, and the bar starts empty.
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;

        var version = UiBuild.Rect(panel.Transform, "Version", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(400, 60));
        // With the pivot in the box's lower right corner, the offset (-40, 40) places that corner,
        // so the whole box stays inside the panel. A centred pivot would push 160 of its 400 units
        // past the right edge.
        version.Pivot = new Vector2(1, 0);
        var versionTxt = UiBuild.Text(version, "", 36, Palette.TextSoft, TextAlignment.LowerRight);

        // Comes after the panel under the same root, so it covers the panel when shown. It starts
        // both inactive and fully transparent, so showing it takes two changes: activating the
        // object and raising the image's alpha.
        var dark = UiBuild.Stretch(root, "DarkScreen");
        var darkImage = UiBuild.Image(dark, Palette.Night.WithAlpha(0f));
        dark.GameObject.SetActive(false);

        lsc.loadingScreen = panel.GameObject;
        lsc.loadingBar = bar;
        lsc.darkScreen = darkImage;
        lsc.versionTxt = versionTxt;
        canvas.GameObject.SetActive(true);
        return lsc;
    }

    /// <summary>A tram drawn from shapes: body, roof, windows, wheels and pantograph.</summary>
    private static void BuildTramIcon(Transform parent, Vector2 at)
    {
        // Later parts cover earlier ones, so the order of the calls matters. The pole's foot, at y
        // 105, is hidden by the roof, which spans 70 to 130, and the body in turn covers the
        // roof's lower edge.
        var icon = UiBuild.Rect(parent, "TramIcon", UiBuild.Center, at, new Vector2(560, 300));
        Part(icon, "Pole", new Vector2(40, 150), new Vector2(12, 90), Palette.Wheel, ImageShape.Rectangle);
        Part(icon, "Wire", new Vector2(40, 196), new Vector2(140, 10), Palette.Wheel, ImageShape.Rectangle);
        Part(icon, "Roof", new Vector2(0, 100), new Vector2(470, 60), Palette.TramYellowDark, ImageShape.RoundedRectangle, 30);
        Part(icon, "Body", new Vector2(0, 0), new Vector2(540, 210), Palette.TramYellow, ImageShape.RoundedRectangle, 48);
        Part(icon, "Stripe", new Vector2(0, -60), new Vector2(540, 26), Palette.TramYellowDark, ImageShape.Rectangle);
        // Four windows 124 apart stand at x -186, -62, 62 and 186, centred on the body. Each is 96
        // wide, which leaves gaps of 28; a different count needs a new starting x.
        for (var i = 0; i < 4; i++)
            Part(icon, $"Window{i}", new Vector2(-186 + i * 124, 22), new Vector2(96, 84), Palette.Glass, ImageShape.RoundedRectangle, 18);
        Part(icon, "WheelL", new Vector2(-150, -118), new Vector2(84, 84), Palette.Wheel, ImageShape.Ellipse);
        Part(icon, "WheelR", new Vector2(150, -118), new Vector2(84, 84), Palette.Wheel, ImageShape.Ellipse);
    }

    /// <summary>
    /// Adds one shape whose position is an offset from the icon's centre, so moving the icon moves
    /// the whole tram. The radius matters for rounded rectangles and stays 0 for the other shapes.
    /// </summary>
    private static void Part(RectTransform icon, string name, Vector2 at, Vector2 size, Color color, ImageShape shape, float radius = 0)
    {
        var rt = UiBuild.Rect(icon.Transform, name, UiBuild.Center, at, size);
        UiBuild.Image(rt, color, shape, radius).RaycastTarget = false;
    }
}

/*
 * Draws the booster icons and the padlock by stacking flat coloured shapes in a square box. Each
 * icon method makes its box with Box, fills it through Piece and returns it. Offsets and sizes are
 * fractions of the size argument, so an icon scales as a whole. Later shapes lie over earlier
 * ones, so the order of the Piece calls matters.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>The booster pictures and the padlock, drawn from shapes like the other icons.</summary>
public static class BoosterIcons
{
    public static readonly Color Ice = new(0.72f, 0.92f, 1f, 1f);
    /// <summary>
    /// Shared by the hammer's head and the propeller's hub, so a change shows in both.
    /// </summary>
    public static readonly Color Steel = new(0.62f, 0.66f, 0.74f, 1f);
    public static readonly Color Wood = new(0.66f, 0.42f, 0.22f, 1f);
    public static readonly Color Blade = new(1f, 0.78f, 0.2f, 1f);

    /// <summary>
    /// The last arm takes every other value, so a new booster type shows the propeller until it
    /// gets its own arm.
    /// </summary>
    public static RectTransform For(BoosterType type, Transform parent, float size) => type switch
    {
        BoosterType.TimeFreeze => Snowflake(parent, size),
        BoosterType.Hammer => Hammer(parent, size),
        _ => Propeller(parent, size),
    };

    public static RectTransform Snowflake(Transform parent, float size)
    {
        var rt = Box(parent, "FreezeIcon", size);
        // Each bar crosses the centre and makes two opposite arms, so three bars give six.
        foreach (var angle in new[] { 0f, 60f, 120f })
            Piece(rt, Vector2.Zero, new Vector2(size * 0.16f, size * 0.9f), Ice, ImageShape.RoundedRectangle, size * 0.08f, angle);
        Piece(rt, Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f), Color.White, ImageShape.Ellipse);
        return rt;
    }

    public static RectTransform Hammer(Transform parent, float size)
    {
        var rt = Box(parent, "HammerIcon", size);
        Piece(rt, new Vector2(0, -size * 0.12f), new Vector2(size * 0.18f, size * 0.72f), Wood, ImageShape.RoundedRectangle, size * 0.08f);
        // The head spans 0.10 to 0.42 of the size above centre and covers the handle's top end at
        // 0.24.
        Piece(rt, new Vector2(0, size * 0.26f), new Vector2(size * 0.78f, size * 0.32f), Steel, ImageShape.RoundedRectangle, size * 0.08f);
        return rt;
    }

    public static RectTransform Propeller(Transform parent, float size)
    {
        var rt = Box(parent, "PropellerIcon", size);
        foreach (var angle in new[] { 30f, 150f, 270f })
        {
            var rad = angle * MathF.PI / 180f;
            // The same angle places the blade and turns its long side outwards. It reaches 0.24 +
            // 0.25 = 0.49 of the size from the centre, just inside the box.
            Piece(rt, new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * size * 0.24f, new Vector2(size * 0.5f, size * 0.24f), Blade,
                ImageShape.Ellipse, 0, angle);
        }
        Piece(rt, Vector2.Zero, new Vector2(size * 0.26f, size * 0.26f), Steel, ImageShape.Ellipse);
        return rt;
    }

    public static RectTransform Padlock(Transform parent, float size, Color face)
    {
        var rt = Box(parent, "LockIcon", size);
        Piece(rt, new Vector2(0, size * 0.14f), new Vector2(size * 0.6f, size * 0.66f), Palette.Night, ImageShape.Ellipse);
        // Painting the middle in the face colour turns the ellipse into a shackle, so face must
        // match the background behind the lock.
        Piece(rt, new Vector2(0, size * 0.14f), new Vector2(size * 0.36f, size * 0.42f), face, ImageShape.Ellipse);
        Piece(rt, new Vector2(0, -size * 0.16f), new Vector2(size * 0.8f, size * 0.56f), Palette.Night, ImageShape.RoundedRectangle, size * 0.12f);
        Piece(rt, new Vector2(0, -size * 0.14f), new Vector2(size * 0.12f, size * 0.22f), face, ImageShape.RoundedRectangle, size * 0.06f);
        return rt;
    }

    internal static RectTransform Box(Transform parent, string name, float size) =>
        UiBuild.Rect(parent, name, UiBuild.Center, Vector2.Zero, new Vector2(size, size));

    internal static void Piece(RectTransform parent, Vector2 at, Vector2 size, Color color, ImageShape shape, float radius = 0,
        float angle = 0)
    {
        // The angle is in degrees, and presses pass through the shape.
        var image = UiBuild.Image(UiBuild.Rect(parent.Transform, shape.ToString(), UiBuild.Center, at, size), color, shape, radius);
        image.RaycastTarget = false;
        if (angle != 0) image.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
    }
}

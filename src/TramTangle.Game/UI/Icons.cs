using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.UI;

/// <summary>
/// Small pictures put together from the interface's shapes: coin, heart, house, circular arrow,
/// infinity, broken heart, an "ad" mark. None takes presses, so they never hide a button.
/// </summary>
public static class Icons
{
    public static RectTransform Coin(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var rt = UiBuild.Rect(parent, "CoinIcon", anchor, position, new Vector2(size, size));
        Piece(rt, UiBuild.Center, new Vector2(0, -size * 0.06f), new Vector2(size, size), Palette.TramYellowDark, ImageShape.Ellipse);
        Piece(rt, UiBuild.Center, Vector2.Zero, new Vector2(size, size), Palette.CoinGold, ImageShape.Coin);
        return rt;
    }

    public static RectTransform Heart(Transform parent, Vector2 anchor, Vector2 position, float size, string name = "HeartIcon")
    {
        var rt = UiBuild.Rect(parent, name, anchor, position, new Vector2(size, size * 0.92f));
        Piece(rt, UiBuild.Center, new Vector2(0, -size * 0.06f), rt.SizeDelta, Palette.StopDark, ImageShape.Heart);
        Piece(rt, UiBuild.Center, Vector2.Zero, rt.SizeDelta, Palette.Heart, ImageShape.Heart);
        Piece(rt, UiBuild.Center, new Vector2(-size * 0.2f, size * 0.16f), new Vector2(size * 0.16f, size * 0.12f),
            Color.White.WithAlpha(0.55f), ImageShape.Ellipse);
        return rt;
    }

    /// <summary>A heart split by a zig-zag crack in the background colour.</summary>
    public static RectTransform BrokenHeart(Transform parent, Vector2 position, float size, Color background)
    {
        var rt = Heart(parent, UiBuild.Center, position, size, "BrokenHeart");
        var w = size * 0.07f;
        Vector2[] joints = [new(0, size * 0.36f), new(-size * 0.09f, size * 0.12f), new(size * 0.08f, -size * 0.08f), new(-size * 0.02f, -size * 0.36f)];
        for (var i = 0; i + 1 < joints.Length; i++)
        {
            var a = joints[i];
            var b = joints[i + 1];
            var d = b - a;
            var bar = Piece(rt, UiBuild.Center, (a + b) / 2, new Vector2(w, d.Length() + w), background, ImageShape.RoundedRectangle, w / 2);
            bar.Transform.LocalEulerAngles = new Vector3(0, 0, MathF.Atan2(-d.X, d.Y) * 180f / MathF.PI);
        }
        return rt;
    }

    /// <summary>A house: a roof over a body with a door cut in the button's colour.</summary>
    public static RectTransform House(Transform parent, float size, Color ink, Color face)
    {
        var rt = UiBuild.Rect(parent, "HouseIcon", UiBuild.Center, Vector2.Zero, new Vector2(size, size));
        Piece(rt, UiBuild.Center, new Vector2(0, size * 0.2f), new Vector2(size, size * 0.5f), ink, ImageShape.Triangle);
        Piece(rt, UiBuild.Center, new Vector2(0, -size * 0.2f), new Vector2(size * 0.7f, size * 0.48f), ink, ImageShape.RoundedRectangle, size * 0.06f);
        Piece(rt, UiBuild.Center, new Vector2(0, -size * 0.27f), new Vector2(size * 0.22f, size * 0.34f), face, ImageShape.RoundedRectangle, size * 0.06f);
        return rt;
    }

    /// <summary>A circular arrow: a ring with a gap at the top and an arrow head at one end.</summary>
    public static RectTransform Refresh(Transform parent, float size, Color ink, Color face)
    {
        var rt = UiBuild.Rect(parent, "RefreshIcon", UiBuild.Center, Vector2.Zero, new Vector2(size, size));
        var ring = Piece(rt, UiBuild.Center, Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), ink, ImageShape.Ellipse);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.8f;
        Piece(rt, UiBuild.Center, Vector2.Zero, new Vector2(size * 0.46f, size * 0.46f), face, ImageShape.Ellipse);
        // The sweep runs clockwise from the top and stops short of it: the head sits at that end,
        // pointing on round the circle.
        var head = Piece(rt, UiBuild.Center, new Vector2(-size * 0.27f, size * 0.15f), new Vector2(size * 0.36f, size * 0.28f), ink, ImageShape.Triangle);
        head.Transform.LocalEulerAngles = new Vector3(0, 0, -18f);
        return rt;
    }

    /// <summary>Two loops side by side: endless hearts.</summary>
    public static RectTransform Infinity(Transform parent, string name, Vector2 position, float width, Color ink, Color background)
    {
        var rt = UiBuild.Rect(parent, name, UiBuild.Center, position, new Vector2(width, width * 0.5f));
        var loop = width * 0.5f;
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(rt, UiBuild.Center, new Vector2(side * loop * 0.45f, 0), new Vector2(loop, loop * 0.9f), ink, ImageShape.Ellipse);
        }
        foreach (var side in new[] { -1f, 1f })
        {
            Piece(rt, UiBuild.Center, new Vector2(side * loop * 0.47f, 0), new Vector2(loop * 0.46f, loop * 0.4f), background, ImageShape.Ellipse);
        }
        return rt;
    }

    /// <summary>A small "AD" tag with a play triangle, for buttons that show a video.</summary>
    public static RectTransform AdMark(Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = UiBuild.Rect(parent, "AdMark", anchor, position, new Vector2(132, 76));
        Piece(rt, UiBuild.Center, Vector2.Zero, rt.SizeDelta, Palette.TextLight, ImageShape.RoundedRectangle, 22);
        var play = Piece(rt, UiBuild.Center, new Vector2(-34, 0), new Vector2(34, 30), Palette.GrapeDark, ImageShape.Triangle);
        play.Transform.LocalEulerAngles = new Vector3(0, 0, -90f);
        UiBuild.Text(UiBuild.Rect(rt.Transform, "Label", UiBuild.Center, new Vector2(18, 0), new Vector2(76, 60)), "AD", 40,
            Palette.GrapeDark, bold: true);
        return rt;
    }

    private static Image Piece(RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, ImageShape shape,
        float radius = 24f)
    {
        var image = UiBuild.Image(UiBuild.Rect(parent.Transform, shape.ToString(), anchor, position, size), color, shape, radius);
        image.RaycastTarget = false;
        return image;
    }
}

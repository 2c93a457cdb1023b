using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using Color = TramTangle.Engine.Rendering.Color;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// A fill drawn only where its mask does not cover: the dark layer of a focus step, open over one
/// control. It fills its own rect with four pieces laid round the mask's rect every frame, so the
/// hole follows the mask as it moves or grows.
/// </summary>
public class CutOutMask : Component
{
    /// <summary>The shape left open.</summary>
    public RectTransform? mask;
    public Color Color = Color.Black.WithAlpha(0.75f);
    /// <summary>Whether the fill takes presses (a hole then lets them through to the control).</summary>
    public bool blocksPresses;
    public Image[] pieces = [];

    protected override void Awake()
    {
        if (pieces.Length == 4) return;
        pieces = new[] { "Left", "Right", "Below", "Above" }.Select(n =>
        {
            var go = new GameObject(n, Transform);
            var rt = go.AddComponent<RectTransform>();
            rt.Fill();
            var image = go.AddComponent<Image>();
            image.HardEdges = true;
            return image;
        }).ToArray();
    }

    protected override void LateUpdate()
    {
        foreach (var piece in pieces)
        {
            piece.Color = Color;
            piece.RaycastTarget = blocksPresses;
        }
        var hole = mask.IsAlive() && mask!.GameObject.ActiveInHierarchy ? mask.GetScreenRect() : new RectangleF(0, 0, 0, 0);
        Layout(RectTransform.Of(GameObject), hole, pieces);
    }

    /// <summary>Lays four pieces over the overlay round a hole given in window pixels (y down).</summary>
    public static void Layout(RectTransform overlayRect, RectangleF hole, Image[] pieces)
    {
        if (pieces.Length != 4) return;
        var overlay = overlayRect.GetScreenRect();
        if (overlay.Width <= 0 || overlay.Height <= 0) return;
        // Hard edges on whole pixels, so neighbouring pieces meet without a seam.
        float l = MathF.Round(hole.X), t = MathF.Round(hole.Y), r = MathF.Round(hole.X + hole.Width), b = MathF.Round(hole.Y + hole.Height);
        hole = new RectangleF(l, t, r - l, b - t);
        // Anchors run bottom-up; the screen rect runs top-down.
        var x0 = Math.Clamp((hole.X - overlay.X) / overlay.Width, 0f, 1f);
        var x1 = Math.Clamp(((hole.X + hole.Width) - overlay.X) / overlay.Width, 0f, 1f);
        var y0 = Math.Clamp(1f - ((hole.Y + hole.Height) - overlay.Y) / overlay.Height, 0f, 1f);
        var y1 = Math.Clamp(1f - (hole.Y - overlay.Y) / overlay.Height, 0f, 1f);
        // The wide pieces above and below, the narrow ones beside the hole.
        Anchor(pieces[0], new Vector2(0, y0), new Vector2(x0, y1));
        Anchor(pieces[1], new Vector2(x1, y0), new Vector2(1, y1));
        Anchor(pieces[2], new Vector2(0, 0), new Vector2(1, y0));
        Anchor(pieces[3], new Vector2(0, y1), new Vector2(1, 1));
    }

    private static void Anchor(Image piece, Vector2 min, Vector2 max)
    {
        var rt = RectTransform.Of(piece.GameObject);
        rt.SetAnchors(min, max);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}

/// <summary>The same inverted fill, under the name the interface's focus layers use.</summary>
public sealed class CutoutMaskUI : CutOutMask;

using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Game.UI;

/// <summary>
/// Darkens the whole screen except a hole around one element, so a guided step shows the player
/// the one thing to press. The hole opens wide and shrinks onto its target while the screen
/// darkens, glides from one target to the next, and has square or round corners. The dark pieces
/// take presses; the hole lets them through. The hole follows its target every frame, so a
/// resized window keeps it in place.
/// </summary>
public sealed class CutOutManager : Manager<CutOutManager>
{
    public const float DefaultOpacity = 0.75f;
    /// <summary>The hole is this much larger than its target, so the target's edge is not clipped.</summary>
    public const float HoleScale = 1.25f;
    public const float OpenScale = 20f;
    public const float FadeTime = 0.8f;
    public const float MoveTime = 0.5f;
    public const float SizeTime = 0.5f;
    public const float CornerTime = 1f;
    public const float EndTime = 0.5f;
    /// <summary>Corner density for a box (nearly square corners) and for a round hole.</summary>
    public const float BoxCorners = 6f;
    public const float RoundCorners = 0.1f;
    /// <summary>Corner radius of the mask's picture before its density divides it.</summary>
    public const float MaskCornerRadius = 40f;

    /// <summary>The dark panel: its alpha is how dark the screen around the hole is.</summary>
    public CanvasGroup? blackPanel;
    /// <summary>The four dark pieces around the hole's rectangle.</summary>
    public Image[] pieces = [];
    /// <summary>The hole's rectangle.</summary>
    public RectTransform? cutOutMask;
    /// <summary>The hole's picture: its corners, dark outside the rounded edge.</summary>
    public Image? cutOutImage;

    /// <summary>Where the hole goes, in window pixels (y down); asked again every frame.</summary>
    private Func<RectangleF?>? source;
    private Vector2 fromCentre;
    private Vector2 fromSize;
    private float moved = 1f;
    private float sized = 1f;
    private float scale = 1f;
    // Each animation has its own handle, so starting one stops only its own earlier run.
    private readonly object scaling = new(), moving = new(), sizing = new();

    /// <summary>The hole in window pixels (y down), or empty when nothing is focused.</summary>
    public RectangleF Hole { get; private set; }

    public bool Showing => blackPanel != null && blackPanel.GameObject.ActiveSelf;

    /// <summary>Opens a wide hole that shrinks onto an interface element while the screen darkens.</summary>
    public void FocusAnimation(RectTransform targetUI, bool isBox = true, float opacity = DefaultOpacity) =>
        FocusAnimation(Source(targetUI), isBox, opacity);

    public void FocusAnimation(RectTransform targetUI, float opacity) => FocusAnimation(targetUI, true, opacity);

    /// <summary>Opens a wide hole that shrinks onto whatever area the source names (a vehicle on the board, say).</summary>
    public void FocusAnimation(Func<RectangleF?> screenRect, bool isBox = true, float opacity = DefaultOpacity)
    {
        if (blackPanel == null) return;
        var panel = blackPanel;
        SetSizeOfMe(screenRect, isBox);
        cutOutMask?.GameObject.SetActive(true);
        Tweens.Kill(scaling);
        scale = OpenScale;
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        panel.DOKill();
        panel.Alpha = 0f;
        Tweens.To(() => panel.Alpha, a => panel.Alpha = a, opacity, FadeTime).SetTarget(panel);
        Tweens.To(() => scale, s => scale = s, 1f, FadeTime).SetTarget(scaling);
        Move(MoveTime);
        Place();
    }

    public void FocusAnimation(Func<RectangleF?> screenRect, float opacity) => FocusAnimation(screenRect, true, opacity);

    /// <summary>Glides the hole to another interface element; the screen darkens first if it is not dark.</summary>
    public void MovementAnimation(RectTransform targetUI, bool isBox = true, float opacity = DefaultOpacity) =>
        MovementAnimation(Source(targetUI), isBox, opacity);

    public void MovementAnimation(Func<RectangleF?> screenRect, bool isBox = true, float opacity = DefaultOpacity)
    {
        if (blackPanel == null) return;
        var panel = blackPanel;
        panel.GameObject.SetActive(true);
        if (panel.Alpha <= 0f)
        {
            panel.DOKill();
            Tweens.To(() => panel.Alpha, a => panel.Alpha = a, opacity, FadeTime).SetTarget(panel);
        }
        SetSizeOfMe(screenRect, isBox);
        cutOutMask?.GameObject.SetActive(true);
        Move(MoveTime);
        Place();
    }

    /// <summary>Sizes the hole to the element (a quarter larger) and gives it square or round corners.</summary>
    public void SetSizeOfMe(RectTransform targetUI, bool isBox) => SetSizeOfMe(Source(targetUI), isBox);

    public void SetSizeOfMe(Func<RectangleF?> screenRect, bool isBox)
    {
        // The glide and the resize start from where the hole is now (or on the target, when there is none).
        var start = Hole.Width > 0 && Showing ? Hole : screenRect() ?? default;
        fromCentre = Centre(start);
        fromSize = new Vector2(start.Width, start.Height) / MathF.Max(scale, 1e-3f);
        source = screenRect;
        Tweens.Kill(sizing);
        sized = 0f;
        Tweens.To(() => sized, v => sized = v, 1f, SizeTime).SetTarget(sizing);
        if (cutOutImage != null)
        {
            var image = cutOutImage;
            Tweens.To(() => image.PixelsPerUnitMultiplier, v => image.PixelsPerUnitMultiplier = v,
                isBox ? BoxCorners : RoundCorners, CornerTime).SetTarget(sizing);
        }
    }

    /// <summary>Fades the dark panel out (it then hides and lets every press through).</summary>
    public void EndCutOutAnimation() => FadeOut(EndTime);

    /// <summary>Fades the dark panel out over time, then hides it.</summary>
    public void FadeOut(float time)
    {
        if (blackPanel == null || !blackPanel.GameObject.ActiveSelf) return;
        var panel = blackPanel;
        panel.DOKill();
        Tweens.To(() => panel.Alpha, a => panel.Alpha = a, 0f, time).SetTarget(panel)
            .OnComplete(() =>
            {
                panel.GameObject.SetActive(false);
                source = null;
                Hole = default;
            });
    }

    private void Move(float time)
    {
        Tweens.Kill(moving);
        moved = 0f;
        Tweens.To(() => moved, v => moved = v, 1f, time).SetTarget(moving);
    }

    private static Func<RectangleF?> Source(RectTransform target) => () => target.IsAlive() ? Bounds(target) : null;

    /// <summary>
    /// The element's screen rect grown to take in its showing children, so a badge standing out
    /// over a button's corner is lit with the button rather than cut in half by the hole's edge.
    /// </summary>
    public static RectangleF Bounds(RectTransform target)
    {
        var r = target.GetScreenRect();
        float left = r.X, top = r.Y, right = r.X + r.Width, bottom = r.Y + r.Height;
        Grow(target.Transform, ref left, ref top, ref right, ref bottom);
        return new RectangleF(left, top, right - left, bottom - top);
    }

    private static void Grow(Transform parent, ref float left, ref float top, ref float right, ref float bottom)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.GameObject.ActiveSelf || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var c = rt.GetScreenRect();
            if (c.Width > 0 && c.Height > 0)
            {
                left = MathF.Min(left, c.X);
                top = MathF.Min(top, c.Y);
                right = MathF.Max(right, c.X + c.Width);
                bottom = MathF.Max(bottom, c.Y + c.Height);
            }
            Grow(child, ref left, ref top, ref right, ref bottom);
        }
    }

    private static Vector2 Centre(RectangleF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    protected override void LateUpdate()
    {
        if (Showing) Place();
    }

    private void Place()
    {
        if (blackPanel == null || pieces.Length != 4 || source?.Invoke() is not { } t) return;
        var centre = Vector2.Lerp(fromCentre, Centre(t), moved);
        var size = Vector2.Lerp(fromSize, new Vector2(t.Width, t.Height) * HoleScale, sized) * scale;
        // Whole pixels: the pieces then meet edge to edge, without a doubly darkened seam between them.
        float left = MathF.Round(centre.X - size.X / 2), top = MathF.Round(centre.Y - size.Y / 2);
        float right = MathF.Round(centre.X + size.X / 2), bottom = MathF.Round(centre.Y + size.Y / 2);
        var hole = new RectangleF(left, top, right - left, bottom - top);
        Hole = hole;
        var overlay = RectTransform.Of(blackPanel.GameObject).GetScreenRect();
        if (overlay.Width <= 0 || overlay.Height <= 0) return;
        // Anchors run bottom-up; the screen rect runs top-down. The mask may reach past the screen.
        var x0 = (hole.X - overlay.X) / overlay.Width;
        var x1 = (hole.X + hole.Width - overlay.X) / overlay.Width;
        var y0 = 1f - (hole.Y + hole.Height - overlay.Y) / overlay.Height;
        var y1 = 1f - (hole.Y - overlay.Y) / overlay.Height;
        if (cutOutMask != null) Anchor(cutOutMask, new Vector2(x0, y0), new Vector2(x1, y1));
        float cx0 = Math.Clamp(x0, 0f, 1f), cx1 = Math.Clamp(x1, 0f, 1f);
        float cy0 = Math.Clamp(y0, 0f, 1f), cy1 = Math.Clamp(y1, 0f, 1f);
        Anchor(pieces[0].RectTransform, new Vector2(0, 0), new Vector2(cx0, 1));
        Anchor(pieces[1].RectTransform, new Vector2(cx1, 0), new Vector2(1, 1));
        Anchor(pieces[2].RectTransform, new Vector2(cx0, 0), new Vector2(cx1, cy0));
        Anchor(pieces[3].RectTransform, new Vector2(cx0, cy1), new Vector2(cx1, 1));
    }

    private static void Anchor(RectTransform rt, Vector2 min, Vector2 max)
    {
        rt.SetAnchors(min, max);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>Builds the overlay (hidden) over the whole canvas and gives it to the manager.</summary>
    public static void Build(Transform canvas, CutOutManager manager)
    {
        var root = UiBuild.Stretch(canvas, "CutOutPanel");
        manager.blackPanel = root.GameObject.AddComponent<CanvasGroup>();
        // Clear until a step darkens it, so a first glide fades in rather than showing at once.
        manager.blackPanel.Alpha = 0f;
        // The pieces meet edge to edge: hard edges, or their soft rims would draw seams.
        manager.pieces = new[] { "Left", "Right", "Below", "Above" }
            .Select(n =>
            {
                var piece = UiBuild.Image(UiBuild.Stretch(root.Transform, n), Color.Black);
                piece.HardEdges = true;
                return piece;
            })
            .ToArray();
        var mask = UiBuild.Stretch(root.Transform, "CutOutMask");
        manager.cutOutMask = mask;
        manager.cutOutImage = UiBuild.Image(mask, Color.Black, ImageShape.RoundedHole, MaskCornerRadius);
        manager.cutOutImage.PixelsPerUnitMultiplier = BoxCorners;
        // The corners are drawn, but presses inside the hole's rectangle go through.
        manager.cutOutImage.RaycastTarget = false;
        // While a step waits for one press, the back button does nothing else.
        BackAction.On(root.GameObject);
        root.GameObject.SetActive(false);
    }
}

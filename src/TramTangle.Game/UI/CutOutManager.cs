using System.Numerics;
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Game.UI;

/// <summary>
/// Darkens the whole screen except a rectangular hole around one element, so a guided step shows
/// the player the one thing to press. The dark pieces take presses; the hole lets them through.
/// The hole follows its target every frame, so a resized window keeps it in place.
/// </summary>
public sealed class CutOutManager : Manager<CutOutManager>
{
    public const float DefaultOpacity = 0.75f;
    /// <summary>Room around the target, as a share of its size, so its edge is not clipped.</summary>
    public const float Margin = 0.08f;

    /// <summary>The dark panel: its group's alpha fades the whole overlay.</summary>
    public CanvasGroup? darkPanel;
    public Image[] pieces = [];

    /// <summary>Where the hole goes, in window pixels (y down); asked again every frame.</summary>
    private Func<RectangleF?>? source;

    /// <summary>Darkens around an interface element at the given opacity (0.75 unless told).</summary>
    public void FocusAnimation(RectTransform target, float opacity = DefaultOpacity) =>
        FocusAnimation(() => target.IsAlive() ? Bounds(target) : null, opacity);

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

    /// <summary>Darkens around whatever area the source names (a vehicle on the board, say).</summary>
    public void FocusAnimation(Func<RectangleF?> screenRect, float opacity = DefaultOpacity)
    {
        if (darkPanel == null) return;
        source = screenRect;
        darkPanel.DOKill();
        darkPanel.GameObject.SetActive(true);
        darkPanel.Alpha = 1f;
        foreach (var piece in pieces) piece.Color = piece.Color with { A = opacity };
        Place();
    }

    /// <summary>Fades the dark panel out over time, then hides it.</summary>
    public void FadeOut(float time)
    {
        if (darkPanel == null || !darkPanel.GameObject.ActiveSelf) return;
        var panel = darkPanel;
        panel.DOKill();
        Tweens.To(() => panel.Alpha, a => panel.Alpha = a, 0f, time).SetTarget(panel)
            .OnComplete(() => { panel.GameObject.SetActive(false); source = null; });
    }

    public bool Showing => darkPanel != null && darkPanel.GameObject.ActiveSelf;

    protected override void LateUpdate()
    {
        if (Showing) Place();
    }

    /// <summary>The hole in window pixels (y down), or empty when nothing is focused.</summary>
    public RectangleF Hole { get; private set; }

    private void Place()
    {
        if (darkPanel == null || pieces.Length != 4 || source?.Invoke() is not { } t) return;
        var overlay = RectTransform.Of(darkPanel.GameObject).GetScreenRect();
        float mx = t.Width * Margin, my = t.Height * Margin;
        // Whole pixels: the pieces then meet edge to edge, without a doubly darkened seam between them.
        float left = MathF.Round(t.X - mx), top = MathF.Round(t.Y - my);
        float right = MathF.Round(t.X + t.Width + mx), bottom = MathF.Round(t.Y + t.Height + my);
        t = new RectangleF(left, top, right - left, bottom - top);
        Hole = t;
        if (overlay.Width <= 0 || overlay.Height <= 0) return;
        CutOutMask.Layout(RectTransform.Of(darkPanel.GameObject), t, pieces);
    }

    /// <summary>Builds the overlay (hidden) over the whole canvas and gives it to the manager.</summary>
    public static void Build(Transform canvas, CutOutManager manager)
    {
        var root = UiBuild.Stretch(canvas, "CutOutPanel");
        manager.darkPanel = root.GameObject.AddComponent<CanvasGroup>();
        manager.pieces = new[] { "Left", "Right", "Below", "Above" }
            .Select(n =>
            {
                var piece = UiBuild.Image(UiBuild.Stretch(root.Transform, n), Color.Black.WithAlpha(DefaultOpacity));
                piece.HardEdges = true;
                return piece;
            })
            .ToArray();
        // While a step waits for one press, the back button does nothing else.
        BackAction.On(root.GameObject);
        root.GameObject.SetActive(false);
    }
}

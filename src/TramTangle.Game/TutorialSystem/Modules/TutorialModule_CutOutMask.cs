using System.Collections;
using System.Numerics;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using Color = TramTangle.Engine.Rendering.Color;

namespace TARNWELL.TUTORIAL_SYSTEM;

/// <summary>
/// Darkens the screen except a hole over one control. When shown, the hole starts huge and closes
/// in on the control over about a second; the layout follows the hole as it closes.
/// </summary>
public sealed class TutorialModule_CutOutMask : TutorialModule
{
    public const float FocusStartScale = 250f;

    public Image? MaskObject;
    public CutOutMask? MaskFill;
    public Image?[] ClickBlockers = new Image?[4];
    public float HoleScale = 1f;
    public float HoleRadius = 0.8f;
    public Color MaskColor = Color.Black.WithAlpha(0.75f);
    public RectTransform? TargetUI;

    public override IEnumerator ActiveTheModuleEnum()
    {
        StartCoroutine(FocusAnimation());
        yield return WaitForEndOfFrame.Instance;
    }

    // The hole keeps to its target after the focus animation too (a moving target, a resized window).
    protected override void LateUpdate()
    {
        if (IsActive) UpdateData();
    }

    private IEnumerator FocusAnimation()
    {
        var goal = HoleScale;
        HoleScale = FocusStartScale;
        UpdateData();
        for (var t = 0f; t < 1f; )
        {
            yield return null;
            t += Time.DeltaTime;
            HoleScale += (goal - HoleScale) * ModuleSpace.Clamp01(t * 0.1f);
            UpdateData();
        }
    }

    /// <summary>The corner density of the hole shape: round holes (0.6 and up) get none.</summary>
    public float PixelsPerUnitMultiplier => Math.Clamp((1f - HoleRadius - 0.4f) * 10f, 0f, 10f);

    /// <summary>Lays the hole over the target, grown by the hole scale, and the four blockers round it.</summary>
    public void UpdateData()
    {
        if (MaskObject != null) MaskObject.PixelsPerUnitMultiplier = PixelsPerUnitMultiplier;
        if (MaskFill != null) MaskFill.Color = MaskColor;
        if (TargetUI == null || MaskObject == null) return;
        var mask = MaskObject.RectTransform;
        mask.SetAnchors(TargetUI.AnchorMin, TargetUI.AnchorMax);
        mask.Pivot = TargetUI.Pivot;
        var g = 20f * (HoleScale - 1f);
        var h = g / 2f;
        var v = g / 2f;
        if (mask.AnchorMin.X == 0) h = -h;
        else if (mask.AnchorMin.X == 0.5f && mask.AnchorMax.X == 0.5f) h = 0;
        if (mask.AnchorMax.Y == 0) v = -v;
        else if (mask.AnchorMin.Y == 0.5f && mask.AnchorMax.Y == 0.5f) v = 0;
        var centre = new Vector2(0.5f, 0.5f);
        if (Vector2.DistanceSquared(mask.AnchorMin, centre) < 1e-10f && Vector2.DistanceSquared(mask.AnchorMax, centre) < 1e-10f)
            h = v = 0;
        mask.SizeDelta = TargetUI.SizeDelta + new Vector2(g, g);
        mask.AnchoredPosition = TargetUI.AnchoredPosition + new Vector2(h, v);
        PlaceBlockers();
    }

    private void PlaceBlockers()
    {
        if (TargetUI == null || ClickBlockers.Length != 4) return;
        var rect = TargetUI.Rect;
        var q = TargetUI.Pivot;
        var s = rect.Size;
        var p = rect.Min + s * q;
        var k = HoleScale;
        var reach = 10f * k + 1250f;
        Vector2[] at =
        [
            new(p.X, p.Y - reach - q.Y * s.Y),
            new(p.X, p.Y + reach + q.Y * s.Y),
            new(p.X + reach + q.X * s.X, p.Y),
            new(p.X - reach - q.X * s.X, p.Y),
        ];
        for (var i = 0; i < 4; i++)
            if (ClickBlockers[i] is { } blocker)
                ModuleSpace.PlaceAt(blocker.RectTransform, TargetUI.LocalToScreenPoint(at[i]));
    }
}

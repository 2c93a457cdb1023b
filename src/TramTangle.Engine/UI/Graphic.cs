using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// Something an interface element shows, filling its rect. Graphics are drawn and hit in
/// hierarchy order; only those with <see cref="RaycastTarget"/> take the pointer.
/// </summary>
public abstract class Graphic : Component, TramTangle.Engine.Tweening.IColorTarget
{
    private RectTransform? rectTransform;

    public Color Color { get; set; } = Color.White;

    /// <summary>Shortcut for the colour's alpha.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Whether this graphic takes presses (and blocks what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform =>
        rectTransform.IsAlive() ? rectTransform! : rectTransform = RectTransform.Of(GameObject);

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The button whose state tints this graphic, if any.</summary>
    internal Button? TintSource { get; set; }

    protected override void Awake() => _ = RectTransform;

    /// <summary>The colour drawn: own colour, the tint of a pressed or disabled button, and group alpha.</summary>
    internal Color EffectiveColor(float groupAlpha)
    {
        var c = Color;
        if (TintSource.IsAlive() && TintSource!.IsActiveAndEnabled) c = TintSource.ApplyTint(c);
        return c with { A = c.A * groupAlpha };
    }

    /// <summary>Adds this graphic's commands to the draw list.</summary>
    private protected abstract void Emit(in UiEmitContext ctx);

    internal void EmitInto(in UiEmitContext ctx) => Emit(ctx);
}

/// <summary>What a graphic needs to draw itself: where it is, its group alpha and the output.</summary>
internal readonly ref struct UiEmitContext
{
    public readonly List<UiDrawCommand> Output;
    public readonly UiPixelBox Box;
    public readonly UiRect Rect;
    public readonly float GroupAlpha;
    public readonly ScreenClip Clip;
    public readonly float ScreenHeight;
    public readonly IFontMetrics Metrics;

    public UiEmitContext(List<UiDrawCommand> output, UiPixelBox box, UiRect rect, float groupAlpha,
        ScreenClip clip, float screenHeight, IFontMetrics metrics)
    {
        Output = output; Box = box; Rect = rect; GroupAlpha = groupAlpha;
        Clip = clip; ScreenHeight = screenHeight; Metrics = metrics;
    }

    /// <summary>Whether a window rect drawn with the box's rotation can show inside the clip.</summary>
    public bool Visible(RectangleF r)
    {
        if (!Clip.Active || Box.Rotation != 0) return true;
        return Clip.OverlapsWindowRect(r, ScreenHeight);
    }
}

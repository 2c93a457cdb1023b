using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>A filled shape covering the element's rect; can be partly filled for bars and timers.</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public ImageShape Shape { get; set; } = ImageShape.Rectangle;

    /// <summary>The picture shown; setting one takes over its shape, colour and corner radius.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            if (value == null) return;
            Shape = value.Shape;
            Color = value.Color;
            CornerRadius = value.CornerRadius;
        }
    }

    private Sprite? sprite;

    /// <summary>Corner radius of a rounded rectangle, in canvas units (before the multiplier).</summary>
    public float CornerRadius { get; set; } = 24f;

    /// <summary>How much of the shape is drawn, 0..1, cut according to <see cref="FillMethod"/>.
    /// The whole rect still takes hits.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Drawn with hard edges, without the soft one-pixel rim: pieces that tile edge to edge
    /// (the panels of a cut-out overlay) would otherwise darken the seams where their rims overlap.</summary>
    public bool HardEdges { get; set; }

    /// <summary>Divides the corner radius (as a sliced sprite's density would): the drawn radius is
    /// CornerRadius / max(multiplier, 0.01), capped at half the shorter side.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>The corner radius actually drawn, in canvas units, for the current rect.</summary>
    public float EffectiveCornerRadius
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return ResolveRadius(size.X, size.Y);
        }
    }

    private float ResolveRadius(float width, float height)
    {
        var r = CornerRadius / MathF.Max(PixelsPerUnitMultiplier, 0.01f);
        return Math.Clamp(r, 0f, MathF.Max(0f, MathF.Min(MathF.Abs(width), MathF.Abs(height)) * 0.5f));
    }

    private protected override void Emit(in UiEmitContext ctx)
    {
        if (fillAmount <= 0f) return;
        var color = EffectiveColor(ctx.GroupAlpha);
        if (color.A <= 0f) return;
        var box = ctx.Box;
        if (box.Rect.Width <= 0 || box.Rect.Height <= 0 || !ctx.Visible(box.Rect)) return;
        ctx.Output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Shape,
            Rect = box.Rect,
            Color = color,
            Shape = Shape,
            CornerRadius = ResolveRadius(ctx.Rect.Width, ctx.Rect.Height) * MathF.Min(box.ScaleX, box.ScaleY),
            FillAmount = fillAmount,
            FillMethod = FillMethod,
            HardEdges = HardEdges,
            Rotation = box.Rotation,
            Pivot = box.Pivot,
        });
    }
}

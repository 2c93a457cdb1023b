using TramTangle.Engine.Rendering;
using TramTangle.Engine.Video;

namespace TramTangle.Engine.UI;

/// <summary>
/// A repeating picture filling the element's rect. <see cref="UvRect"/> says which part of the
/// endless tiling shows, in tiles: width 3 shows three tiles across, and moving Y scrolls it.
/// </summary>
public sealed class RawImage : Graphic
{
    public TilePattern Pattern { get; set; } = new(Color.White, Color.Black, TileMotif.Dots);

    /// <summary>X/Y: the tiling offset (y up, as in texture space); Width/Height: tiles shown.</summary>
    public RectangleF UvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>When set, the element shows this texture's latest frame over its rect instead of the tiling.</summary>
    public RenderTexture? Texture { get; set; }

    private protected override void Emit(in UiEmitContext ctx)
    {
        var tint = EffectiveColor(ctx.GroupAlpha);
        if (tint.A <= 0f) return;
        var box = ctx.Box;
        if (box.Rect.Width <= 0 || box.Rect.Height <= 0 || !ctx.Visible(box.Rect)) return;
        if (Texture is { IsDisposed: false } texture)
        {
            ctx.Output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Texture,
                Rect = box.Rect,
                Color = tint,
                Texture = texture,
                Rotation = box.Rotation,
                Pivot = box.Pivot,
            });
            return;
        }
        ctx.Output.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Pattern,
            Rect = box.Rect,
            Color = tint,
            Pattern = Pattern,
            UvRect = UvRect,
            Rotation = box.Rotation,
            Pivot = box.Pivot,
        });
    }
}

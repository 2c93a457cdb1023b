using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.UI;

/// <summary>
/// A text label laid out in the element's rect with the host's font metrics. With
/// <see cref="RichText"/>, &lt;b&gt;, &lt;size=N&gt; (canvas units) and &lt;color=#RRGGBB[AA]|name&gt; tags
/// style parts of it; "\n" breaks lines; <see cref="WordWrap"/> breaks between words at the rect's width.
/// Text may overflow its rect; it is not clipped except by masks.
/// </summary>
public sealed class Text : Graphic
{
    private TextLayout? layout;

    /// <summary>The string shown (named Value because a member cannot share the class's name).</summary>
    public string Value { get; set; } = "";

    /// <summary>Height of a letter in canvas units.</summary>
    public float FontSize { get; set; } = 36f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;
    public bool WordWrap { get; set; } = true;
    public bool Bold { get; set; }
    public bool RichText { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits its rect.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>Outline drawn around the glyphs, in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The look applied last; setting one takes over weight, colour and outline.</summary>
    public FontAsset? Font
    {
        get => font;
        set
        {
            font = value;
            if (value == null) return;
            Bold = value.Bold;
            Color = value.Color;
            OutlineColor = value.OutlineColor;
            OutlineWidth = value.OutlineWidth;
        }
    }

    private FontAsset? font;

    public void SetText(string value) => Value = value ?? "";

    /// <summary>The layout for the current rect and the host's font metrics (cached).</summary>
    public TextLayout Layout
    {
        get
        {
            var size = RectTransform.Rect.Size;
            return GetLayout(Context.Ui.FontMetrics, size.X, size.Y);
        }
    }

    /// <summary>Size of the laid-out text block in canvas units (widest line, all lines).</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var l = Layout;
            return new Vector2(l.Width, l.Height);
        }
    }

    internal TextLayout GetLayout(IFontMetrics metrics, float width, float height)
    {
        layout ??= new TextLayout();
        layout.Update(new TextLayoutSettings(Value ?? "", RichText, FontSize, Bold, Alignment, WordWrap,
            AutoSize, MinFontSize, width, height), metrics);
        return layout;
    }

    private protected override void Emit(in UiEmitContext ctx)
    {
        var l = GetLayout(ctx.Metrics, ctx.Rect.Width, ctx.Rect.Height);
        if (l.Runs.Count == 0) return;
        var color = EffectiveColor(ctx.GroupAlpha);
        if (color.A <= 0f) return;
        var box = ctx.Box;
        var runs = l.Runs;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var rect = new RectangleF(box.Rect.X + run.X * box.ScaleX, box.Rect.Y + run.Y * box.ScaleY,
                run.Width * box.ScaleX, run.Style.Size * box.ScaleY);
            if (!ctx.Visible(rect)) continue;
            var runColor = run.Style.HasColor ? run.Style.Color with { A = run.Style.Color.A * color.A } : color;
            if (runColor.A <= 0f) continue;
            ctx.Output.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = rect,
                Color = runColor,
                Text = run.Text,
                FontSize = run.Style.Size * box.ScaleY,
                Bold = run.Style.Bold,
                OutlineColor = OutlineColor with { A = OutlineColor.A * color.A },
                OutlineWidth = OutlineWidth * box.ScaleY,
                Rotation = box.Rotation,
                Pivot = box.Pivot,
            });
        }
    }

    // A copy must not share the original's cached layout.
    protected internal override void OnCopied(Component original) => layout = null;
}

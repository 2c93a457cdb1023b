using TramTangle.Desktop.Text;
using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Ui;

/// <summary>Text sizes from the fonts the window really draws with, so layout matches the pixels.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    /// <summary>Baseline to baseline, as a multiple of the pixel size.</summary>
    public const float LineSpacing = 1.2f;

    private readonly FontSet fonts;

    public RaylibFontMetrics(FontSet fonts) => this.fonts = fonts;

    public float MeasureWidth(string text, float fontSize, bool bold) =>
        string.IsNullOrEmpty(text) || fontSize <= 0 ? 0f : fonts.Measure(text, fontSize, bold).X;

    public float LineHeight(float fontSize) => fontSize * LineSpacing;
}

using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Text;

/// <summary>
/// Text measurement for work that starts before the window's fonts exist (the first scene is set
/// up while the window opens): the first measurement waits until the fonts are given, so every
/// size is the one the window will draw.
/// </summary>
public sealed class PendingFontMetrics : IFontMetrics
{
    private readonly TaskCompletionSource<IFontMetrics> fonts = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The fonts have been loaded: measurements waiting and later ones use them.</summary>
    public void Provide(IFontMetrics metrics) => fonts.TrySetResult(metrics);

    /// <summary>The fonts will never come (the window failed): measurements waiting fail instead of hanging.</summary>
    public void Abandon(Exception reason) => fonts.TrySetException(reason);

    private IFontMetrics Fonts => fonts.Task.GetAwaiter().GetResult();

    public float MeasureWidth(string text, float fontSize, bool bold) => Fonts.MeasureWidth(text, fontSize, bold);

    public float LineHeight(float fontSize) => Fonts.LineHeight(fontSize);
}

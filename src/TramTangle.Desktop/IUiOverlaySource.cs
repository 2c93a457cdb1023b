using TramTangle.Engine.UI;

namespace TramTangle.Desktop;

/// <summary>
/// Optional for a bootstrap: interface commands drawn after the canvases, in window pixels.
/// The demo uses it to show every shape kind without a canvas.
/// </summary>
public interface IUiOverlaySource
{
    void AddUiCommands(List<UiDrawCommand> commands, int windowWidth, int windowHeight);
}

using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Demo;

/// <summary>
/// A stand-in game for the host's own smoke test: one scene with every shape kind, labels and
/// orientation markers, plus a hand-made interface overlay with every image shape.
/// </summary>
public sealed class DemoBootstrap : IGameBootstrap, IUiOverlaySource
{
    public const string SceneAddress = "DesktopDemo";

    private EngineContext? context;

    public string Register(EngineContext context, DesktopOptions options)
    {
        this.context = context;
        context.Scenes.Register(SceneAddress, _ => DemoScene.Build(options));
        return SceneAddress;
    }

    public void AddUiCommands(List<UiDrawCommand> commands, int windowWidth, int windowHeight)
    {
        var time = (float)(context?.Time.TimeAsDouble ?? 0);
        DemoOverlay.Build(commands, windowWidth, windowHeight, time);
    }
}

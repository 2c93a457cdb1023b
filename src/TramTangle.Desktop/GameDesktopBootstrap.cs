using TramTangle.Engine.Hosting;
using TramTangle.Game;

namespace TramTangle.Desktop;

/// <summary>Starts Tram Tangle itself in the window.</summary>
public sealed class GameDesktopBootstrap : IGameBootstrap
{
    public string Register(EngineContext context, DesktopOptions options)
    {
        GameBootstrap.Register(context);
        return GameBootstrap.FirstScene;
    }
}

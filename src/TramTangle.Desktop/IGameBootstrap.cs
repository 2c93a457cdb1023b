using TramTangle.Engine.Hosting;

namespace TramTangle.Desktop;

/// <summary>
/// What the desktop host knows of a game: it registers its scenes (and anything else it sets up
/// on the context) and names the scene to open first. The host itself holds no game rules.
/// </summary>
public interface IGameBootstrap
{
    /// <summary>Called before the window opens: work for the first scene that can run on worker
    /// threads meanwhile.</summary>
    void WarmUp() { }

    /// <summary>Registers scenes on the context and returns the address of the first one.</summary>
    string Register(EngineContext context, DesktopOptions options);

    /// <summary>The window is about to close: the last chance to write what the game keeps open.</summary>
    void Stopping(EngineContext context) { }
}

using TramTangle.Engine.Scene;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Scenes;

/// <summary>
/// Tells the loading screen that the game scene is ready once its objects have started. The main
/// menu takes this job over when it exists, since it knows when the board and menu are ready.
/// </summary>
public sealed class GameSceneReady : Component
{
    protected override void Start() => LoadingScreenCanvas.Instance?.CloseLoadingPanel();
}

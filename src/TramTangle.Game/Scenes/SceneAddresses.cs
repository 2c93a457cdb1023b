namespace TramTangle.Game.Scenes;

/// <summary>Addresses of the app's scenes in the asset loader.</summary>
public static class SceneAddresses
{
    /// <summary>Our engine's scene files end in ".scene".</summary>
    public const string SceneExtension = ".scene";

    public const string FirstScene_Address = "Assets/Scenes/First" + SceneExtension;
    public const string GameScene_Address = "Assets/Scenes/Game" + SceneExtension;
}

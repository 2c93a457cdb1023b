using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>Stand-in until level sequencing exists: holds the per-level settings (empty by default).</summary>
public sealed class SceneRemoteInterconnect : RunLongSingleton<SceneRemoteInterconnect>
{
    public LevelSettings LevelSettings = new();
}

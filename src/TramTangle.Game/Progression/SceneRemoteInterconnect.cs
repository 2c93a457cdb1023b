using TramTangle.Game.Core;

namespace TramTangle.Game.Progression;

/// <summary>Stand-in until level sequencing exists: holds the per-level settings (empty by default).</summary>
public sealed class SceneRemoteInterconnect : RunLongSingleton<SceneRemoteInterconnect>
{
    public LevelSettings LevelSettings = new();
}

public sealed class LevelSettings
{
    public List<LevelSetting> levelSettings = new();
}

/// <summary>Time (whole seconds) and difficulty of one level id.</summary>
public sealed class LevelSetting
{
    public int Id;
    public int Time;
    public int LvDif;
}

namespace TramTangle.Game.Progression;

/// <summary>Per-level settings, looked up by level id (the first match wins).</summary>
public sealed class LevelSettings
{
    public List<LevelSetting> levelSettings = new();
}

/// <summary>Time (whole seconds) and difficulty (0 easy … 4 impossible) of one level id.</summary>
public sealed class LevelSetting
{
    public int Id;
    public int Time;
    public int LvDif;
}

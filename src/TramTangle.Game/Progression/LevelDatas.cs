namespace TramTangle.Game.Progression;

/// <summary>The play-count table, sorted by id.</summary>
public sealed class LevelDatas
{
    public List<LevelData> mLevelDatas = new();
}

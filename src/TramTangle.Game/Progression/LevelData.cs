namespace TramTangle.Game.Progression;

/// <summary>How often one level id was won.</summary>
public sealed class LevelData
{
    public int Id;
    public int PCount;
}

namespace TramTangle.Game.Progression;

/// <summary>Level order: the unique run, then the recurring cycle.</summary>
public sealed class LevelOptions
{
    public int[] uniqueLevels = [];
    public int[] recurringLevels = [];
}

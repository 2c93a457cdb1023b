namespace TramTangle.Game.Levels;

/// <summary>A loaded level, or every fault found in its file (never both).</summary>
public sealed class LevelLoadResult
{
    public LevelTemplate? Template { get; }

    /// <summary>One line per fault, each starting "Level {id}: " and naming the object.</summary>
    public IReadOnlyList<string> Faults { get; }

    public bool IsValid => Template != null;

    private LevelLoadResult(LevelTemplate? template, IReadOnlyList<string> faults)
    {
        Template = template;
        Faults = faults;
    }

    public static LevelLoadResult Success(LevelTemplate template) => new(template, []);

    public static LevelLoadResult Failure(IReadOnlyList<string> faults) =>
        faults.Count == 0 ? throw new ArgumentException("A failure needs a fault.", nameof(faults)) : new(null, faults);
}

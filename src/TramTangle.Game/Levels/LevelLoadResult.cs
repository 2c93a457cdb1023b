namespace TramTangle.Game.Levels;

/// <summary>A loaded level, or every fault found in its file (never both).</summary>
public sealed class LevelLoadResult
{
    public LevelTemplate? Template { get; }

    /// <summary>One line per fault, each starting "Level {id}: " and naming the object.</summary>
    public IReadOnlyList<string> Faults { get; }

    public bool IsValid => Template != null;

    /// <summary>What a valid level may not mean to do, one line each like a fault ("Level {id}: ...").</summary>
    public IReadOnlyList<string> Warnings { get; private init; } = [];

    private LevelLoadResult(LevelTemplate? template, IReadOnlyList<string> faults)
    {
        Template = template;
        Faults = faults;
    }

    public static LevelLoadResult Success(LevelTemplate template, IReadOnlyList<string>? warnings = null) =>
        new(template, []) { Warnings = warnings ?? [] };

    public static LevelLoadResult Failure(IReadOnlyList<string> faults) =>
        faults.Count == 0 ? throw new ArgumentException("A failure needs a fault.", nameof(faults)) : new(null, faults);
}

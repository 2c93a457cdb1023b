using TramTangle.Engine.Hosting;
using TramTangle.Engine.Video;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Game.Clips;

/// <summary>
/// A clip that is a level played live: a board and a moves file (the simulator's format), played
/// on a stage of its own through the game's own rules, the drags made as the simulator makes them.
/// It ends <see cref="TailSeconds"/> after the last move or the session's end, whichever is later,
/// or at <see cref="MaxSeconds"/>. Shipped clips live in the content folder beside the levels:
/// "Levels/Clips/{name}.json" and "Levels/Clips/{name}.moves.json".
/// </summary>
public sealed class LevelClip : VideoClip
{
    public const string Folder = "Clips";
    public const string MovesSuffix = ".moves.json";

    /// <summary>The level number a clip's session plays at: past the first-level guide, before any booster introduction.</summary>
    public const int DefaultNumber = 2;

    private readonly string name;

    public LevelClip(string name, LevelTemplate level, IReadOnlyList<PlannedMove> moves, int number = DefaultNumber)
    {
        this.name = name;
        Level = level;
        Moves = moves;
        Number = number;
    }

    public override string Name => name;
    public LevelTemplate Level { get; }
    public IReadOnlyList<PlannedMove> Moves { get; }

    /// <summary>The level number the session is played at (guides, introductions and booster buttons follow it).</summary>
    public int Number { get; }

    /// <summary>Seconds the board stays in view after the last move or the win, before the clip ends.</summary>
    public double TailSeconds { get; init; } = 1.5;

    /// <summary>Longest a playing may run, whatever happens on the board.</summary>
    public double MaxSeconds { get; init; } = 30;

    public override VideoPlayback Open(EngineContext world, int width, int height) =>
        new LevelClipPlayback(this, ClipStage.For(world, Name, width, height));

    /// <summary>Where a shipped clip's level and moves files are.</summary>
    public static (string Level, string Moves) ShippedPaths(string contentRoot, string name)
    {
        var folder = Path.Combine(contentRoot, LevelAddresses.ContentFolder, Folder);
        return (Path.Combine(folder, name + LevelAddresses.FileExtension), Path.Combine(folder, name + MovesSuffix));
    }

    /// <summary>Names of the clips shipped in the content folder, in order.</summary>
    public static IReadOnlyList<string> ShippedNames(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, LevelAddresses.ContentFolder, Folder);
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*" + MovesSuffix)
            .Select(f => Path.GetFileName(f)[..^MovesSuffix.Length])
            .Where(n => File.Exists(ShippedPaths(contentRoot, n).Level))
            .Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>A clip from a level (a file path or a shipped id) and a moves file, or the faults of either.</summary>
    public static LevelClipLoadResult Load(string name, string levelFileOrId, string movesFile, string contentRoot, int number = DefaultNumber)
    {
        var level = ShippedLevels.LoadLevel(levelFileOrId, contentRoot);
        if (level.Template is not { } template) return new LevelClipLoadResult(null, level.Faults);
        var moves = MovesFile.Load(movesFile, template, levelName: $"clip '{name}'");
        if (moves.Moves is not { } list) return new LevelClipLoadResult(null, moves.Faults);
        return new LevelClipLoadResult(new LevelClip(name, template, list, number), []);
    }

    /// <summary>A clip shipped in the content folder, or the faults of its files.</summary>
    public static LevelClipLoadResult LoadShipped(string name, string contentRoot)
    {
        var (level, moves) = ShippedPaths(contentRoot, name);
        if (!File.Exists(level) || !File.Exists(moves))
            return new LevelClipLoadResult(null, [$"There is no clip '{name}' (expected '{level}' and '{moves}')."]);
        return Load(name, level, moves, contentRoot);
    }

    /// <summary>A shipped clip from the running game's content; null, with its faults logged as errors, when it cannot be played.</summary>
    public static LevelClip? Shipped(string name)
    {
        var context = EngineContext.Current;
        var result = LoadShipped(name, context.Assets.ContentRoot);
        foreach (var fault in result.Faults) context.Log.Error($"Clip '{name}': {fault}");
        return result.Clip;
    }
}

public sealed record LevelClipLoadResult(LevelClip? Clip, IReadOnlyList<string> Faults);

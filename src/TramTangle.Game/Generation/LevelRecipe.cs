using System.Text.Json;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Generation;

/// <summary>A whole number drawn from Min to Max (both included); a single number is a range of one.</summary>
public readonly record struct IntRange(int Min, int Max)
{
    public int Draw(SeededRandom random) => random.Between(Min, Max);

    public override string ToString() => Min == Max ? $"{Min}" : $"[{Min}, {Max}]";
}

/// <summary>One kind of bus the generator may place: its length in cells and its seats.</summary>
public sealed record VehicleSize(int Length, int Seats);

/// <summary>How many of each board obstacle a generated level holds.</summary>
public sealed record ObstacleCounts
{
    public IntRange Stones { get; init; }
    public IntRange Locks { get; init; }
    public IntRange Ropes { get; init; }
    public IntRange Ice { get; init; }
    public IntRange Bombs { get; init; }
    public IntRange Joined { get; init; }
    public IntRange Paths { get; init; }
}

/// <summary>How a generated level's time follows from its solution: max(Min, seconds × Factor + Extra), rounded up to 5 s.</summary>
public sealed record TimeRule(double Factor, double Extra, int Min);

/// <summary>
/// What the generator builds: the board's size, colours, buses, stations and obstacles, the
/// difficulty it keeps, and the time it gives. Read from a recipe file (see docs/levels.md).
/// </summary>
public sealed record LevelRecipe
{
    public required string Name { get; init; }
    public required int Columns { get; init; }
    public required int Rows { get; init; }
    public required IntRange Colors { get; init; }
    public required IReadOnlyList<ItemType> Palette { get; init; }
    public required IntRange Vehicles { get; init; }
    public required IReadOnlyList<VehicleSize> Sizes { get; init; }
    public required IntRange Stations { get; init; }

    /// <summary>Chance that a bus may be dragged anywhere instead of along its length only.</summary>
    public double Free { get; init; }

    /// <summary>Chance that two neighbouring runs of a queue change places after the queue was laid out in the order its buses can come.</summary>
    public double Shuffle { get; init; } = 0.1;

    public ObstacleCounts Obstacles { get; init; } = new();

    /// <summary>The difficulty wanted for each level in turn, repeated when the run is longer.</summary>
    public required IReadOnlyList<int> Difficulty { get; init; }

    public TimeRule Time { get; init; } = new(1.6, 20, 30);

    /// <summary>Boards tried for one level before the run gives up on it.</summary>
    public int Attempts { get; init; } = 400;

    /// <summary>The solver's bound on distinct states per board.</summary>
    public int SolverStates { get; init; } = 100_000;

    /// <summary>Smallest layout distance (0 to 1) from every other level that a new level must keep.</summary>
    public double MinDistance { get; init; } = 0.35;

    public const int MinSide = 3;
    public const int MaxSide = 12;

    /// <summary>Colours in the order a recipe without a palette uses them.</summary>
    public static readonly IReadOnlyList<ItemType> DefaultPalette =
    [
        ItemType.Red, ItemType.Blue, ItemType.Green, ItemType.Yellow, ItemType.Purple, ItemType.Orange,
        ItemType.Pink, ItemType.Teal, ItemType.LightBlue, ItemType.Brown, ItemType.DarkGreen, ItemType.Gold,
    ];

    /// <summary>The difficulty wanted for the index-th level of a run (from 0).</summary>
    public int DifficultyFor(int index) => Difficulty[index % Difficulty.Count];

    /// <summary>Reads a recipe; faults name the source and the field, one line each.</summary>
    public static RecipeLoadResult Parse(string json, string source)
    {
        var faults = new List<string>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, LevelFile.JsonOptions);
        }
        catch (JsonException e)
        {
            return new RecipeLoadResult(null, [$"{source}: the file is not valid JSON: {LevelFile.JsonError(e)}"]);
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                return new RecipeLoadResult(null, [$"{source}: a recipe is one JSON object"]);
            var recipe = new RecipeReader(source, faults).Read(document.RootElement);
            return faults.Count > 0 ? new RecipeLoadResult(null, faults) : new RecipeLoadResult(recipe, []);
        }
    }

    /// <summary>Reads a recipe file (at most 1 MiB).</summary>
    public static RecipeLoadResult Load(string path)
    {
        var name = Path.GetFileName(path);
        var file = BoundedTextFile.Read(path, LevelFile.MaxFileBytes);
        if (file.Text is not { } text)
            return new RecipeLoadResult(null, [$"{name}: {(file.Missing ? $"there is no recipe at '{path}'" : file.Problem ?? "the file could not be read")}"]);
        return Parse(text, name);
    }
}

/// <summary>A recipe, or why it was refused.</summary>
public sealed record RecipeLoadResult(LevelRecipe? Recipe, IReadOnlyList<string> Faults);

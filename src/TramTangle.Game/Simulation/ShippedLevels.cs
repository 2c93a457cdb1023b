using System.Globalization;
using System.Text.Json;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Simulation;

/// <summary>The levels and solutions shipped in the content folder, and playing them all.</summary>
public static class ShippedLevels
{
    /// <summary>The content folder next to the running program.</summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Ids of the level files in the content folder, in order.</summary>
    public static IReadOnlyList<int> Ids(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, LevelAddresses.ContentFolder);
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, "*" + LevelAddresses.FileExtension)
            .Select(f => LevelAddresses.TryParseFileName(f, out var id) ? id : -1)
            .Where(id => id > 0).Order().ToList();
    }

    /// <summary>
    /// A level named by a file path or a shipped id; null with the faults (or the reason) otherwise.
    /// A file's id is its "Level N.json" name, else the file's own id field, else 0.
    /// </summary>
    public static LevelLoadResult LoadLevel(string fileOrId, string contentRoot)
    {
        if (int.TryParse(fileOrId, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            return LevelFile.LoadFromContent(contentRoot, id);
        var named = LevelAddresses.TryParseFileName(fileOrId, out var fromName) ? fromName : 0;
        var file = LevelFile.ReadFile(fileOrId);
        if (file.Text is not { } json) return LevelLoadResult.Failure([$"Level {named}: {LevelFile.Problem(file, fileOrId)}"]);
        return LevelFile.Parse(json, named > 0 ? named : OwnId(json));
    }

    /// <summary>The text's own "id" field, or 0 (the parser reports anything wrong with the text).</summary>
    private static int OwnId(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out var id)
                && id.TryGetInt32(out var value) && value > 0 ? value : 0;
        }
        catch (JsonException)
        {
            return 0;
        }
    }

    /// <summary>
    /// The shipped solution of a level, checked against it. levelName names the level in the faults
    /// (a file the caller was given); by default "level N".
    /// </summary>
    public static MovesLoadResult LoadSolution(LevelTemplate level, string contentRoot, string? levelName = null)
    {
        var name = levelName ?? $"level {level.Id}";
        if (level.Id <= 0) return MovesLoadResult.Failure([$"{name} has no level id, so there is no shipped solution for it"]);
        var path = LevelAddresses.SolutionFilePath(contentRoot, level.Id);
        if (!File.Exists(path)) return MovesLoadResult.Failure([$"{name}: there is no shipped solution for level {level.Id} (no file at '{path}')"]);
        return MovesFile.Load(path, level, source: $"the shipped solution of level {level.Id}", levelName: name);
    }

    /// <summary>Proves every shipped level (in parallel, on at most maxParallel threads; -1: all
    /// cores): the solver solves it and its shipped solution wins in the game scene. A level that
    /// cannot be loaded counts as not won.</summary>
    public static IReadOnlyList<VerifyResult> Verify(string contentRoot, double seconds = LevelSimulator.DefaultSeconds, int maxParallel = -1)
    {
        var ids = Ids(contentRoot);
        var results = new VerifyResult[ids.Count];
        Parallel.For(0, ids.Count, new ParallelOptions { MaxDegreeOfParallelism = maxParallel },
            i => results[i] = VerifyOne(ids[i], contentRoot, seconds));
        return results;
    }

    public static VerifyResult VerifyOne(int id, string contentRoot, double seconds = LevelSimulator.DefaultSeconds)
    {
        var level = LevelFile.LoadFromContent(contentRoot, id);
        if (level.Template is not { } template) return new VerifyResult(id, "invalid", 0, 0, level.Faults);
        var played = PlayOne(template, contentRoot, seconds);
        return played with { Warnings = level.Warnings, Rating = Solving.LevelRating.Measure(template), Tag = template.Difficulty };
    }

    /// <summary>The level played with its shipped solution.</summary>
    private static VerifyResult PlayOne(LevelTemplate template, string contentRoot, double seconds)
    {
        var id = template.Id;
        var moves = LoadSolution(template, contentRoot);
        if (moves.Moves is not { } list) return new VerifyResult(id, "invalid", 0, 0, moves.Faults);
        // A solution that uses boosters is played where a player meets the level: its place in the
        // built-in order, where the booster buttons must already work.
        int? number = null;
        if (list.Any(m => m.Booster != null))
        {
            number = FirstNumber(id);
            if (LevelSimulator.BoosterNumberProblem(list, number) is { } problem)
                return new VerifyResult(id, "invalid", 0, 0, [$"level {id}: the shipped solution uses boosters, but {problem}"]);
        }
        var run = LevelSimulator.Run(template, list, seconds, number);
        return new VerifyResult(id, run.Outcome, run.EndTime, run.MovesPlayed, []);
    }

    /// <summary>The first level number that plays the id in the built-in unique order; null when it is not in it.</summary>
    public static int? FirstNumber(int id)
    {
        var path = Path.Combine(Progression.RemoteManager.BuiltInFolder, "LevelOptions.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        var n = 0;
        foreach (var item in doc.RootElement.GetProperty("uniqueLevels").EnumerateArray())
        {
            n++;
            if (item.TryGetInt32(out var value) && value == id) return n;
        }
        return null;
    }
}

/*
 * Generates a run of level files from a recipe and a seed, each with its solution file. Run checks
 * the options, loads the recipe and lets Signatures collect the layouts that new levels are
 * compared with, then asks one LevelGenerator for each level in turn. Every accepted level is
 * written, added to those layouts and reported as a JSON line before the next is begun, so the
 * order of the loop matters. Exit code 2 means a faulty recipe and 1 a level that could not be
 * made.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using TramTangle.Game.Generation;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Cli;

/// <summary>levels generate --recipe FILE --seed N --out DIR [--count K] [--first-id N] [--against DIR]</summary>
internal static class GenerateCommand
{
    public const string Usage = "levels generate --recipe FILE --seed N --out DIR [--count K] [--first-id N] [--against DIR]";

    /// <summary>Highest level id written (the level order holds at most this many).</summary>
    public const int MaxId = 9999;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? recipePath = null, outDir = null, against = null;
        ulong? seed = null;
        int count = 1, firstId = 1;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--recipe": recipePath = CliApp.Value(args, ref i); break;
                case "--out": outDir = CliApp.Value(args, ref i); break;
                case "--against": against = CliApp.Value(args, ref i); break;
                case "--count": count = CliApp.Count(args, ref i, MaxId, "--count needs a number of levels"); break;
                case "--first-id": firstId = CliApp.Count(args, ref i, MaxId, "--first-id needs a level id"); break;
                case "--seed":
                    // NumberStyles.None takes digits only, so a sign, a space or a thousands
                    // separator is refused.
                    if (!ulong.TryParse(CliApp.Value(args, ref i), NumberStyles.None, CultureInfo.InvariantCulture, out var s))
                        throw new UsageException($"--seed needs a whole number from 0 to {ulong.MaxValue}");
                    seed = s;
                    break;
                default: throw new UsageException($"unknown option '{args[i]}'; {Usage}");
            }
        }
        if (recipePath == null || seed == null || outDir == null) throw new UsageException("levels generate needs --recipe, --seed and --out: " + Usage);
        // The last id is firstId + count - 1: 9990 with 10 levels ends at 9999 and passes, with 11
        // it is refused.
        if (firstId + count - 1 > MaxId) throw new UsageException($"--first-id {firstId} with --count {count} goes past level id {MaxId}");
        if (File.Exists(outDir)) throw new UsageException($"--out '{outDir}' is a file, not a folder", showUsage: false);
        if (against != null && !Directory.Exists(against)) throw new UsageException($"--against '{against}' is not a folder", showUsage: false);

        var loaded = LevelRecipe.Load(recipePath);
        if (loaded.Recipe is not { } recipe)
        {
            foreach (var f in loaded.Faults) stderr.WriteLine($"error: {f}");
            return 2;
        }

        // Collected before anything is written. Without --against, the program's own Levels folder
        // is used.
        var others = Signatures(firstId, outDir, against ?? Path.Combine(ShippedLevels.ContentRoot, "Levels"));
        // Creates outDir too when it is missing, since parent folders are made along the way.
        Directory.CreateDirectory(Path.Combine(outDir, "Solutions"));
        var generator = new LevelGenerator(recipe, Path.GetFileName(recipePath), GeneratorChecks.InScene);
        // One tally serves the whole run, so the error below and the closing line report on all
        // levels so far, not just the last.
        var rejected = new RejectionCounts();
        var clock = Stopwatch.StartNew();
        for (var k = 0; k < count; k++)
        {
            var id = firstId + k;
            var level = generator.Generate(seed.Value, k, id, others, rejected);
            // Stops at the first level that fails; the files of earlier levels stay in the output
            // folder.
            if (level == null)
            {
                stderr.WriteLine($"error: level {id}: no board of recipe {recipe.Name} passed in {recipe.Attempts} attempts ({rejected})");
                return 1;
            }
            File.WriteAllText(Path.Combine(outDir, FileName(id)), level.Text);
            File.WriteAllText(Path.Combine(outDir, "Solutions", FileName(id)), level.SolutionText);
            // Later levels of this run must also keep away from this one; without this line the
            // run could repeat its own layouts.
            others.Add(LayoutSignature.Of(level.Level));
            stdout.WriteLine(JsonSerializer.Serialize(new
            {
                id, difficulty = level.Rating, attempt = level.Attempt, moves = level.Stats.SolutionLength, states = level.Stats.StatesExplored,
                time = level.Level.Time, seconds = Math.Round(level.Stats.SolutionSeconds, 2),
            }));
        }
        // The @ only lets a C# keyword be used as a name; the JSON property is "event".
        stdout.WriteLine(JsonSerializer.Serialize(new { @event = "generated", levels = count, rejected = rejected.ToString(), ms = clock.ElapsedMilliseconds }));
        return 0;
    }

    /// <summary>
    /// Takes the name from LevelAddresses rather than building it here, so that the naming rule
    /// stays in one place.
    /// </summary>
    private static string FileName(int id) => Path.GetFileName(LevelAddresses.FilePath("", id));

    /// <summary>The layouts to keep away from: every valid level before firstId in the output folder and in the
    /// other one. Later ids are left out, so a run gives the same levels whatever comes after them.</summary>
    private static List<LayoutSignature> Signatures(int firstId, string outDir, string against)
    {
        // Sorted by id, so the list does not depend on the order in which the file system returns
        // the files.
        var found = new SortedDictionary<int, LayoutSignature>();
        // The output folder comes second, so its level wins when both hold the same id. It may not
        // exist yet, hence the filter. With firstId 50 only ids up to 49 are loaded, so repeating
        // a run into the same folder ignores its own earlier output. Files that do not load are
        // passed over silently.
        foreach (var dir in new[] { against, outDir }.Where(Directory.Exists))
            foreach (var path in Directory.EnumerateFiles(dir, "Level *.json"))
                if (LevelAddresses.TryParseFileName(Path.GetFileName(path), out var id) && id < firstId
                    && LevelFile.Load(path, id).Template is { } t)
                    found[id] = LayoutSignature.Of(t);
        return found.Values.ToList();
    }
}

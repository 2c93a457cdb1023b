using System.Globalization;
using System.Text.RegularExpressions;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Cli;

/// <summary>
/// levels rate [--plot FILE.png] [--write] [--content DIR]: every shipped level searched by the
/// solver (in parallel) and rated (<see cref="LevelDifficulty"/>), one row per level in the
/// built-in order. --write sets each file's difficulty to its rating and then writes the built-in
/// order and settings (as levels order --write). Exit 0 when every level is solved and its tag is
/// its rating (or was set so); 1 otherwise.
/// </summary>
public static class LevelRateCommand
{
    internal static int Run(string[] args, TextWriter stdout)
    {
        var write = false;
        string? plot = null;
        var content = ShippedLevels.ContentRoot;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--write": write = true; break;
                case "--plot": plot = CliApp.Value(args, ref i); break;
                case "--content": content = LevelsCommand.ContentRoot(args, ref i); break;
                default: throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        if (plot != null && !plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"--plot '{plot}' must name a .png file", showUsage: false);

        var order = LevelOrderCommand.Plan(content).Unique;
        var levels = order.Select(id => LevelFile.LoadFromContent(content, id).Template!).ToList();
        var ratings = new LevelRating[levels.Count];
        Parallel.For(0, levels.Count, i => ratings[i] = LevelRating.Measure(levels[i]));

        stdout.WriteLine("number    id   states  dead ends  forced  length  seconds  slack  score  rating  tag");
        var ok = true;
        for (var i = 0; i < levels.Count; i++)
        {
            var (level, r) = (levels[i], ratings[i]);
            var s = r.Result.Stats;
            var rating = r.Rating?.ToString(CultureInfo.InvariantCulture) ?? "-";
            var note = !r.Solved ? $"  not solved: {r.Result.Bound}"
                : r.Rating != level.Difficulty ? "  tag differs" : "";
            if (r.UsedBoosters) note += "  (with boosters)";
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,6} {level.Id,5} {s.StatesExplored,8} {s.DeadEnds,10} {s.ForcedMoves,7} {s.SolutionLength,7} {s.SolutionSeconds,8:0.0} {s.TimeSlack,6:0.00} {(r.Solved ? LevelDifficulty.Score(s) : 0),6:0.0} {rating,7} {level.Difficulty,4}{note}"));
            if (!r.Solved) ok = false;
            else if (r.Rating != level.Difficulty)
            {
                if (write) SetDifficulty(content, level.Id, r.Rating!.Value);
                else ok = false;
            }
        }
        if (plot != null)
        {
            RatingPlot.Write(plot, ratings.Select((r, i) => r.Rating ?? levels[i].Difficulty).ToList(),
                Enumerable.Range(1, levels.Count).Where(n => !ratings[n - 1].Solved).ToHashSet());
            stdout.WriteLine($"plot: {plot}");
        }
        if (write && LevelOrderCommand.Run(["--write", "--content", content], TextWriter.Null) != 0)
        {
            stdout.WriteLine("the level order breaks a rule: see levels order");
            ok = false;
        }
        return ok ? 0 : 1;
    }

    private static readonly Regex DifficultyField = new("\"difficulty\"\\s*:\\s*\\d+", RegexOptions.CultureInvariant);
    private static readonly Regex TimeField = new("(\\r?\\n?)([ \\t]*)\"time\"\\s*:\\s*[0-9.eE+-]+\\s*,", RegexOptions.CultureInvariant);

    /// <summary>Sets a level file's difficulty in its text, keeping its comments and layout.</summary>
    public static void SetDifficulty(string content, int id, int value)
    {
        var path = LevelAddresses.FilePath(content, id);
        File.WriteAllText(path, WithDifficulty(File.ReadAllText(path), value));
    }

    /// <summary>The level text with its difficulty field set to value (added after "time" when missing).</summary>
    public static string WithDifficulty(string json, int value)
    {
        var field = $"\"difficulty\": {value.ToString(CultureInfo.InvariantCulture)}";
        if (DifficultyField.IsMatch(json)) return DifficultyField.Replace(json, field, 1);
        var time = TimeField.Match(json);
        if (!time.Success) throw new UsageException("the level file has no \"time\" field to put the difficulty after", showUsage: false);
        var separator = time.Groups[1].Value.Length > 0 ? time.Groups[1].Value + time.Groups[2].Value : " ";
        return json.Insert(time.Index + time.Length, separator + field + ",");
    }
}

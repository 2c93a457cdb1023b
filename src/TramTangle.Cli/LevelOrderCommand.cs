/*
 * Works out the built-in level order from the level files and compares or writes the two JSON
 * files that hold it. Run gets a plan from Plan, prints it, then handles each file by comparing
 * its whole text with the text the plan gives. Plan also reads the unique list already on disk, so
 * the options file is both an input and an output here. LevelRateCommand uses Plan for its row
 * order and calls Run to write the files after changing difficulties.
 */
using System.Text.Json;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Cli;

/// <summary>
/// levels order [--write] [--content DIR]: the built-in level order and settings made from the
/// level files (<see cref="LevelOrder"/>), the rules checked, and RemoteDefaults/LevelOptions.json
/// and LevelSettings.json compared with it (or written). Exit 0 when the files match (or were
/// written) and no place after the hand-made run breaks a rule; 1 otherwise.
/// </summary>
internal static class LevelOrderCommand
{
    public const string OptionsFile = "LevelOptions.json", SettingsFile = "LevelSettings.json";

    public static int Run(string[] args, TextWriter stdout)
    {
        var write = false;
        var content = ShippedLevels.ContentRoot;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--write": write = true; break;
                case "--content": content = LevelsCommand.ContentRoot(args, ref i); break;
                default: throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        // The plan is complete before any file is written, so writing the options file cannot
        // change the settings made in the same run.
        var plan = Plan(content);
        Print(plan, stdout);
        var same = true;
        foreach (var (file, text) in new[] { (OptionsFile, plan.LevelOptionsJson()), (SettingsFile, plan.LevelSettingsJson()) })
        {
            var path = Path.Combine(content, "RemoteDefaults", file);
            // A missing file gives null, which equals no text, so it counts as different and
            // --write creates it.
            var current = File.Exists(path) ? File.ReadAllText(path) : null;
            // The comparison is exact: a change in spacing or line endings alone makes the file
            // differ. A matching file is not rewritten, even with --write.
            if (current == text) stdout.WriteLine($"{file}: up to date");
            else if (write)
            {
                File.WriteAllText(path, text);
                stdout.WriteLine($"{file}: written");
            }
            else
            {
                stdout.WriteLine($"{file}: differs from the level set (levels order --write makes it)");
                same = false;
            }
        }
        // Writing does not excuse a broken rule: with --write the files are saved, yet new
        // breaches still give 1.
        return same && !plan.NewBreaches.Any() ? 0 : 1;
    }

    /// <summary>The order of the level files in a content folder, from its current unique list.</summary>
    public static LevelOrderPlan Plan(string content)
    {
        var levels = new List<OrderLevel>();
        foreach (var id in ShippedLevels.Ids(content))
        {
            var loaded = LevelFile.LoadFromContent(content, id);
            // One faulty level file stops the whole plan, since an order that lacks a level would
            // otherwise be compared or written as if complete.
            if (loaded.Template is not { } t)
                throw new UsageException(string.Join("\n", loaded.Faults), showUsage: false);
            levels.Add(new OrderLevel(id, t.Time, t.Difficulty, LevelMechanics.Of(t)));
        }
        if (levels.Count == 0) throw new UsageException($"no level files in '{content}'", showUsage: false);
        return LevelOrder.Plan(levels, CurrentUnique(content));
    }

    private static IReadOnlyList<int> CurrentUnique(string content)
    {
        var path = Path.Combine(content, "RemoteDefaults", OptionsFile);
        // Without an options file the plan starts from an empty list.
        if (!File.Exists(path)) return [];
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.TryGetProperty("uniqueLevels", out var list) && list.ValueKind == JsonValueKind.Array
            ? list.EnumerateArray().Where(e => e.TryGetInt32(out _)).Select(e => e.GetInt32()).ToList()
            : [];
    }

    private static void Print(LevelOrderPlan plan, TextWriter stdout)
    {
        // Needs distinct ids, as ToDictionary throws on a repeated key.
        var byId = plan.Levels.ToDictionary(l => l.Id);
        var recurring = plan.Recurring.ToHashSet();
        stdout.WriteLine("number    id  rated  time  recurring  brings in");
        // Introduces runs parallel to Unique, so the same index serves both; the number shown is
        // the index plus 1.
        for (var i = 0; i < plan.Unique.Count; i++)
        {
            var l = byId[plan.Unique[i]];
            stdout.WriteLine($"{i + 1,6} {l.Id,5} {l.Difficulty,6} {LevelOrder.SettingTime(l.Time),5}  {(recurring.Contains(l.Id) ? "yes" : "no"),9}  {string.Join(", ", plan.Introduces[i])}");
        }
        // Every breach is printed, but Run's exit code looks only at NewBreaches.
        foreach (var b in plan.Breaches)
            stdout.WriteLine(b.Kept ? $"kept (hand-made order): {b.Text}" : $"breach: {b.Text}");
    }
}

/*
 * Prints the analytics events of a data folder as a table or as counts. Run checks the options and
 * the file, then hands a lazy sequence from Read to PrintTable or PrintSummary, so the file is
 * opened and read only while a printer loops over it. Read passes each line to Parse, which gives
 * either a Row or the reason there is none. Names and plain string values pass through Shown
 * before they are printed.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using TramTangle.Game.Publisher;

namespace TramTangle.Cli;

/// <summary>
/// events --data-dir DIR [--summary]: the analytics file of a data folder, one row per event
/// (time, name, level, its parameters), or with --summary the number of events per level and name.
/// A line that is not a whole event (a cut-off last line, hand edits) is named once on stderr and
/// left out.
/// </summary>
internal static class EventsCommand
{
    /// <summary>
    /// A minimum, not a limit: alignment in a format string pads short names but does not cut long
    /// ones, so a 30-character name pushes the columns after it two places right.
    /// </summary>
    private const int NameWidth = 28;
    private const int LevelWidth = 5;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null;
        var summary = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir": dataDir = CliApp.DataDir(args, ref i); break;
                case "--summary": summary = true; break;
                default: throw new UsageException($"unknown option '{args[i]}'");
            }
        }
        if (dataDir == null) throw new UsageException("events needs --data-dir DIR");
        var path = Path.Combine(dataDir, Plover.FileName);
        if (!File.Exists(path))
        {
            stderr.WriteLine($"error: no {Plover.FileName} in {dataDir}");
            return 1;
        }

        // Nothing is read yet: Read is an iterator, so its warnings come out in between the rows
        // as they are printed.
        var events = Read(path, stderr);
        if (summary) PrintSummary(events, stdout);
        else PrintTable(events, stdout);
        // Skipped lines only warn; the exit code is 0 however many there were.
        return 0;
    }

    /// <summary>
    /// Name stays as the file has it, because PrintSummary groups and ranks by it; Parameters is
    /// already joined with spaces and ready to print.
    /// </summary>
    internal sealed record Row(DateTime Time, string Name, int Level, string Parameters);

    private static IEnumerable<Row> Read(string path, TextWriter stderr)
    {
        // The game may be appending while this reads: share the file and take whole lines only.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var number = 0;
        while (reader.ReadLine() is { } line)
        {
            // Counted before the blank check, so the number in a warning is the line's real place
            // in the file, starting at 1.
            number++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            var row = Parse(line, out var problem);
            if (row == null)
            {
                stderr.WriteLine($"warning: {Plover.FileName} line {number} skipped: {problem}");
                continue;
            }
            yield return row;
        }
    }

    /// <summary>One line of the file as a row, or null with what is wrong with it.</summary>
    internal static Row? Parse(string line, out string problem)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException)
        {
            problem = "not a complete JSON object (cut off or damaged)";
            return null;
        }
        // The row outlives the document, so what goes into it must be copied out as strings or
        // numbers inside this block; a JsonElement kept for later would fail once the document is
        // disposed.
        using (doc)
        {
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return null;
            }
            // A time with an offset is converted to UTC and one without is taken as UTC, so
            // 12:00+02:00 becomes 10:00 and rows can be compared on one clock.
            if (!TryText(e, "time", out var timeText) ||
                !DateTime.TryParse(timeText, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
            {
                problem = "no time";
                return null;
            }
            if (!TryText(e, "operation", out var operation))
            {
                problem = "no operation";
                return null;
            }
            if (!e.TryGetProperty("level", out var levelValue) || !levelValue.TryGetInt32(out var level))
            {
                problem = "no level number";
                return null;
            }
            // The result is not tested because eventType is simply empty when the field is
            // missing; the cases below decide what that means. An Event is refused, while a
            // Transaction is kept and shows type="".
            TryText(e, "eventType", out var eventType);
            var parts = new List<string>();
            string name;
            switch (operation)
            {
                case "LevelStarted" or "LevelCompleted" or "LevelFailed":
                    name = operation;
                    if (TryText(e, "levelId", out var id) && id.Length > 0) parts.Add("id=" + Shown(id));
                    AddParams(e, parts);
                    break;
                // With an empty eventType this guard fails and the line falls to the default case,
                // which reports an event without a name.
                case "Event" when eventType.Length > 0:
                    name = eventType;
                    AddParams(e, parts);
                    break;
                case "Transaction":
                    name = operation;
                    parts.Add("type=" + Shown(eventType));
                    // The fixed key list keeps the cells in one order whatever the order in the
                    // file; absent keys are left out.
                    foreach (var key in (ReadOnlySpan<string>)["amount", "finalAmount", "source"])
                        if (e.TryGetProperty(key, out var v)) parts.Add(key + "=" + Value(v));
                    break;
                default:
                    problem = operation == "Event" ? "an event without a name" : $"unknown operation '{Shown(operation)}'";
                    return null;
            }
            problem = "";
            return new Row(time, name, level, string.Join(' ', parts));
        }
    }

    // Texts first, then reals, then whole numbers: the order the events set them in (reason before
    // heart, time before used_move_count).
    private static void AddParams(JsonElement e, List<string> parts)
    {
        foreach (var kind in (ReadOnlySpan<string>)["strings", "doubles", "ints"])
        {
            // A group that is missing or not an object is passed over without losing the row. With
            // strings {"reason":"time up"} and ints {"heart":2} the cells are reason="time up" and
            // heart=2.
            if (!e.TryGetProperty(kind, out var bag) || bag.ValueKind != JsonValueKind.Object) continue;
            foreach (var p in bag.EnumerateObject()) parts.Add(Shown(p.Name) + "=" + Value(p.Value));
        }
        if (TryText(e, "customData", out var custom) && custom.Length > 0) parts.Add("customData=" + Shown(custom));
    }

    /// <summary>
    /// Gives false for a missing key, a value that is not a string and an empty string alike; text
    /// is then empty, never null. The element must be an object, which Parse checks before its
    /// first call.
    /// </summary>
    private static bool TryText(JsonElement e, string key, out string text)
    {
        text = e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return text.Length > 0;
    }

    /// <summary>
    /// Raw text keeps a number as the file spells it: 1.50 stays 1.50.
    /// </summary>
    private static string Value(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => Shown(v.GetString() ?? ""),
        _ => v.GetRawText(),
    };

    /// <summary>A value as one table cell: control characters (line breaks, terminal escapes) are
    /// written as \uXXXX, and a value with spaces or nothing in it is quoted.</summary>
    private static string Shown(string text)
    {
        var b = new StringBuilder(text.Length + 2);
        foreach (var c in text)
        {
            if (char.IsControl(c)) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        var s = b.ToString();
        // Without the quotes a space inside a value would look like the gap between two cells.
        // Inner quotes get a backslash, so a"b becomes "a\"b".
        return s.Length == 0 || s.Contains(' ') || s.Contains('"') ? "\"" + s.Replace("\"", "\\\"") + "\"" : s;
    }

    /// <summary>
    /// Gives 19 characters, the width PrintTable's header reserves for the time column.
    /// </summary>
    private static string Time(DateTime t) => t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static void PrintTable(IEnumerable<Row> rows, TextWriter stdout)
    {
        stdout.WriteLine($"{"time",-19}  {"name",-NameWidth} {"level",LevelWidth}  parameters");
        foreach (var r in rows)
            stdout.WriteLine($"{Time(r.Time)}  {Shown(r.Name),-NameWidth} {r.Level,LevelWidth}  {r.Parameters}".TrimEnd());
    }

    private static void PrintSummary(IEnumerable<Row> rows, TextWriter stdout)
    {
        var counts = new Dictionary<(int Level, string Name), int>();
        var totals = new Dictionary<string, int>(StringComparer.Ordinal);
        DateTime? first = null, last = null;
        var all = 0;
        foreach (var r in rows)
        {
            all++;
            counts[(r.Level, r.Name)] = counts.GetValueOrDefault((r.Level, r.Name)) + 1;
            totals[r.Name] = totals.GetValueOrDefault(r.Name) + 1;
            // The span is the smallest and largest time seen, so the lines need not be in time
            // order.
            if (first == null || r.Time < first) first = r.Time;
            if (last == null || r.Time > last) last = r.Time;
        }
        var levels = counts.Keys.Select(k => k.Level).Distinct().Count();
        // The zero case must be tested first: without rows, first and last are still null.
        stdout.WriteLine(all == 0
            ? "0 events"
            : $"{all} events on {levels} level{(levels == 1 ? "" : "s")}, {Time(first!.Value)} to {Time(last!.Value)}");
        stdout.WriteLine($"{"level",LevelWidth}  {"name",-NameWidth} {"count",6}");
        // Ordinal comparison breaks ties between names of equal rank, so the output does not
        // depend on the machine's culture.
        foreach (var ((level, name), n) in counts.OrderBy(c => c.Key.Level).ThenBy(c => Rank(c.Key.Name)).ThenBy(c => c.Key.Name, StringComparer.Ordinal))
            stdout.WriteLine($"{level,LevelWidth}  {Shown(name),-NameWidth} {n,6}");
        foreach (var (name, n) in totals.OrderBy(t => Rank(t.Key)).ThenBy(t => t.Key, StringComparer.Ordinal))
            stdout.WriteLine($"{"all",LevelWidth}  {Shown(name),-NameWidth} {n,6}");
    }

    // Within a level: the funnel first (started, completed, failed), the named events, coins last.
    private static int Rank(string name) => name switch
    {
        "LevelStarted" => 0,
        "LevelCompleted" => 1,
        "LevelFailed" => 2,
        "Transaction" => 4,
        _ => 3,
    };
}

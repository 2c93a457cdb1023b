/*
 * Turns the JSON object of a recipe into a LevelRecipe, checking the shape and range of its
 * fields. Read calls a helper per field; a helper that refuses a value adds a line to the faults
 * list and returns a placeholder, so reading goes on and one pass can report several faults. The
 * list is the caller's own and is shared by all the helpers. Placeholders such as an empty list or
 * a 0 to 0 range never reach a recipe, because Read gives null once the list holds a line.
 */
using System.Text.Json;
using TramTangle.Game.Core;

namespace TramTangle.Game.Generation;

/// <summary>Reads the fields of a recipe object, collecting one fault line per bad field.</summary>
internal sealed class RecipeReader(string source, List<string> faults)
{
    /// <summary>
    /// Names must match those Read and its helpers look up, case included: a field that is read but
    /// not listed here would be refused as unknown.
    /// </summary>
    private static readonly string[] TopFields =
        ["name", "grid", "colors", "palette", "vehicles", "stations", "free", "shuffle", "obstacles", "difficulty", "time", "attempts", "solverStates", "minDistance"];

    private static readonly string[] ObstacleFields = ["stones", "locks", "ropes", "ice", "bombs", "joined", "paths"];

    /// <summary>
    /// Needs a JSON object as root and an empty faults list: a line already in the list makes the
    /// result null too.
    /// </summary>
    public LevelRecipe? Read(JsonElement root)
    {
        Unknown(root, TopFields, "");
        var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString() is { Length: > 0 and <= 80 } text
            ? text
            : Fault<string>("name must be a text of 1 to 80 characters");
        var (columns, rows) = Grid(root);
        var colors = Range(root, "colors", 1, 12, required: true);
        var palette = Palette(root);
        var (vehicles, sizes) = Vehicles(root);
        var stations = Range(root, "stations", 1, 12, required: true);
        // The fallbacks here and below repeat the defaults in LevelRecipe. Read sets these
        // properties every time, so for a recipe read from JSON these numbers count and the
        // initialisers there do not; change both together.
        var free = Number(root, "free", 0, 1, 0);
        var shuffle = Number(root, "shuffle", 0, 1, 0.1);
        var obstacles = Obstacles(root);
        var difficulty = Difficulty(root);
        var time = Time(root);
        // The cast loses nothing, since whole: true refuses fractions and the upper bound fits an
        // int.
        var attempts = (int)Number(root, "attempts", 1, 100_000, 400, whole: true);
        var states = (int)Number(root, "solverStates", 100, 10_000_000, 100_000, whole: true);
        var minDistance = Number(root, "minDistance", 0, 1, 0.35);
        // A refused colors has Max 0 and stays quiet here; a refused palette is empty, so it gets
        // this line as well when colors was read.
        if (palette.Count < colors.Max) faults.Add($"{source}: palette has {palette.Count} colours but colors asks for up to {colors.Max}");
        // Runs only while there are no faults, as a refused count has Max 0 and would add a
        // misleading line. Only the upper ends are compared: colors [3, 5] passes with count [2,
        // 6] but not with count 4.
        if (vehicles.Max < colors.Max && faults.Count == 0) faults.Add($"{source}: vehicles count {vehicles} gives fewer buses than the {colors.Max} colours asked for");
        if (faults.Count > 0 || name == null) return null;
        return new LevelRecipe
        {
            Name = name, Columns = columns, Rows = rows, Colors = colors, Palette = palette, Vehicles = vehicles, Sizes = sizes,
            Stations = stations, Free = free, Shuffle = shuffle, Obstacles = obstacles, Difficulty = difficulty, Time = time,
            Attempts = attempts, SolverStates = states, MinDistance = minDistance,
        };
    }

    /// <summary>
    /// Returns null for the reference types it is used with, so a caller can report and supply its
    /// placeholder with ?? in one expression.
    /// </summary>
    private T? Fault<T>(string text)
    {
        faults.Add($"{source}: {text}");
        return default;
    }

    /// <summary>
    /// Catches misspelt optional fields, which would otherwise quietly take their default.
    /// EnumerateObject throws on anything but an object, so callers check the kind first.
    /// </summary>
    private void Unknown(JsonElement obj, string[] known, string where)
    {
        foreach (var p in obj.EnumerateObject())
            if (!known.Contains(p.Name))
                faults.Add($"{source}: unknown field '{where}{p.Name}'; the fields are {string.Join(", ", known)}");
    }

    private (int, int) Grid(JsonElement root)
    {
        if (root.TryGetProperty("grid", out var g) && g.ValueKind == JsonValueKind.Array && g.GetArrayLength() == 2
            && g[0].TryGetInt32(out var c) && g[1].TryGetInt32(out var r)
            && c is >= LevelRecipe.MinSide and <= LevelRecipe.MaxSide && r is >= LevelRecipe.MinSide and <= LevelRecipe.MaxSide)
            return (c, r);
        faults.Add($"{source}: grid must be [columns, rows], each a whole number from {LevelRecipe.MinSide} to {LevelRecipe.MaxSide}");
        return (0, 0);
    }

    /// <summary>
    /// Bounds are inclusive: 4 gives 4 to 4, [2, 5] gives 2 to 5, and [5, 2] is refused. An
    /// optional field left out gives 0 to 0, even where min is higher.
    /// </summary>
    private IntRange Range(JsonElement obj, string field, int min, int max, bool required = false, string where = "")
    {
        if (!obj.TryGetProperty(field, out var e))
        {
            if (required) faults.Add($"{source}: {where}{field} is required: a whole number from {min} to {max}, or [least, most]");
            return new IntRange(0, 0);
        }
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var one) && one >= min && one <= max) return new IntRange(one, one);
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e[0].TryGetInt32(out var a) && e[1].TryGetInt32(out var b)
            && a >= min && b <= max && a <= b)
            return new IntRange(a, b);
        faults.Add($"{source}: {where}{field} is {Show(e)}; it must be a whole number from {min} to {max}, or [least, most] within them");
        return new IntRange(0, 0);
    }

    private double Number(JsonElement obj, string field, double min, double max, double fallback, bool whole = false, string where = "")
    {
        if (!obj.TryGetProperty(field, out var e)) return fallback;
        // Wholeness is judged by value, not spelling, so 400.0 and 4e2 both pass as 400.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out var v) && v >= min && v <= max && (!whole || v == Math.Floor(v))) return v;
        faults.Add($"{source}: {where}{field} is {Show(e)}; it must be {(whole ? "a whole number" : "a number")} from {min} to {max}");
        return fallback;
    }

    private IReadOnlyList<ItemType> Palette(JsonElement root)
    {
        // The default palette has 12 colours, as many as colors may ask for, so leaving the field
        // out never fails the size check in Read.
        if (!root.TryGetProperty("palette", out var p)) return LevelRecipe.DefaultPalette;
        var list = new List<ItemType>();
        if (p.ValueKind != JsonValueKind.Array) return Fault<IReadOnlyList<ItemType>>("palette must be a list of colour names") ?? [];
        foreach (var e in p.EnumerateArray())
        {
            // Enum.TryParse also accepts digits in a string, such as "3"; the int test refuses
            // those even when a colour has that value.
            if (e.ValueKind == JsonValueKind.String && Enum.TryParse<ItemType>(e.GetString(), ignoreCase: true, out var color)
                && Enum.IsDefined(color) && !int.TryParse(e.GetString(), out _))
            {
                // Compares parsed colours, so "Red" and "red" count as the same one.
                if (list.Contains(color)) faults.Add($"{source}: palette names {color} twice");
                else list.Add(color);
            }
            else faults.Add($"{source}: palette entry {Show(e)} is not a colour; it must be one of {string.Join(", ", Enum.GetNames<ItemType>())}");
        }
        return list;
    }

    private (IntRange, IReadOnlyList<VehicleSize>) Vehicles(JsonElement root)
    {
        if (!root.TryGetProperty("vehicles", out var v) || v.ValueKind != JsonValueKind.Object)
        {
            faults.Add($"{source}: vehicles is required: {{\"count\": N or [least, most], \"sizes\": [{{\"length\": 2, \"seats\": 4}}, ...]}}");
            return (new IntRange(0, 0), []);
        }
        Unknown(v, ["count", "sizes"], "vehicles.");
        var count = Range(v, "count", 1, 30, required: true, where: "vehicles.");
        var sizes = new List<VehicleSize>();
        if (!v.TryGetProperty("sizes", out var s) || s.ValueKind != JsonValueKind.Array || s.GetArrayLength() == 0)
            faults.Add($"{source}: vehicles.sizes must be a list of {{\"length\": 1 to 5, \"seats\": 1 to 64}}");
        else
            foreach (var e in s.EnumerateArray())
            {
                // With both names found, a count of 2 means there is nothing else in the entry; a
                // third field such as "color" gets it refused.
                if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("length", out var l) && l.TryGetInt32(out var length)
                    && e.TryGetProperty("seats", out var st) && st.TryGetInt32(out var seats)
                    && length is >= 1 and <= 5 && seats is >= 1 and <= 64 && e.EnumerateObject().Count() == 2)
                    sizes.Add(new VehicleSize(length, seats));
                else faults.Add($"{source}: vehicles.sizes entry {Show(e)} must be {{\"length\": 1 to 5, \"seats\": 1 to 64}}");
            }
        return (count, sizes);
    }

    private ObstacleCounts Obstacles(JsonElement root)
    {
        if (!root.TryGetProperty("obstacles", out var o)) return new ObstacleCounts();
        if (o.ValueKind != JsonValueKind.Object) return Fault<ObstacleCounts>("obstacles must be an object of counts") ?? new ObstacleCounts();
        Unknown(o, ObstacleFields, "obstacles.");
        // Not required, so an obstacle left out is 0 to 0 and the level gets none.
        IntRange R(string f) => Range(o, f, 0, 8, where: "obstacles.");
        return new ObstacleCounts
        {
            Stones = R("stones"), Locks = R("locks"), Ropes = R("ropes"), Ice = R("ice"), Bombs = R("bombs"), Joined = R("joined"), Paths = R("paths"),
        };
    }

    private IReadOnlyList<int> Difficulty(JsonElement root)
    {
        const string shape = "difficulty must be a whole number from 0 to 4, or a list of them (one per level in turn)";
        if (!root.TryGetProperty("difficulty", out var d)) return Fault<IReadOnlyList<int>>(shape) ?? [];
        // One number becomes a list of one, which DifficultyFor repeats for every level; with [1,
        // 2, 3], index 4 takes 4 % 3 = 1, so difficulty 2.
        if (d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var one) && one is >= 0 and <= 4) return [one];
        if (d.ValueKind == JsonValueKind.Array && d.GetArrayLength() > 0)
        {
            var list = new List<int>();
            // Stops at the first number out of range, unlike Palette, which reports each bad
            // entry.
            foreach (var e in d.EnumerateArray())
                if (e.TryGetInt32(out var v) && v is >= 0 and <= 4) list.Add(v);
                else return Fault<IReadOnlyList<int>>($"{shape}; {Show(e)} is not") ?? [];
            return list;
        }
        return Fault<IReadOnlyList<int>>($"{shape}, not {Show(d)}") ?? [];
    }

    /// <summary>
    /// Fields left out fall back one by one: {"factor": 2} keeps extra 20 and min 30.
    /// </summary>
    private TimeRule Time(JsonElement root)
    {
        if (!root.TryGetProperty("time", out var t)) return new TimeRule(1.6, 20, 30);
        if (t.ValueKind != JsonValueKind.Object) return Fault<TimeRule>("time must be {\"factor\": 1 to 10, \"extra\": 0 to 600, \"min\": 5 to 3600}") ?? new TimeRule(1.6, 20, 30);
        Unknown(t, ["factor", "extra", "min"], "time.");
        var factor = Number(t, "factor", 1, 10, 1.6, where: "time.");
        var extra = Number(t, "extra", 0, 600, 20, where: "time.");
        var min = (int)Number(t, "min", 5, 3600, 30, whole: true, where: "time.");
        return new TimeRule(factor, extra, min);
    }

    /// <summary>
    /// Raw text keeps the quotes, so a message tells "3" from 3; it is cut after 40 characters to
    /// keep fault lines short.
    /// </summary>
    private static string Show(JsonElement e)
    {
        var text = e.GetRawText();
        return text.Length > 40 ? text[..40] + "..." : text;
    }
}

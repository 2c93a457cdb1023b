using System.Text;
using System.Text.Json;

namespace TramTangle.Game.Solving;

/// <summary>What the order is made from: one shipped level file.</summary>
/// <param name="Time">The file's time in seconds (the countdown shows its whole seconds).</param>
/// <param name="Difficulty">The file's difficulty tag, 0 to 4.</param>
/// <param name="Mechanics">The board's mechanics (<see cref="LevelMechanics.Of"/>).</param>
public sealed record OrderLevel(int Id, double Time, int Difficulty, IReadOnlyList<string> Mechanics);

/// <summary>A rule of the order that a place breaks.</summary>
/// <param name="Place">The level number (1-based place in the unique run) of the level at fault.</param>
/// <param name="Kept">The place is in the hand-made run, whose order is kept as it is.</param>
public sealed record OrderBreach(int Place, int Id, bool Kept, string Text);

/// <summary>The built-in level order and settings, made from the level set, and the checks on it.</summary>
/// <param name="Unique">`uniqueLevels`: every level once, in play order.</param>
/// <param name="Recurring">`recurringLevels`: the cycle after the unique run.</param>
/// <param name="Introduces">For each place of <paramref name="Unique"/>, the mechanics it is the first to use.</param>
public sealed record LevelOrderPlan(
    IReadOnlyList<int> Unique,
    IReadOnlyList<int> Recurring,
    IReadOnlyList<OrderLevel> Levels,
    IReadOnlyList<IReadOnlyList<string>> Introduces,
    IReadOnlyList<OrderBreach> Breaches)
{
    /// <summary>Breaches outside the kept hand-made run: the ones a new level set must not have.</summary>
    public IEnumerable<OrderBreach> NewBreaches => Breaches.Where(b => !b.Kept);

    /// <summary>The text of RemoteDefaults/LevelOptions.json.</summary>
    public string LevelOptionsJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            WriteInts(w, "uniqueLevels", Unique);
            WriteInts(w, "recurringLevels", Recurring);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The text of RemoteDefaults/LevelSettings.json: Id, Time and LvDif of every level, by id.</summary>
    public string LevelSettingsJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, IndentSize = 1, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levelSettings");
            foreach (var level in Levels.OrderBy(l => l.Id))
            {
                w.WriteStartObject();
                w.WriteNumber("Id", level.Id);
                w.WriteNumber("Time", LevelOrder.SettingTime(level.Time));
                w.WriteNumber("LvDif", level.Difficulty);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    private static void WriteInts(Utf8JsonWriter w, string name, IEnumerable<int> values)
    {
        w.WriteStartArray(name);
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}

/// <summary>
/// Builds the level order. The hand-made run keeps its places: the first <see cref="HandMadeCount"/>
/// entries of the current unique list stay as they are (those still shipped). Every other level
/// follows in id order (a level set made in another order numbers its levels in that order). The
/// recurring cycle is the unique run from level number <see cref="FirstRecurringNumber"/> on,
/// without the levels that bring in a mechanic (their lesson is long learnt by then) and without
/// those rated impossible (a recurring level that is started is replayed until it is won).
/// </summary>
/// <remarks>
/// Checked on the result: each place brings in at most one mechanic (the first board to use it is
/// its tutorial level and brings nothing else new); difficulty rises with rests (a level rated 3
/// is followed by an easier one, a level rated 4 by two easier ones); ids are 1 to
/// <see cref="MaxId"/> (the level sequencing drops larger ones).
/// </remarks>
public static class LevelOrder
{
    public const int HandMadeCount = 40;
    public const int FirstRecurringNumber = 5;
    public const int MaxId = 300;

    /// <summary>The rating from which a level needs a rest after it.</summary>
    public const int HardRating = 3;

    /// <summary>The setting's whole seconds for a file's time (the countdown starts at them).</summary>
    public static int SettingTime(double time) => (int)Math.Floor(time);

    public static LevelOrderPlan Plan(IReadOnlyList<OrderLevel> levels, IReadOnlyList<int> currentUnique)
    {
        var byId = new Dictionary<int, OrderLevel>();
        foreach (var l in levels) byId.TryAdd(l.Id, l);
        var kept = currentUnique.Take(HandMadeCount).Where(byId.ContainsKey).Distinct().ToList();
        var unique = kept.Concat(byId.Keys.Except(kept).Order()).ToList();

        var breaches = new List<OrderBreach>();
        var seen = new HashSet<string>();
        var introduces = new List<IReadOnlyList<string>>();
        for (var i = 0; i < unique.Count; i++)
        {
            var level = byId[unique[i]];
            var isKept = i < kept.Count;
            var fresh = level.Mechanics.Where(m => !seen.Contains(m)).ToList();
            introduces.Add(fresh);
            seen.UnionWith(fresh);
            if (fresh.Count > 1)
                breaches.Add(new OrderBreach(i + 1, level.Id, isKept,
                    $"level {level.Id} (number {i + 1}) brings in {fresh.Count} mechanics at once: {string.Join(", ", fresh)}"));
            if (level.Id > MaxId)
                breaches.Add(new OrderBreach(i + 1, level.Id, isKept, $"level {level.Id} (number {i + 1}) has an id above {MaxId}, which the level sequencing drops"));
            if (level.Difficulty >= HardRating)
            {
                var rests = level.Difficulty - HardRating + 1;
                for (var k = 1; k <= rests && i + k < unique.Count; k++)
                {
                    var next = byId[unique[i + k]];
                    if (next.Difficulty < level.Difficulty) continue;
                    breaches.Add(new OrderBreach(i + 1 + k, next.Id, i + k < kept.Count,
                        $"level {next.Id} (number {i + 1 + k}, rated {next.Difficulty}) comes {(k == 1 ? "right" : k + " places")} after level {level.Id} rated {level.Difficulty}: it should be easier, a rest"));
                }
            }
        }

        var recurring = unique.Where((id, i) => i + 1 >= FirstRecurringNumber && introduces[i].Count == 0
            && byId[id].Difficulty < LevelDifficulty.Max).ToList();
        return new LevelOrderPlan(unique, recurring, byId.Values.ToList(), introduces, breaches);
    }
}

using System.Text;
using System.Text.Json;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Simulation;

/// <summary>One line of a simulation: game seconds since the session started, the event name and its fields.</summary>
public sealed record SimulationEvent(double T, string Event)
{
    public int? Id { get; init; }
    /// <summary>The level number the player sees (only when played in a data folder).</summary>
    public int? Number { get; init; }
    public double? Time { get; init; }
    /// <summary>The panel that opened (panel).</summary>
    public string? Name { get; init; }
    public string? Vehicle { get; init; }
    public string? Station { get; init; }
    /// <summary>The rope snipped (cut).</summary>
    public string? Rope { get; init; }
    /// <summary>The key that opened a station (unlocked).</summary>
    public string? Key { get; init; }
    /// <summary>Why the rules refused a drag (refused): "tied", "iced".</summary>
    public string? Why { get; init; }
    /// <summary>Where the vehicle's anchor came to rest (settled).</summary>
    public Cell? Cell { get; init; }
    public string? Color { get; init; }
    public string? Reason { get; init; }
    /// <summary>The purse and the hearts when the next level opened (next).</summary>
    public int? Coins { get; init; }
    public int? Hearts { get; init; }
    public string? Outcome { get; init; }
    /// <summary>The coloured path whose barrier rose or sank (barrier), and whether it is now up.</summary>
    public string? Path { get; init; }
    public bool? Up { get; init; }
    /// <summary>The obstacle the line is about, by its id in the level file (bomb, defused).</summary>
    public string? Item { get; init; }
    /// <summary>A bomb's count after a step (bomb).</summary>
    public int? Count { get; init; }

    /// <summary>The booster spent (booster) and how many are left of it.</summary>
    public string? Type { get; init; }
    public int? Left { get; init; }
    /// <summary>A time freeze's length (freeze).</summary>
    public int? Seconds { get; init; }
    /// <summary>What a hammer blow did (hammered): ice, ropes, second_body, bus_pieces, plain.</summary>
    public string? Case { get; init; }
    /// <summary>The vehicle the propeller put in place (replaced).</summary>
    public string? By { get; init; }

    /// <summary>The JSON object on one line, fields in a fixed order, t with 2 decimals.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteNumber("t", Math.Round(T, 2));
            w.WriteString("event", Event);
            if (Id is { } id) w.WriteNumber("id", id);
            if (Item != null) w.WriteString("id", Item);
            if (Count is { } count) w.WriteNumber("count", count);
            if (Number is { } number) w.WriteNumber("number", number);
            if (Time is { } time) w.WriteNumber("time", time);
            if (Name != null) w.WriteString("name", Name);
            if (Station != null) w.WriteString("station", Station);
            if (Rope != null) w.WriteString("rope", Rope);
            if (Vehicle != null) w.WriteString("vehicle", Vehicle);
            if (Key != null) w.WriteString("key", Key);
            if (Why != null) w.WriteString("why", Why);
            if (Cell is { } cell)
            {
                w.WriteStartArray("cell");
                w.WriteNumberValue(cell.Col);
                w.WriteNumberValue(cell.Row);
                w.WriteEndArray();
            }
            if (Color != null) w.WriteString("color", Color);
            if (Reason != null) w.WriteString("reason", Reason);
            if (Coins is { } coins) w.WriteNumber("coins", coins);
            if (Hearts is { } hearts) w.WriteNumber("hearts", hearts);
            if (Outcome != null) w.WriteString("outcome", Outcome);
            if (Path != null) w.WriteString("path", Path);
            if (Up is { } up) w.WriteBoolean("up", up);
            if (Type != null) w.WriteString("type", Type);
            if (Left is { } left) w.WriteNumber("left", left);
            if (Seconds is { } secs) w.WriteNumber("seconds", secs);
            if (Case != null) w.WriteString("case", Case);
            if (By != null) w.WriteString("by", By);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => ToJson();
}

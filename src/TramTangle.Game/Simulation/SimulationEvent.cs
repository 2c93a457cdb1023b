using System.Text;
using System.Text.Json;

namespace TramTangle.Game.Simulation;

/// <summary>One line of a simulation: game seconds since the session started, the event name and its fields.</summary>
public sealed record SimulationEvent(double T, string Event)
{
    public int? Id { get; init; }
    /// <summary>The level number the player sees (only when played in a data folder).</summary>
    public int? Number { get; init; }
    public double? Time { get; init; }
    public string? Vehicle { get; init; }
    public string? Station { get; init; }
    public string? Color { get; init; }
    public string? Reason { get; init; }
    public string? Outcome { get; init; }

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
            if (Number is { } number) w.WriteNumber("number", number);
            if (Time is { } time) w.WriteNumber("time", time);
            if (Station != null) w.WriteString("station", Station);
            if (Vehicle != null) w.WriteString("vehicle", Vehicle);
            if (Color != null) w.WriteString("color", Color);
            if (Reason != null) w.WriteString("reason", Reason);
            if (Outcome != null) w.WriteString("outcome", Outcome);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public override string ToString() => ToJson();
}

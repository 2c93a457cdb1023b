/*
 * Turns one LevelTemplate into indented JSON text, going section by section through a single
 * Utf8JsonWriter over a memory stream. Write emits the top-level object and its simple sections
 * itself and hands stations, vehicles, coloured riders and cell lists to the private helpers. The
 * helpers share no state but the writer passed to them, so each must close whatever it opens, and
 * calls must follow the nesting of the output. Lists keep the template's order, and colours, kinds
 * and directions are written as their ToString text.
 */
using System.Text;
using System.Text.Json;

using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// Writes a template back as a level file in the canonical form: every value spelt out, vehicle
/// cells as a list, queues in the compact "Red x3, Blue" form. Reading the result gives the same
/// template.
/// </summary>
internal static class LevelWriter
{
    public static string Write(LevelTemplate level)
    {
        // Holds the whole output in memory; nothing is written to disk here, so the caller decides
        // where the text goes.
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes it when disposed, so this block must end
        // before the stream is read below; reading inside it could return cut-off JSON.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("id", level.Id);
            w.WriteStartObject("grid");
            w.WriteStartArray("size");
            w.WriteNumberValue(level.Width);
            w.WriteNumberValue(level.Height);
            w.WriteEndArray();
            w.WriteStartArray("origin");
            w.WriteNumberValue(level.GridOrigin.X);
            w.WriteNumberValue(level.GridOrigin.Y);
            w.WriteNumberValue(level.GridOrigin.Z);
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteStartObject("camera");
            w.WriteNumber("size", level.CameraSize);
            w.WriteNumber("depth", level.CameraDepth);
            w.WriteEndObject();
            w.WriteNumber("time", level.Time);
            w.WriteNumber("difficulty", level.Difficulty);
            w.WriteNumber("prize", level.Prize);

            w.WriteStartArray("stations");
            foreach (var s in level.Stations) WriteStation(w, s);
            w.WriteEndArray();
            w.WriteStartArray("vehicles");
            foreach (var v in level.Vehicles) WriteVehicle(w, v);
            w.WriteEndArray();

            Riders(w, "keys", level.Keys, k => (k.Id, k.Vehicle, k.Color));
            Riders(w, "ropes", level.Ropes, r => (r.Id, r.Vehicle, r.Color));
            Riders(w, "scissors", level.Scissors, s => (s.Id, s.Vehicle, s.Color));
            // Bombs carry a kind and a count instead of a colour, so they don't fit Riders and are
            // written out here.
            w.WriteStartArray("bombs");
            foreach (var b in level.Bombs)
            {
                w.WriteStartObject();
                if (b.Id != null) w.WriteString("id", b.Id);
                w.WriteString("vehicle", b.Vehicle);
                w.WriteString("kind", b.Kind.ToString());
                w.WriteNumber("count", b.Count);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            Cells(w, "stones", level.Stones);
            Cells(w, "obstacles", level.Obstacles);
            w.WriteStartArray("joined");
            foreach (var pair in level.Joined)
            {
                w.WriteStartArray();
                w.WriteStringValue(pair.First);
                w.WriteStringValue(pair.Second);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // Unlike the other top-level lists, which appear even when empty as [], an empty guide
            // leaves out its property altogether.
            if (level.Guide.Count > 0)
            {
                w.WriteStartArray("guide");
                foreach (var id in level.Guide) w.WriteStringValue(id);
                w.WriteEndArray();
            }
            w.WriteStartArray("paths");
            foreach (var p in level.Paths)
            {
                w.WriteStartObject();
                if (p.Id != null) w.WriteString("id", p.Id);
                w.WriteString("color", p.Color.ToString());
                Cells(w, "cells", p.Cells);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("rewardedAreas");
            foreach (var a in level.RewardedAreas)
            {
                w.WriteStartObject();
                if (a.Id != null) w.WriteString("id", a.Id);
                Cells(w, "cells", a.Cells);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Properties up to the passengers are written for every station; lock, ice and barrier appear
    /// only when they apply, so a plain station stays short.
    /// </summary>
    private static void WriteStation(Utf8JsonWriter w, StationTemplate s)
    {
        w.WriteStartObject();
        w.WriteString("id", s.Id);
        CellValue(w, "exit", s.Exit);
        w.WriteString("facing", s.Facing.ToString());
        w.WriteNumber("queuePoints", s.QueuePoints);
        // Only neighbours of one colour are merged, which keeps the queue order: Green, Red, Red,
        // Green becomes "Green, Red x2, Green".
        w.WriteString("passengers", PassengerList.Format(s.Passengers));
        if (s.Lock is { } lockColor) w.WriteString("lock", lockColor.ToString());
        if (s.Ice > 0) w.WriteNumber("ice", s.Ice);
        // The property's presence carries LimitedMode and its value carries BarrierOpen; outside
        // limited mode BarrierOpen is dropped, as it has no meaning there.
        if (s.LimitedMode) w.WriteString("barrier", s.BarrierOpen ? "Open" : "Closed");
        w.WriteEndObject();
    }

    private static void WriteVehicle(Utf8JsonWriter w, VehicleTemplate v)
    {
        w.WriteStartObject();
        w.WriteString("id", v.Id);
        w.WriteString("color", v.Color.ToString());
        w.WriteNumber("seats", v.Seats);
        // A vehicle without cells gets no "cells" property instead of an empty list.
        if (v.Cells.Count > 0) Cells(w, "cells", v.Cells);
        w.WriteString("direction", v.Direction.ToString());
        w.WriteString("axis", v.Axis.ToString());
        if (v.Ice > 0) w.WriteNumber("ice", v.Ice);
        // Same scheme as a station's barrier: presence means limited mode, and the value gives the
        // starting state of the panels.
        if (v.LimitedMode) w.WriteString("panels", v.PanelsOpen ? "Open" : "Closed");
        if (v.IsBusPieceMode)
        {
            w.WriteStartArray("pieces");
            foreach (var p in v.Pieces)
            {
                w.WriteStartObject();
                w.WriteString("color", p.Color.ToString());
                w.WriteNumber("seats", p.Seats);
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        // The link between carrier and carried vehicle is written on the carrier's side only; the
        // carried vehicle's entry doesn't mention it.
        if (v.Carries != null) w.WriteString("carries", v.Carries);
        // Only seats and length are the replacement's own. Its anchor, direction and colours come
        // from the original vehicle, so they are not repeated here.
        if (v.Replacement is { } r)
        {
            w.WriteStartObject("replacement");
            w.WriteNumber("seats", r.Seats);
            w.WriteNumber("length", r.Length);
            // Seat counts are bare numbers matched to the original's pieces by position, so their
            // order must be kept.
            if (r.PieceSeats.Count > 0)
            {
                w.WriteStartArray("pieceSeats");
                foreach (var n in r.PieceSeats) w.WriteNumberValue(n);
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes keys, ropes and scissors, which share one JSON shape but are separate types; parts
    /// picks the three values out of each item. A null id is left out, not written as null.
    /// </summary>
    private static void Riders<T>(Utf8JsonWriter w, string name, IReadOnlyList<T> items, Func<T, (string? Id, string Vehicle, ItemType Color)> parts)
    {
        w.WriteStartArray(name);
        foreach (var item in items)
        {
            var (id, vehicle, color) = parts(item);
            w.WriteStartObject();
            if (id != null) w.WriteString("id", id);
            w.WriteString("vehicle", vehicle);
            w.WriteString("color", color.ToString());
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void Cells(Utf8JsonWriter w, string name, IReadOnlyList<Cell> cells)
    {
        w.WriteStartArray(name);
        foreach (var c in cells) CellArray(w, c);
        w.WriteEndArray();
    }

    /// <summary>
    /// Inside an object a value needs its property name first, which CellArray doesn't write; Cells
    /// can call CellArray directly because array elements have no name.
    /// </summary>
    private static void CellValue(Utf8JsonWriter w, string name, Cell c)
    {
        w.WritePropertyName(name);
        CellArray(w, c);
    }

    /// <summary>
    /// Column comes before row, so column 2, row 3 gives [2, 3]; swapping them would still be valid
    /// JSON but would mirror the board.
    /// </summary>
    private static void CellArray(Utf8JsonWriter w, Cell c)
    {
        w.WriteStartArray();
        w.WriteNumberValue(c.Col);
        w.WriteNumberValue(c.Row);
        w.WriteEndArray();
    }
}

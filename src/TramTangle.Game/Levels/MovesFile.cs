using System.Text;
using System.Text.Json;
using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// Moves files for the simulator: a JSON array of {"at": seconds, "vehicle": "id", "to": [col, row]},
/// "to" being the target cell of the vehicle's anchor (and an optional "release": the second it is let go), of taps {"at": seconds, "tap": "id"} and of
/// boosters {"at": seconds, "booster": "TimeFreeze"} or {"at": seconds, "booster": "Hammer", "vehicle": "id"}, in
/// time order. Faults start with the file's name (or the caller's source) and the move's number (from 1).
/// A recorded session is an object around such a list: {"level": id, "number": n, "seed": s,
/// "seconds": length, "moves": [...], "events": [...]} (the events are what the session reported, for
/// the reader; the simulator does not read them).
/// </summary>
public static class MovesFile
{
    public const int MaxMoves = 1000;

    /// <summary>Loads a moves file; source names it in the faults (default: its file name), levelName the level.</summary>
    public static MovesLoadResult Load(string path, LevelTemplate? level = null, string? source = null, string? levelName = null)
    {
        source ??= Path.GetFileName(path);
        var file = BoundedTextFile.Read(path, LevelFile.MaxFileBytes);
        if (file.Missing) return Fail(source, $"there is no moves file at '{path}'");
        if (file.Text is not { } json) return Fail(source, file.Problem ?? "the file could not be read");
        return Parse(json, source, level, levelName);
    }

    /// <summary>Reads moves JSON; with a level, also checks each move against it (<see cref="Validate"/>).</summary>
    public static MovesLoadResult Parse(string json, string source = "moves", LevelTemplate? level = null, string? levelName = null)
    {
        var faults = new FaultList(source + ": ");
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, LevelFile.JsonOptions);
        }
        catch (JsonException e)
        {
            return Fail(source, $"the file is not valid JSON: {LevelFile.JsonError(e)}");
        }
        var moves = new List<PlannedMove>();
        int? recordedLevel = null, recordedNumber = null, recordedSeed = null;
        double? recordedSeconds = null;
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("moves", out _))
            {
                var recording = new JsonObjectReader(root, "the recording", faults);
                recordedLevel = recording.Int("level", 1, int.MaxValue);
                recordedNumber = recording.Int("number", 1, int.MaxValue);
                recordedSeed = recording.Int("seed", int.MinValue, int.MaxValue);
                recordedSeconds = recording.Number("seconds", 0, LevelReader.MaxTime);
                recording.Element("events");
                root = recording.Element("moves", required: true) ?? default;
                recording.Finish();
                // "moves": null is said to be missing.
                if (root.ValueKind == JsonValueKind.Undefined) return MovesLoadResult.Failure(faults.ToList());
            }
            if (root.ValueKind != JsonValueKind.Array)
                return Fail(source, $"the file must hold a list of moves, not {JsonObjectReader.Show(root)}");
            if (root.GetArrayLength() > MaxMoves)
                return Fail(source, $"the file has {root.GetArrayLength()} moves; at most {MaxMoves} are allowed");
            var number = 0;
            PlannedMove? previous = null;
            foreach (var item in root.EnumerateArray())
            {
                number++;
                if (item.ValueKind != JsonValueKind.Object)
                {
                    faults.Add($"move {number} is {JsonObjectReader.Show(item)}; it must be an object like {{\"at\": 1.5, \"vehicle\": \"v1\", \"to\": [2, 3]}}");
                    continue;
                }
                var r = new JsonObjectReader(item, $"move {number}", faults);
                var at = r.Number("at", 0, LevelReader.MaxTime, required: true);
                PlannedMove move;
                if (r.Has("booster"))
                {
                    var name = r.Text("booster", required: true);
                    BoosterType? booster = Enum.TryParse<BoosterType>(name, false, out var b) && Enum.IsDefined(b) && !int.TryParse(name, out _) ? b : null;
                    if (name != null && booster == null)
                        faults.Add($"move {number}: booster {JsonSerializer.Serialize(name)} is not one of {string.Join(", ", Enum.GetNames<BoosterType>())}");
                    var target = booster is BoosterType.Hammer or BoosterType.Propeller ? r.Text("vehicle", required: true) : "";
                    r.Finish();
                    if (at == null || booster == null || target == null) continue;
                    move = new PlannedMove(at.Value, target, default) { Booster = booster };
                }
                else if (r.Has("tap"))
                {
                    var tapped = r.Text("tap", required: true);
                    r.Finish();
                    if (at == null || tapped == null) continue;
                    move = new PlannedMove(at.Value, tapped, default) { Tap = true };
                }
                else
                {
                    var vehicle = r.Text("vehicle", required: true);
                    var to = r.Cell("to", required: true);
                    var release = r.Number("release", 0, LevelReader.MaxTime);
                    r.Finish();
                    if (at == null || vehicle == null || to == null) continue;
                    if (release < at)
                        faults.Add($"move {number} lets go at {JsonObjectReader.Format(release.Value)} s, before it starts at {JsonObjectReader.Format(at.Value)} s");
                    move = new PlannedMove(at.Value, vehicle, to.Value) { Release = release };
                }
                if (previous != null && move.At < previous.At)
                    faults.Add($"move {number} at {JsonObjectReader.Format(move.At)} s comes before move {number - 1} at {JsonObjectReader.Format(previous.At)} s; moves must be in time order");
                previous = move;
                moves.Add(move);
            }
        }
        // A recording of another level would only fail move by move.
        if (faults.Count == 0 && level != null && recordedLevel is { } recorded && recorded != level.Id)
            faults.Add($"the recording is of level {recorded}, not of {levelName ?? $"level {level.Id}"}");
        if (faults.Count == 0 && level != null)
            foreach (var fault in Validate(moves, level, source, levelName)) faults.Add(fault[(source.Length + 2)..]);
        return faults.Count == 0
            ? MovesLoadResult.Success(moves) with { Level = recordedLevel, Number = recordedNumber, Seed = recordedSeed, Seconds = recordedSeconds }
            : MovesLoadResult.Failure(faults.ToList());
    }

    /// <summary>
    /// Faults of moves that cannot apply to level: an unknown or carried vehicle, a target that puts
    /// part of the vehicle off the board, or one off the only axis a vehicle may move along. levelName
    /// names the level in them (default "level N").
    /// </summary>
    public static IReadOnlyList<string> Validate(IReadOnlyList<PlannedMove> moves, LevelTemplate level, string source = "moves", string? levelName = null)
    {
        levelName ??= $"level {level.Id}";
        var faults = new FaultList(source + ": ");
        var joined = level.Joined.SelectMany(p => new[] { p.First, p.Second }).ToHashSet(StringComparer.Ordinal);
        for (var i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var name = $"move {i + 1}";
            if (move.Booster == BoosterType.TimeFreeze) continue;
            var vehicle = level.FindVehicle(move.Vehicle);
            if (vehicle == null)
            {
                faults.Add($"{name} names vehicle {move.Vehicle}, which {levelName} does not have");
                continue;
            }
            if (vehicle.Anchor is not { } anchor)
            {
                faults.Add(move.Tap
                    ? $"{name} taps vehicle {vehicle.Id}, which rides on {vehicle.CarriedBy} and cannot be pressed"
                    : $"{name} drags vehicle {vehicle.Id}, which rides on {vehicle.CarriedBy} and cannot be dragged");
                continue;
            }
            if (move.Tap || move.Booster != null) continue;
            var outside = vehicle.CellsWithAnchorAt(move.To).Where(c => !level.Contains(c)).ToList();
            if (outside.Count > 0)
                faults.Add($"{name} puts vehicle {vehicle.Id} on cell {outside[0]}, outside the {level.Width}x{level.Height} grid");
            // A joined vehicle moves with its group, which has no axis lock.
            if (joined.Contains(vehicle.Id)) continue;
            if (vehicle.Axis == AxisLock.Horizontal && move.To.Row != anchor.Row)
                faults.Add($"{name} sends vehicle {vehicle.Id} to row {move.To.Row}, but it moves only horizontally along row {anchor.Row}");
            else if (vehicle.Axis == AxisLock.Vertical && move.To.Col != anchor.Col)
                faults.Add($"{name} sends vehicle {vehicle.Id} to column {move.To.Col}, but it moves only vertically along column {anchor.Col}");
        }
        return faults.ToList();
    }

    /// <summary>The moves file text of moves, one move per line.</summary>
    public static string Write(IReadOnlyList<PlannedMove> moves)
    {
        var sb = new StringBuilder("[\n");
        for (var i = 0; i < moves.Count; i++)
        {
            var m = moves[i];
            sb.Append("  {\"at\": ").Append(m.At.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (m.Booster is { } booster)
            {
                sb.Append(", \"booster\": \"").Append(booster).Append('"');
                if (booster != BoosterType.TimeFreeze) sb.Append(", \"vehicle\": ").Append(JsonSerializer.Serialize(m.Vehicle));
                sb.Append('}');
            }
            else if (m.Tap) sb.Append(", \"tap\": ").Append(JsonSerializer.Serialize(m.Vehicle)).Append('}');
            else
                sb.Append(", \"vehicle\": ").Append(JsonSerializer.Serialize(m.Vehicle))
                    .Append(", \"to\": [").Append(m.To.Col).Append(", ").Append(m.To.Row).Append(']')
                    .Append(m.Release is { } release ? ", \"release\": " + release.ToString(System.Globalization.CultureInfo.InvariantCulture) : "")
                    .Append('}');
            sb.Append(i < moves.Count - 1 ? ",\n" : "\n");
        }
        return sb.Append(']').Append('\n').ToString();
    }

    private static MovesLoadResult Fail(string source, string text) => MovesLoadResult.Failure([$"{source}: {text}"]);
}

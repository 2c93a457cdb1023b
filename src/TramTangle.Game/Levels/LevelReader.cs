/*
 * Builds a LevelTemplate from the root object of a level file, collecting faults instead of
 * stopping at the first. Read takes the grid, camera and time, then passes each list of objects to
 * List, which calls one Read method per entry and keeps the entries that raised no fault. Along
 * the way the reader gathers names, ids, declared vehicles and over-long links, which the checks
 * that run afterwards need alongside the template. This state grows with each read, so one
 * instance serves one file. The template is fit for use only if the shared FaultList is still
 * empty after validation.
 */
using System.Numerics;
using System.Text.Json;

using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// Turns the JSON of a level file into a template, one object at a time. An object with a fault
/// is left out, but its id is remembered so that references to it do not raise a second fault.
/// The checks between objects are <see cref="LevelValidator"/>'s.
/// </summary>
internal sealed class LevelReader
{
    /// <summary>
    /// Largest number of columns or rows; its square also caps the cells of a path or rewarded
    /// area.
    /// </summary>
    public const int MaxGridSide = 50;
    /// <summary>
    /// Caps each list separately, including stones, obstacles, joined pairs and guide steps, not
    /// their total.
    /// </summary>
    public const int MaxObjects = 200;
    /// <summary>
    /// Applies to a vehicle, to a single piece and to the sum over a vehicle's pieces.
    /// </summary>
    public const int MaxSeats = 64;
    public const int MaxIce = 99;
    public const int MaxQueuePoints = 20;
    public const int MaxPassengers = 2000;
    /// <summary>
    /// Applies to an explicit list of cells as well as to the length given with an anchor.
    /// </summary>
    public const int MaxVehicleLength = 10;
    public const int MaxPieces = 8;
    public const int MaxBombCount = 9999;
    public const float MaxTime = 86400;

    /// <summary>
    /// Shared by a station's barrier and a vehicle's panels; its names are the words accepted in
    /// the file and listed in the fault for a wrong one.
    /// </summary>
    private enum DoorState { Open, Closed }

    /// <summary>
    /// The same list is handed to each JsonObjectReader made here, which lets List notice a fault
    /// raised anywhere inside an entry by comparing counts.
    /// </summary>
    private readonly FaultList faults;

    /// <summary>Ids of every vehicle the file declares, including those left out for a fault.</summary>
    public HashSet<string> DeclaredVehicles { get; } = new(StringComparer.Ordinal);

    /// <summary>Every id in the file with the object that holds it, in file order.</summary>
    public List<(string Id, string Owner)> Ids { get; } = new();

    /// <summary>
    /// Keyed by reference because records compare by value: two keys without an id, on the same
    /// vehicle and of the same colour, are equal but need the names "key #1" and "key #2".
    /// </summary>
    private readonly Dictionary<object, string> names = new(ReferenceEqualityComparer.Instance);

    /// <summary>How faults name a read object ("rope r1", "key #2" by its place in the file).</summary>
    public string NameOf(object item) => names[item];

    /// <summary>Whether the grid size was read, so cells can be checked against it.</summary>
    public bool GridKnown { get; private set; }

    public LevelReader(FaultList faults) => this.faults = faults;

    /// <summary>
    /// The levelId passed in becomes the template's id; the "id" in the file is optional and is
    /// only compared with it. The template keeps strings and plain values, no JSON elements, so it
    /// can outlive the document.
    /// </summary>
    public LevelTemplate Read(JsonElement root, int levelId)
    {
        var level = new JsonObjectReader(root, "the level", faults);
        var fileId = level.Int("id", 0, int.MaxValue);
        if (fileId != null && fileId != levelId) level.Fault($"says it is level {fileId}");

        var (width, height, origin) = ReadGrid(level);
        float cameraSize = LevelTemplate.DefaultCameraSize, cameraDepth = LevelTemplate.DefaultCameraDepth;
        var camera = Object(level, "camera", "the camera");
        // The camera and both its fields are optional, and the default stays for whichever is not
        // given.
        if (camera != null)
        {
            cameraSize = camera.Number("size", 0.1f, 1000) ?? cameraSize;
            cameraDepth = camera.Number("depth", -1000, 1000) ?? cameraDepth;
            camera.Finish();
        }
        var time = level.Number("time", 0, MaxTime, required: true);
        // Zero is let through the range above to get this clearer message. A missing or mistyped
        // time is null, which does not equal 0, so it is not reported twice.
        if (time == 0) level.Fault("has time 0; a level needs some seconds to play");

        // The initializers run in the order written, which sets the order of the faults and of the
        // entries in Ids: stations first, then vehicles, keys and so on.
        var template = new LevelTemplate
        {
            Id = levelId,
            Width = width,
            Height = height,
            GridOrigin = origin,
            CameraSize = cameraSize,
            CameraDepth = cameraDepth,
            Time = time ?? 0,
            Difficulty = level.Int("difficulty", 0, 4) ?? 0,
            Prize = level.Int("prize", 0, 1_000_000) ?? LevelTemplate.DefaultPrize,
            Stations = List(level, "stations", true, ReadStation),
            Vehicles = SetCarriers(List(level, "vehicles", true, ReadVehicle)),
            Keys = List(level, "keys", false, e => ReadRider(e, "key", (id, v, c) => new KeyTemplate(id, v, c))),
            Ropes = List(level, "ropes", false, e => ReadRider(e, "rope", (id, v, c) => new RopeTemplate(id, v, c))),
            Scissors = List(level, "scissors", false, e => ReadRider(e, "scissors", (id, v, c) => new ScissorsTemplate(id, v, c))),
            Bombs = List(level, "bombs", false, ReadBomb),
            Stones = level.Cells("stones", MaxObjects) ?? [],
            Obstacles = level.Cells("obstacles", MaxObjects) ?? [],
            Joined = ReadJoined(level),
            Guide = ReadGuide(level),
            Paths = List(level, "paths", false, ReadPath),
            RewardedAreas = List(level, "rewardedAreas", false, ReadArea),
        };
        // Stations may be missing from the result because faults removed them, so an empty list is
        // reported only when nothing else has gone wrong.
        if (level.Has("stations") && template.Stations.Count == 0 && faults.Count == 0) level.Fault("has no stations");
        // Must stay after the last read of a root field; a field first read below this call would
        // be reported as unknown.
        level.Finish();
        return template;
    }

    private (int Width, int Height, Vector3 Origin) ReadGrid(JsonObjectReader level)
    {
        var grid = Object(level, "grid", "the grid", required: true);
        // Without a grid the size is 0 by 0 and GridKnown stays false, which marks the size as not
        // to be relied on.
        if (grid == null) return (0, 0, Vector3.Zero);
        var size = grid.Element("size", required: true);
        int width = 0, height = 0;
        if (size != null)
        {
            // The size is an array, not an object, so it is checked by hand; the length test comes
            // before the indexing.
            if (size.Value.ValueKind == JsonValueKind.Array && size.Value.GetArrayLength() == 2
                && JsonObjectReader.TryInt(size.Value[0], 1, MaxGridSide, out width)
                && JsonObjectReader.TryInt(size.Value[1], 1, MaxGridSide, out height))
                GridKnown = true;
            else
            {
                (width, height) = (0, 0);
                // The reset above this fault is needed because TryInt leaves numbers it refused in
                // place: [5, 80] would otherwise give a width of 5 and a height of 80.
                grid.Fault($"has size {JsonObjectReader.Show(size.Value)}; it must be [columns, rows] with whole numbers from 1 to {MaxGridSide}");
            }
        }
        // Taken from the size just read, so this has to come after it; an origin given in the file
        // replaces it.
        var origin = LevelTemplate.CentredOrigin(width, height);
        var given = grid.Element("origin");
        if (given != null)
        {
            var e = given.Value;
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3
                && JsonObjectReader.TryNumber(e[0], -10000, 10000, out var x)
                && JsonObjectReader.TryNumber(e[1], -10000, 10000, out var y)
                && JsonObjectReader.TryNumber(e[2], -10000, 10000, out var z))
                origin = new Vector3(x, y, z);
            else
                grid.Fault($"has origin {JsonObjectReader.Show(e)}; it must be [x, y, z] with numbers from -10000 to 10000");
        }
        grid.Finish();
        return (width, height, origin);
    }

    /// <summary>
    /// Gives a reader for a nested object, or null when the field is absent or has another kind,
    /// the latter with a fault on the parent. The caller has to call Finish on the reader it gets.
    /// </summary>
    private JsonObjectReader? Object(JsonObjectReader parent, string name, string owner, bool required = false)
    {
        var e = parent.Element(name, required);
        if (e == null) return null;
        if (e.Value.ValueKind == JsonValueKind.Object) return new JsonObjectReader(e.Value, owner, faults);
        parent.Fault($"has {name} {JsonObjectReader.Show(e.Value)}; it must be an object");
        return null;
    }

    /// <summary>Reads a list of objects; entries that are not objects or have faults are left out.</summary>
    private List<T> List<T>(JsonObjectReader level, string name, bool required, Func<JsonObjectReader, T?> read) where T : class
    {
        var result = new List<T>();
        var items = level.Array(name, MaxObjects, required);
        if (items == null) return result;
        for (var i = 0; i < items.Length; i++)
        {
            // Counts from 1 by place in the file, including entries that are left out, so "#3" is
            // the third entry a designer sees.
            var owner = $"{Singular(name)} #{i + 1}";
            if (items[i].ValueKind != JsonValueKind.Object)
            {
                faults.Add($"{owner} is {JsonObjectReader.Show(items[i])}; it must be an object");
                continue;
            }
            var reader = new JsonObjectReader(items[i], owner, faults);
            // FaultList.Count includes faults past its display limit, so comparing counts still
            // works when the lines themselves are no longer stored.
            var before = faults.Count;
            var item = read(reader);
            // Runs before the count is compared, so an entry with an unknown field is left out
            // too.
            reader.Finish();
            // Both tests are needed: a Read method can raise a fault and still return an object,
            // as a vehicle does when its direction disagrees with its cells.
            if (item == null || faults.Count != before) continue;
            result.Add(item);
            // Owner is taken only now because ReadId may have changed it from "rope #1" to "rope
            // r1".
            names[item] = reader.Owner;
        }
        return result;
    }

    /// <summary>
    /// A new list passed to List needs a case here, or its entries will be called rewarded areas.
    /// </summary>
    private static string Singular(string list) => list switch
    {
        "stations" => "station",
        "vehicles" => "vehicle",
        "keys" => "key",
        "ropes" => "rope",
        "scissors" => "scissors",
        "bombs" => "bomb",
        "paths" => "path",
        _ => "rewarded area",
    };

    /// <summary>Reads the optional (or required) id and renames the owner after it.</summary>
    private string? ReadId(JsonObjectReader r, string kind, bool required)
    {
        // Called first in each Read method so that faults in the later fields already use the id.
        var id = r.Text("id", required);
        if (id == null) return null;
        r.Owner = $"{kind} {id}";
        // Recorded even if the object is later left out for a fault, so its id still counts as
        // taken. Nothing here checks for duplicates.
        Ids.Add((id, r.Owner));
        return id;
    }

    private StationTemplate? ReadStation(JsonObjectReader r)
    {
        var id = ReadId(r, "station", required: true);
        var exit = r.Cell("exit", required: true);
        var facing = r.Enum<BoardDirection>("facing", required: true);
        var points = r.Int("queuePoints", 1, MaxQueuePoints);
        var passengers = ReadPassengers(r);
        var lockColor = r.Color("lock");
        var ice = r.Int("ice", 0, MaxIce);
        var barrier = r.Enum<DoorState>("barrier");
        // Tested only after every field has been read, so one load reports all of a station's
        // faults and Finish does not mistake unread fields for unknown ones. A bad optional field
        // is null here as well, but its fault makes List drop the station.
        if (id == null || exit == null || facing == null || passengers == null) return null;
        // The mere presence of "barrier" turns LimitedMode on: "closed" gives LimitedMode without
        // BarrierOpen, "open" gives both, and no field gives neither.
        return new StationTemplate
        {
            Id = id,
            Exit = exit.Value,
            Facing = facing.Value,
            QueuePoints = points ?? 3,
            Passengers = passengers,
            Lock = lockColor,
            Ice = ice ?? 0,
            LimitedMode = r.Has("barrier"),
            BarrierOpen = barrier == DoorState.Open,
        };
    }

    /// <summary>
    /// Accepts one text for the whole queue or a list of entries, each with an optional count, and
    /// collects the colours in one list. The first bad entry ends the reading, unlike a list of
    /// cells, where all bad entries are reported.
    /// </summary>
    private List<ItemType>? ReadPassengers(JsonObjectReader r)
    {
        var e = r.Element("passengers", required: true);
        if (e == null) return null;
        var colors = new List<ItemType>();
        string reason;
        if (e.Value.ValueKind == JsonValueKind.String)
        {
            if (!PassengerList.TryParse(e.Value.GetString()!, colors, out reason, MaxPassengers))
            {
                r.Fault($"has passengers {JsonObjectReader.Show(e.Value)}: {reason}");
                return null;
            }
        }
        else if (e.Value.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.Value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.String)
                {
                    r.Fault($"has the passenger entry {JsonObjectReader.Show(item)}; it must be a colour with an optional count, like 'Red x3'");
                    return null;
                }
                if (!PassengerList.TryParseEntry(item.GetString()!, colors, out reason, MaxPassengers))
                {
                    r.Fault($"has the passenger entry {JsonObjectReader.Show(item)}: {reason}");
                    return null;
                }
            }
        }
        else
        {
            r.Fault($"has passengers {JsonObjectReader.Show(e.Value)}; give a text like 'Red x3, Blue' or a list of colours");
            return null;
        }
        // Reached by both forms, so an empty list in the file ends in the fault below instead of a
        // station without a queue.
        if (colors.Count > 0) return colors;
        r.Fault("has no passengers");
        return null;
    }

    private VehicleTemplate? ReadVehicle(JsonObjectReader r)
    {
        var id = ReadId(r, "vehicle", required: true);
        // Added before anything else can fail, so that references to a vehicle left out for
        // another fault can still be recognised.
        if (id != null) DeclaredVehicles.Add(id);
        var pieces = ReadPieces(r);
        // Colour and seats may be omitted when there are pieces, because both can be worked out
        // from them below.
        var color = r.Color("color", required: !r.Has("pieces"));
        var seats = r.Int("seats", 1, MaxSeats, required: !r.Has("pieces"));
        var (cells, direction) = ReadShape(r);
        var axis = r.Enum<AxisLock>("axis");
        var ice = r.Int("ice", 0, MaxIce);
        var panels = r.Enum<DoorState>("panels");
        var carries = r.Text("carries");
        // The replacement takes over the vehicle's own length unless it gives one; 1 stands in
        // when the cells could not be read.
        var replacement = ReadReplacement(r, cells?.Count ?? 1);

        if (pieces is { Count: > 0 })
        {
            // Pieces decide the seats: 3 and 5 make 8, so "seats" may be left out or be 8, while
            // 10 is a fault. The sum needs its own limit because 8 pieces of 64 seats would come
            // to 512.
            var sum = pieces.Sum(p => p.Seats);
            if (seats != null && seats != sum) r.Fault($"has seats {seats} but its pieces have {sum} seats");
            if (sum > MaxSeats) r.Fault($"has {sum} seats in its pieces; at most {MaxSeats} are allowed");
            seats = sum;
            // A colour given for the vehicle wins over that of its first piece.
            color ??= pieces[0].Color;
        }
        // Null and empty differ here: empty cells mean a carried vehicle and empty pieces an
        // ordinary one, while null means the field was unusable.
        if (id == null || color == null || seats == null || cells == null || pieces == null) return null;
        return new VehicleTemplate
        {
            Id = id,
            Color = color.Value,
            Cells = cells,
            Direction = direction,
            Axis = axis ?? DefaultAxis(cells),
            Seats = seats.Value,
            Ice = ice ?? 0,
            LimitedMode = r.Has("panels"),
            PanelsOpen = panels == DoorState.Open,
            Pieces = pieces,
            Carries = carries,
            Replacement = replacement,
        };
    }

    /// <summary>Along the body for a straight vehicle of two cells or more; free otherwise.</summary>
    private static AxisLock DefaultAxis(List<Cell> cells)
    {
        // Covers a carried vehicle without cells too, for which the indexing below would throw.
        if (cells.Count < 2) return AxisLock.Free;
        // Cells (1,2), (2,2), (3,2) share a row and give Horizontal; an L shape matches neither
        // test and ends as Free.
        if (cells.All(c => c.Row == cells[0].Row)) return AxisLock.Horizontal;
        if (cells.All(c => c.Col == cells[0].Col)) return AxisLock.Vertical;
        return AxisLock.Free;
    }

    /// <summary>The covered cells from "anchor" + "length" + "direction" or from "cells"; none for a carried vehicle.</summary>
    private (List<Cell>? Cells, BoardDirection Direction) ReadShape(JsonObjectReader r)
    {
        var direction = r.Enum<BoardDirection>("direction");
        // When both forms are given, cells are used and ReadCellList reports the clash.
        var (cells, dir) = r.Has("cells") ? ReadCellList(r, direction) : ReadAnchor(r, direction);
        // A bad direction was reported already; the other shape fields were still read so they raise nothing more.
        return r.Has("direction") && direction == null ? (null, dir) : (cells, dir);
    }

    private static (List<Cell>? Cells, BoardDirection Direction) ReadCellList(JsonObjectReader r, BoardDirection? direction)
    {
        if (r.Has("anchor")) r.Fault("gives both cells and anchor; use one of them");
        if (r.Has("length")) r.Fault("gives length with cells; length goes with anchor");
        // These two reads discard their values and only mark the fields as asked for; otherwise
        // Finish would call them unknown on top of the faults above.
        r.Element("anchor");
        r.Element("length");
        var cells = r.Cells("cells", MaxVehicleLength);
        if (cells == null) return (null, BoardDirection.Up);
        if (cells.Count == 0)
        {
            r.Fault("has an empty list of cells");
            return (null, BoardDirection.Up);
        }
        for (var i = 0; i < cells.Count; i++)
        {
            // IndexOf finds the first equal cell, so a different index means that this one is a
            // repeat.
            if (cells.IndexOf(cells[i]) != i)
            {
                r.Fault($"covers cell {cells[i]} twice");
                return (null, BoardDirection.Up);
            }
            // Each cell must touch an earlier one, so order matters: (0,0), (2,0), (1,0) is
            // refused at (2,0) although the three form a line.
            if (i > 0 && !cells.Take(i).Any(c => c.IsNextTo(cells[i])))
            {
                r.Fault($"has cell {cells[i]} apart from the cells before it; a vehicle's cells must touch");
                return (null, BoardDirection.Up);
            }
        }
        // With two cells or more the loop has already shown that the second touches the first, so
        // the body has a direction: (2,3) then (2,2) gives Down. A single cell has none and takes
        // the given direction, or Up.
        var body = cells.Count > 1 ? cells[0].DirectionTo(cells[1]) : null;
        if (body != null && direction != null && direction != body)
            r.Fault($"has direction {direction} but its second cell lies {body} of its anchor");
        // The cells are returned even after a direction clash; List drops the vehicle because the
        // fault count rose.
        return (cells, body ?? direction ?? BoardDirection.Up);
    }

    /// <summary>Anchor + length + direction; no anchor (and no cells) means a carried vehicle.</summary>
    private static (List<Cell>? Cells, BoardDirection Direction) ReadAnchor(JsonObjectReader r, BoardDirection? direction)
    {
        var dir = direction ?? BoardDirection.Up;
        // Read before the anchor is looked for, so a length without an anchor gets the fault below
        // and not an unknown field as well.
        var length = r.Int("length", 1, MaxVehicleLength);
        if (!r.Has("anchor"))
        {
            if (r.Has("length")) r.Fault("gives length without an anchor");
            // An empty list, not null, since a carried vehicle covers no cells of its own.
            return (new List<Cell>(), dir);
        }
        var anchor = r.Cell("anchor");
        // A length that was given but could not be used must not fall back to 1, so it is told
        // apart from an absent one with Has.
        if (anchor == null || (r.Has("length") && length == null)) return (null, dir);
        // The body runs from the anchor in the given direction: anchor (2,1), length 3 and Right
        // give (2,1), (3,1), (4,1). Nothing here keeps the cells inside the grid.
        return (Enumerable.Range(0, length ?? 1).Select(i => anchor.Value.Step(dir, i)).ToList(), dir);
    }

    private List<BusPieceTemplate>? ReadPieces(JsonObjectReader r)
    {
        var items = r.Array("pieces", MaxPieces);
        // Without the field the result is an empty list, which ReadVehicle takes as an ordinary
        // vehicle; null makes it leave the vehicle out.
        if (items == null) return r.Has("pieces") ? null : new List<BusPieceTemplate>();
        if (items.Length == 0)
        {
            r.Fault("has an empty list of pieces");
            return null;
        }
        var pieces = new List<BusPieceTemplate>();
        for (var i = 0; i < items.Length; i++)
        {
            if (items[i].ValueKind != JsonValueKind.Object)
            {
                r.Fault($"has piece #{i + 1} {JsonObjectReader.Show(items[i])}; it must be an object");
                return null;
            }
            // Built on the owner's current name, so with an id the fault reads "vehicle v3 piece
            // #2".
            var piece = new JsonObjectReader(items[i], $"{r.Owner} piece #{i + 1}", faults);
            var color = piece.Color("color", required: true);
            var seats = piece.Int("seats", 1, MaxSeats, required: true);
            // Comes before the return below so that unknown fields of a bad piece are still
            // reported.
            piece.Finish();
            if (color == null || seats == null) return null;
            pieces.Add(new BusPieceTemplate(color.Value, seats.Value));
        }
        return pieces;
    }

    /// <summary>
    /// The replacement is optional and so is its split into pieces, but its seats are required.
    /// Null is returned both when there is none and when it could not be read; the faults tell List
    /// which it was.
    /// </summary>
    private ReplacementTemplate? ReadReplacement(JsonObjectReader parent, int originalLength)
    {
        var r = Object(parent, "replacement", $"{parent.Owner} replacement");
        if (r == null) return null;
        var seats = r.Int("seats", 1, MaxSeats, required: true);
        var length = r.Int("length", 1, MaxVehicleLength);
        var pieceSeats = new List<int>();
        var items = r.Array("pieceSeats", MaxPieces);
        foreach (var item in items ?? [])
        {
            if (JsonObjectReader.TryInt(item, 1, MaxSeats, out var n)) pieceSeats.Add(n);
            else r.Fault($"has a piece seat count {JsonObjectReader.Show(item)}; it must be a whole number from 1 to {MaxSeats}");
        }
        // The split has to add up: 10 seats with pieces of 4 and 6 pass, with 4 and 5 they are a
        // fault. Without any pieces there is nothing to compare.
        if (pieceSeats.Count > 0 && seats != null && pieceSeats.Sum() != seats)
            r.Fault($"has seats {seats} but its pieces have {pieceSeats.Sum()} seats");
        r.Finish();
        if (seats == null) return null;
        return new ReplacementTemplate { Seats = seats.Value, Length = length ?? originalLength, PieceSeats = pieceSeats };
    }

    /// <summary>A carried vehicle learns its carrier from the carrier's "carries".</summary>
    private static List<VehicleTemplate> SetCarriers(List<VehicleTemplate> vehicles)
    {
        // Needs the complete list, because a carrier may stand before or after the vehicle it
        // carries. If two vehicles name the same one, the first in the list becomes its carrier,
        // and a vehicle naming itself gets none.
        for (var i = 0; i < vehicles.Count; i++)
        {
            var carrier = vehicles.FirstOrDefault(v => v.Carries == vehicles[i].Id && v != vehicles[i]);
            // The copy keeps Id and Carries, so replacing entries during the loop does not disturb
            // later searches. It is a new object without an entry in names, so refer to a vehicle
            // by its Id and not through NameOf.
            if (carrier != null) vehicles[i] = vehicles[i] with { CarriedBy = carrier.Id };
        }
        return vehicles;
    }

    /// <summary>
    /// Common to keys, ropes and scissors, which have the same fields; make builds the right
    /// record. The vehicle is only a text at this point, and whether it exists is not looked up
    /// here.
    /// </summary>
    private T? ReadRider<T>(JsonObjectReader r, string kind, Func<string?, string, ItemType, T> make) where T : class
    {
        var id = ReadId(r, kind, required: false);
        var vehicle = r.Text("vehicle", required: true);
        var color = r.Color("color", required: true);
        return vehicle == null || color == null ? null : make(id, vehicle, color.Value);
    }

    private BombTemplate? ReadBomb(JsonObjectReader r)
    {
        var id = ReadId(r, "bomb", required: false);
        var vehicle = r.Text("vehicle", required: true);
        var kind = r.Enum<BombKind>("kind", required: true);
        // The count starts at 1, so a bomb cannot begin already run down, and its unit depends on
        // the kind.
        var count = r.Int("count", 1, MaxBombCount, required: true);
        return vehicle == null || kind == null || count == null ? null : new BombTemplate(id, vehicle, kind.Value, count.Value);
    }

    /// <summary>Links written with more than two vehicle ids; left out of the level, the validator names them.</summary>
    public List<(string Name, IReadOnlyList<string> Ids)> LongLinks { get; } = new();

    /// <summary>
    /// Tests what an id in a plain list must be, before its text is read and trimmed.
    /// </summary>
    private static bool IsId(JsonElement e) => e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString());

    /// <summary>Joined pairs are written as ["v1", "v2"].</summary>
    private List<JoinedPairTemplate> ReadJoined(JsonObjectReader level)
    {
        var result = new List<JoinedPairTemplate>();
        // Entries are arrays rather than objects, so List cannot read them and this loop does the
        // naming and fault reporting itself.
        var items = level.Array("joined", MaxObjects);
        for (var i = 0; i < (items?.Length ?? 0); i++)
        {
            var e = items![i];
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2
                && e[0].ValueKind == JsonValueKind.String && e[1].ValueKind == JsonValueKind.String
                && !string.IsNullOrWhiteSpace(e[0].GetString()) && !string.IsNullOrWhiteSpace(e[1].GetString()))
            {
                var pair = new JoinedPairTemplate(e[0].GetString()!.Trim(), e[1].GetString()!.Trim());
                result.Add(pair);
                // A pair has no id of its own, so its place in the file is its only name. Three
                // ids or more go to LongLinks without a fault here, while a single id or an entry
                // that is not a text is a fault at once.
                names[pair] = $"joined pair #{i + 1}";
            }
            else if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() > 2 && e.EnumerateArray().All(IsId))
                LongLinks.Add(($"joined pair #{i + 1}", e.EnumerateArray().Select(v => v.GetString()!.Trim()).ToList()));
            else
                faults.Add($"joined pair #{i + 1} is {JsonObjectReader.Show(e)}; it must be two vehicle ids, like [\"v1\", \"v2\"]");
        }
        return result;
    }

    private List<string> ReadGuide(JsonObjectReader level)
    {
        // Steps keep the order of the file. Whether each id belongs to a vehicle is not checked
        // here.
        var result = new List<string>();
        var items = level.Array("guide", MaxObjects);
        for (var i = 0; i < (items?.Length ?? 0); i++)
        {
            if (IsId(items![i])) result.Add(items[i].GetString()!.Trim());
            else faults.Add($"guide step #{i + 1} is {JsonObjectReader.Show(items[i])}; it must be a vehicle id, like \"v1\"");
        }
        return result;
    }

    private ColoredPathTemplate? ReadPath(JsonObjectReader r)
    {
        var id = ReadId(r, "path", required: false);
        var color = r.Color("color", required: true);
        var cells = NonEmptyCells(r);
        return color == null || cells == null ? null : new ColoredPathTemplate(id, color.Value, cells);
    }

    private RewardedAreaTemplate? ReadArea(JsonObjectReader r)
    {
        var id = ReadId(r, "rewarded area", required: false);
        var cells = NonEmptyCells(r);
        return cells == null ? null : new RewardedAreaTemplate(id, cells);
    }

    private static List<Cell>? NonEmptyCells(JsonObjectReader r)
    {
        // The limit is 50 times 50, so 2500 entries, enough to cover the largest grid once.
        var cells = r.Cells("cells", MaxGridSide * MaxGridSide, required: true);
        // A null list does not match this pattern and is passed on as null, so a missing or faulty
        // list is not also called empty.
        if (cells is { Count: 0 })
        {
            r.Fault("has an empty list of cells");
            return null;
        }
        return cells;
    }
}

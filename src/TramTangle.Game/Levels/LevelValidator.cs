/*
 * Cross-checks an already read level and adds a readable message to the shared fault list for each
 * contradiction it finds, without changing the level or stopping at the first fault. Check is the
 * only entry point and runs the private checks in a fixed order. The template supplies the
 * objects, while the reader supplies their display names, the ids declared in the file and whether
 * the grid size is known. The cell check leaves behind a map of held cells that the station check
 * reads later, so those two must keep their order. Colours of ropes, scissors, keys and seats are
 * matched by counting or searching the template's lists.
 */
using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>
/// The checks between the objects of a read level: ids, cells on the board, overlaps, station
/// exits, references between objects, and whether every passenger can find a seat.
/// </summary>
internal sealed class LevelValidator(LevelTemplate level, LevelReader reader, FaultList faults)
{
    /// <summary>
    /// Maps a held cell to the label used in messages. Block fills it, and the first holder of a
    /// cell keeps it. It stays empty when the grid is unknown, because CheckCells is then skipped.
    /// </summary>
    private readonly Dictionary<Cell, string> blocked = new();

    /// <summary>
    /// Runs every check. When reading already found faults, some objects are missing from the
    /// template, so the checks that count what is absent (seats of a colour, a key for a lock,
    /// scissors for a rope) are left for the next load rather than reporting false faults.
    /// </summary>
    public void Check()
    {
        // Taken before the first check, because the checks add to the same list. Read any later, a
        // mere duplicate id would switch off the counting checks.
        var complete = faults.Count == 0;
        CheckIds();
        // Must run before CheckStations, which looks up exits in the map of held cells filled
        // here.
        if (reader.GridKnown) CheckCells();
        CheckStations();
        CheckVehicles();
        if (complete) CheckSeats();
        CheckKeys(complete);
        CheckRopes(complete);
        if (complete) RopeChecks.ScissorsHaveARope(level, reader, faults);
        CheckRiders();
        CheckBombs();
        CheckJoined();
        CheckGuide();
        if (complete) ColoredPathChecks.Check(level, reader, faults);
        CheckLinkSizes();
    }

    /// <summary>
    /// Ids of all kinds the reader lists share one set, compared by exact case. The first owner
    /// stays recorded, so a third use is also reported against the first.
    /// </summary>
    private void CheckIds()
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (id, owner) in reader.Ids)
        {
            if (seen.TryGetValue(id, out var first)) faults.Add($"{owner} has the same id as {first}");
            else seen[id] = owner;
        }
    }

    private string Size => $"{level.Width}x{level.Height} grid";

    /// <summary>
    /// Adds the fault itself, so a caller only needs the result to decide whether to go on with the
    /// cell.
    /// </summary>
    private bool Inside(Cell cell, string owner)
    {
        if (level.Contains(cell)) return true;
        faults.Add($"{owner} has cell {cell} outside the {Size}");
        return false;
    }

    /// <summary>Stones, obstacles and rewarded areas first (they hold cells for good), then the vehicles.</summary>
    private void CheckCells()
    {
        foreach (var stone in level.Stones) Block(stone, "a stone", "stone");
        foreach (var obstacle in level.Obstacles) Block(obstacle, "an obstacle", "obstacle");
        for (var i = 0; i < level.RewardedAreas.Count; i++)
        {
            var area = level.RewardedAreas[i];
            var name = reader.NameOf(area);
            // The null makes Block word its messages around the area's own name, since an area can
            // hold several cells, while a stone or obstacle is identified by its single cell.
            foreach (var cell in area.Cells) Block(cell, name, null);
        }
        for (var i = 0; i < level.Paths.Count; i++)
        {
            var path = level.Paths[i];
            // Path cells are only tested against the board. They are not entered as held, so a
            // vehicle, stone or exit may share a cell with a path.
            foreach (var cell in path.Cells) Inside(cell, reader.NameOf(path));
        }
        // Kept apart from the held cells so that CheckStations does not see vehicles: a vehicle
        // standing on a station's exit is no fault.
        var taken = new Dictionary<Cell, string>();
        foreach (var vehicle in level.Vehicles)
        {
            foreach (var cell in vehicle.Cells)
            {
                if (!Inside(cell, "vehicle " + vehicle.Id)) continue;
                // The first vehicle on a cell keeps it, and later ones are reported against it. A
                // vehicle on a held cell is not entered here, so two vehicles on one stone are
                // each reported against the stone.
                if (taken.TryGetValue(cell, out var other)) faults.Add($"vehicle {other} overlaps {vehicle.Id} at cell {cell}");
                else if (blocked.TryGetValue(cell, out var thing)) faults.Add($"vehicle {vehicle.Id} overlaps {thing} at cell {cell}");
                else taken[cell] = vehicle.Id;
            }
        }
    }

    /// <summary>Marks a cell as held by a stone, obstacle or rewarded area (named "a stone", "rewarded area a1").</summary>
    private void Block(Cell cell, string name, string? single)
    {
        // An outside cell is reported and not stored, so the map holds only cells of the board.
        if (!level.Contains(cell))
        {
            faults.Add(single != null ? $"the {single} at {cell} is outside the {Size}" : $"{name} has cell {cell} outside the {Size}");
            return;
        }
        // An equal label means a repeat: the second stone at (2, 3) finds "a stone" already there
        // and is "listed twice", whereas an obstacle there finds a different label and is an
        // overlap.
        if (!blocked.TryGetValue(cell, out var other)) blocked[cell] = name;
        else if (other == name) faults.Add(single != null ? $"the {single} at {cell} is listed twice" : $"{name} lists cell {cell} twice");
        else faults.Add($"{(single != null ? $"the {single} at {cell}" : name)} overlaps {other} at cell {cell}");
    }

    private void CheckStations()
    {
        // Keyed by exit and facing together, so two stations may share an exit cell as long as
        // they face different ways.
        var places = new Dictionary<(Cell, BoardDirection), string>();
        foreach (var station in level.Stations)
        {
            var name = "station " + station.Id;
            // The chain gives at most one fault about the exit, and each test relies on those
            // before it. The last test reads the label text: an exit may lie in a rewarded area,
            // so changing how those labels begin would change the result.
            if (reader.GridKnown && !level.Contains(station.Exit))
                faults.Add($"{name} has its exit {station.Exit} outside the {Size}");
            else if (reader.GridKnown && !OnEdge(station.Exit))
                faults.Add($"{name} has its exit {station.Exit} inside the board; an exit must be a cell on the board edge");
            else if (reader.GridKnown && level.Contains(station.StandingCell))
                faults.Add($"{name} at {station.Exit} faces {station.Facing}, not into the board; it may face {string.Join(" or ", InwardFacings(station.Exit))}");
            else if (blocked.TryGetValue(station.Exit, out var thing) && !thing.StartsWith("rewarded area", StringComparison.Ordinal))
                faults.Add($"{name} has its exit {station.Exit} under {thing}");
            // Independent of the chain above and of the grid, so a station can get this fault as
            // well as one about its exit.
            if (!places.TryAdd((station.Exit, station.Facing), name))
                faults.Add($"{name} stands where {places[(station.Exit, station.Facing)]} stands (exit {station.Exit} facing {station.Facing})");
        }
    }

    /// <summary>
    /// Only meaningful for a cell already known to be on the board: column 0 with a row far outside
    /// would also pass.
    /// </summary>
    private bool OnEdge(Cell c) => c.Col == 0 || c.Row == 0 || c.Col == level.Width - 1 || c.Row == level.Height - 1;

    /// <summary>
    /// A facing points inward when one step backwards from the exit leaves the board. A corner cell
    /// can therefore offer more than one, which is why the message joins them with "or".
    /// </summary>
    private IEnumerable<BoardDirection> InwardFacings(Cell exit) =>
        Enum.GetValues<BoardDirection>().Where(d => !level.Contains(exit.Step(d, -1)));

    private void CheckVehicles()
    {
        // Maps a carried vehicle's id to the first vehicle found carrying it.
        var carriers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var vehicle in level.Vehicles)
        {
            var name = "vehicle " + vehicle.Id;
            if (vehicle.Carries != null)
            {
                var carried = level.FindVehicle(vehicle.Carries);
                if (vehicle.Carries == vehicle.Id) faults.Add($"{name} carries itself");
                else if (carried == null)
                {
                    // An id that was declared but is absent from the template is passed over, so a
                    // vehicle that could not be read is not also called unknown.
                    if (!reader.DeclaredVehicles.Contains(vehicle.Carries)) faults.Add($"{name} carries unknown vehicle {vehicle.Carries}");
                }
                else if (!carriers.TryAdd(carried.Id, vehicle.Id))
                    faults.Add($"vehicle {carried.Id} is carried by both {carriers[carried.Id]} and {vehicle.Id}");
                else if (carried.Carries != null) faults.Add($"{name} carries {carried.Id}, which carries a vehicle itself");
            }
            // Cells, pieces, panels and a replacement are each tested separately, so one carried
            // vehicle can get several faults. A vehicle that is not carried must have at least one
            // cell.
            if (vehicle.IsCarried)
            {
                if (vehicle.Cells.Count > 0) faults.Add($"{name} rides on {vehicle.CarriedBy} and must not have cells of its own");
                if (vehicle.IsBusPieceMode) faults.Add($"{name} rides on {vehicle.CarriedBy} and cannot have pieces");
                if (vehicle.LimitedMode) faults.Add($"{name} rides on {vehicle.CarriedBy} and cannot have panels");
                if (vehicle.Replacement != null) faults.Add($"{name} rides on {vehicle.CarriedBy} and cannot be picked up for a replacement");
            }
            else if (vehicle.Cells.Count == 0)
                faults.Add($"{name} has no cells (give anchor or cells) and no vehicle carries it");
            if (vehicle.Replacement is { } r)
            {
                // A replacement needs one seat count per piece: 2 counts for 3 pieces is a fault.
                // Without piece mode the list must be empty.
                if (vehicle.IsBusPieceMode && r.PieceSeats.Count != vehicle.Pieces.Count)
                    faults.Add($"{name} replacement has {r.PieceSeats.Count} piece seat counts for {vehicle.Pieces.Count} pieces");
                else if (!vehicle.IsBusPieceMode && r.PieceSeats.Count > 0)
                    faults.Add($"{name} replacement has piece seats but {vehicle.Id} has no pieces");
            }
        }
    }

    /// <summary>Every passenger of a colour needs a seat of that colour somewhere, or the level can never be won.</summary>
    private void CheckSeats()
    {
        foreach (var color in Enum.GetValues<ItemType>())
        {
            // Compares totals over the whole level, not the order of play. With 12 passengers of a
            // colour and vehicles seating 4, 4 and 2 of it, 10 is less than 12 and the colour is
            // reported once.
            var passengers = level.Stations.Sum(s => s.Passengers.Count(p => p == color));
            if (passengers == 0) continue;
            var seats = level.Vehicles.Sum(v => v.SeatsOf(color));
            if (seats < passengers)
                faults.Add($"the level has {passengers} {color} passengers but only {seats} {color} seats; some can never be seated");
        }
    }

    /// <summary>
    /// False means the vehicle is not in the template, not that a fault was added: a declared but
    /// unread vehicle returns false silently.
    /// </summary>
    private bool KnownVehicle(string owner, string vehicle)
    {
        if (level.FindVehicle(vehicle) != null) return true;
        if (!reader.DeclaredVehicles.Contains(vehicle)) faults.Add($"{owner} rides on unknown vehicle {vehicle}");
        return false;
    }

    private void CheckKeys(bool complete)
    {
        for (var i = 0; i < level.Keys.Count; i++)
        {
            var key = level.Keys[i];
            var name = reader.NameOf(key);
            // Called only for the fault it may add; the colour check below does not need the
            // vehicle.
            KnownVehicle(name, key.Vehicle);
            if (complete && !level.Stations.Any(s => s.Lock == key.Color)) faults.Add($"{name} is {key.Color} but no station has a {key.Color} lock");
        }
        foreach (var station in level.Stations)
        {
            // The reverse of the test above: there a key lacks its lock, here a lock lacks its
            // key.
            if (complete && station.Lock is { } color && !level.Keys.Any(k => k.Color == color))
                faults.Add($"station {station.Id} has a {color} lock but no key is {color}");
        }
    }

    /// <summary>Each pair of scissors cuts one rope of its colour, so every rope needs its own pair.</summary>
    private void CheckRopes(bool complete)
    {
        for (var i = 0; i < level.Ropes.Count; i++)
        {
            var rope = level.Ropes[i];
            var name = reader.NameOf(rope);
            KnownVehicle(name, rope.Vehicle);
            // Counts ropes of this colour up to and including this one, so only the surplus is
            // reported. With 3 ropes and 2 scissors the counts run 1, 2, 3, and just the third
            // rope gets a fault.
            var ropesSoFar = level.Ropes.Take(i + 1).Count(r => r.Color == rope.Color);
            if (complete && level.Scissors.Count(s => s.Color == rope.Color) < ropesSoFar)
                faults.Add($"{name} ({rope.Color}) on {rope.Vehicle} has no {rope.Color} scissors left to cut it");
        }
        for (var i = 0; i < level.Scissors.Count; i++)
        {
            var scissors = level.Scissors[i];
            var name = reader.NameOf(scissors);
            if (!KnownVehicle(name, scissors.Vehicle)) continue;
            // Such scissors would be tied down by the rope they must cut. With another rope of the
            // colour in the level the count is not 1, and nothing is reported.
            if (level.Ropes.Any(r => r.Vehicle == scissors.Vehicle && r.Color == scissors.Color) && level.Ropes.Count(r => r.Color == scissors.Color) == 1)
                faults.Add($"{name} ride on {scissors.Vehicle}, the vehicle their only {scissors.Color} rope ties down");
        }
    }

    private void CheckRiders()
    {
        // Reports bombs on unknown vehicles, which lets CheckBombs skip them without a message.
        for (var i = 0; i < level.Bombs.Count; i++) KnownVehicle(reader.NameOf(level.Bombs[i]), level.Bombs[i].Vehicle);
    }

    /// <summary>A bomb finds its vehicle by looking straight down: only a vehicle standing on the
    /// board can be under it, and one bomb per vehicle keeps every number readable.</summary>
    private void CheckBombs()
    {
        var first = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var bomb in level.Bombs)
        {
            if (level.FindVehicle(bomb.Vehicle) is not { } vehicle) continue;
            var name = reader.NameOf(bomb);
            // Tested first, so bombs on a carried vehicle are each reported for that and never
            // enter the map of first bombs.
            if (vehicle.IsCarried)
                faults.Add($"{name} rides on {vehicle.Id}, which rides on {vehicle.CarriedBy}: a bomb needs a vehicle of the board under it");
            else if (first.TryGetValue(vehicle.Id, out var other))
                faults.Add($"{name} rides on {vehicle.Id} with {other}; their numbers would cover each other");
            else first[vehicle.Id] = name;
        }
    }

    private void CheckGuide()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in level.Guide)
        {
            // A repeated id gets only this fault, so an unknown or carried vehicle named twice is
            // not described twice.
            if (!seen.Add(id)) faults.Add($"guide names {id} a second time");
            else if (level.FindVehicle(id) is { IsCarried: true } carried) faults.Add($"guide names {id}, which rides on {carried.CarriedBy}");
            else if (level.FindVehicle(id) == null && !reader.DeclaredVehicles.Contains(id)) faults.Add($"guide names unknown vehicle {id}");
        }
    }

    private void CheckJoined()
    {
        var pairs = new HashSet<(string, string)>();
        for (var i = 0; i < level.Joined.Count; i++)
        {
            var pair = level.Joined[i];
            var name = reader.NameOf(pair);
            // Skips the remaining tests, which would otherwise look up the same id twice.
            if (pair.First == pair.Second)
            {
                faults.Add($"{name} joins {pair.First} to itself");
                continue;
            }
            foreach (var id in new[] { pair.First, pair.Second })
            {
                var vehicle = level.FindVehicle(id);
                if (vehicle == null)
                {
                    if (!reader.DeclaredVehicles.Contains(id)) faults.Add($"{name} names unknown vehicle {id}");
                }
                else if (vehicle.IsCarried) faults.Add($"{name} names {id}, which rides on {vehicle.CarriedBy}");
            }
            // Puts the smaller id first, so a pair written as (b, a) gives the same key as (a, b)
            // and counts as a repeat. Pairs that merely share a vehicle, such as (a, b) and (b,
            // c), have different keys and are accepted.
            var key = string.CompareOrdinal(pair.First, pair.Second) < 0 ? (pair.First, pair.Second) : (pair.Second, pair.First);
            if (!pairs.Add(key)) faults.Add($"{name} joins {pair.First} and {pair.Second} a second time");
        }
    }

    /// <summary>A link holds two vehicles; a longer chain is written as pairs that share a vehicle.</summary>
    private void CheckLinkSizes()
    {
        // Limits both the listed ids and the suggested pairs.
        const int shown = 6;
        foreach (var (name, ids) in reader.LongLinks)
        {
            // A long list in a file is named by its first few ids.
            var listed = string.Join(", ", ids.Take(shown)) + (ids.Count > shown ? ", ..." : "");
            // Pairs each id with its successor, and Zip stops at the shorter list. Ids a, b, c
            // give [a, b] and [b, c]; 8 ids give 5 pairs, from the first 6 only.
            var pairs = string.Join(", ", ids.Take(shown).Zip(ids.Skip(1).Take(shown - 1), (a, b) => $"[\"{a}\", \"{b}\"]"));
            faults.Add($"{name} links {ids.Count} vehicles ({listed}); a link joins at most 2: give them as pairs, like {pairs}");
        }
    }
}

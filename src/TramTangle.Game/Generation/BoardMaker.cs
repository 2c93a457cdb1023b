/*
 * One call to Make turns a recipe and a random source into a complete level template, or null as
 * soon as a step finds no room or no fitting bus. A fresh instance serves each attempt, because
 * the grid of taken cells and the set of exits fill up as Build goes. Build places stops, then
 * buses, then derives the passenger queues from where the buses ended up, and only then adds
 * stones, locks, ropes, ice, bombs and paths. Each step draws from the same random source, so
 * reordering or adding draws changes every later choice.
 */
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Generation;

/// <summary>
/// Builds one candidate board of a recipe from a random source. Boards are built to be likely
/// solvable: every colour's passengers fill exactly its buses, each bus's passengers wait as one
/// run (or two) in the queues, and most buses stand on the line that leads to the stop holding
/// their passengers. Whether a board can really be won is for the solver to say.
/// </summary>
internal sealed class BoardMaker
{
    private readonly LevelRecipe recipe;
    private readonly SeededRandom random;
    private readonly int width, height;
    /// <summary>
    /// Cells under a bus body or a stone, indexed by column then row. Exits are kept apart in their
    /// own set, and Free consults both.
    /// </summary>
    private readonly bool[,] taken;
    /// <summary>
    /// Cells where a stop opens. No bus or stone may be placed on one, and the set also stops two
    /// stops from sharing a cell.
    /// </summary>
    private readonly HashSet<Cell> exits = [];

    private BoardMaker(LevelRecipe recipe, SeededRandom random)
    {
        this.recipe = recipe;
        this.random = random;
        width = recipe.Columns;
        height = recipe.Rows;
        taken = new bool[width, height];
    }

    /// <summary>A candidate board, or null when this draw could not place everything.</summary>
    public static LevelTemplate? Make(LevelRecipe recipe, SeededRandom random, int id) => new BoardMaker(recipe, random).Build(id);

    /// <summary>
    /// Working record of one bus, changed step by step until Build copies it into a
    /// VehicleTemplate.
    /// </summary>
    private sealed class Bus
    {
        public required string Id;
        public required ItemType Color;
        public required VehicleSize Size;
        /// <summary>
        /// Index into the list of stops, not an id: PlaceBuses may change it to the stop whose line
        /// had room, and Build shifts it down when an earlier stop is dropped.
        /// </summary>
        public required int Home;
        public List<Cell> Cells = [];
        public bool Vertical;
        /// <summary>
        /// Set for joined buses and those put down anywhere. Such a bus gets no axis lock and its
        /// passengers may stand at any point of the queue.
        /// </summary>
        public bool Free;
        public int Ice;
    }

    /// <summary>
    /// Runs the steps in an order they depend on: queues need final bus places and homes, stones
    /// need the cells left over, and locks need the finished passenger lists. A null from here
    /// means only that this draw failed; another draw from the same recipe may succeed.
    /// </summary>
    private LevelTemplate? Build(int id)
    {
        var stations = PlaceStations(recipe.Stations.Draw(random));
        if (stations.Count == 0) return null;
        var count = recipe.Vehicles.Draw(random);
        // No more colours than buses, so that each chosen colour can have at least one bus.
        var colorCount = Math.Min(recipe.Colors.Draw(random), count);
        // A copy, so the shuffle leaves the recipe's own palette in its order.
        var palette = recipe.Palette.ToList();
        random.Shuffle(palette);
        var colors = palette.Take(colorCount).ToList();
        if (count < stations.Count) stations = stations.Take(count).ToList();

        // The first buses take one colour each and one stop each, so every chosen colour and every
        // stop is dealt a bus; the rest draw at random. With 5 buses, 3 colours and 2 stops, buses
        // 0 to 2 fix the colours and buses 0 and 1 the stops.
        var buses = new List<Bus>();
        for (var i = 0; i < count; i++)
            buses.Add(new Bus
            {
                Id = $"v{i + 1}",
                Color = i < colorCount ? colors[i] : random.Pick(colors),
                Size = random.Pick(recipe.Sizes),
                Home = i < stations.Count ? i : random.Below(stations.Count),
            });
        // Homes were dealt in bus order; shuffle who gets which so v1 is not always at s1.
        var homes = buses.Select(b => b.Home).ToList();
        random.Shuffle(homes);
        for (var i = 0; i < buses.Count; i++) buses[i].Home = homes[i];

        var joined = new List<JoinedPairTemplate>();
        // Has to come before the queues are built, since it fills in the cells and can move a bus
        // to another home.
        if (!PlaceBuses(buses, stations, recipe.Obstacles.Joined.Draw(random), joined)) return null;

        // Queues: a stop's buses that run along its line come in the order they stand, nearest first
        // (none can pass another); free buses come anywhere. A few neighbouring runs then swap.
        var queues = new List<List<(ItemType Color, int Count)>>();
        for (var s = 0; s < stations.Count; s++)
        {
            var exit = stations[s].Exit;
            var mine = buses.Where(b => b.Home == s).ToList();
            // Distance is counted in columns plus rows from the exit to the bus's closest cell.
            // With the exit at column 3, row 9, a bus on rows 6 and 7 of that column scores 2 and
            // one on rows 2 and 3 scores 6, so the first one's passengers lead.
            var queue = mine.Where(b => !b.Free).OrderBy(b => b.Cells.Min(c => Math.Abs(c.Col - exit.Col) + Math.Abs(c.Row - exit.Row)))
                .Select(b => (b.Color, b.Size.Seats)).ToList();
            foreach (var b in mine.Where(b => b.Free)) queue.Insert(random.Below(queue.Count + 1), (b.Color, b.Size.Seats));
            // One pass from the front, so a run that swaps can be carried on by the next swap: A,
            // B, C becomes B, A, C and then B, C, A if both chances hit.
            for (var i = 0; i + 1 < queue.Count; i++)
                if (random.Chance(recipe.Shuffle)) (queue[i], queue[i + 1]) = (queue[i + 1], queue[i]);
            queues.Add(queue);
        }
        // A stop whose buses all found room on other lines is left out.
        for (var s = stations.Count - 1; s >= 0; s--)
        {
            // The loop goes from the last stop to the first, so removing one does not shift those
            // still to be checked.
            if (queues[s].Count > 0) continue;
            if (stations.Count == 1) return null;
            // Gives the cell back, so a stone may now be placed there.
            exits.Remove(stations[s].Exit);
            stations.RemoveAt(s);
            queues.RemoveAt(s);
            // An empty queue means no bus has this home, so only higher indexes need to move. With
            // stop 1 of three removed, home 2 becomes 1 and home 0 stays.
            foreach (var b in buses.Where(b => b.Home > s)) b.Home--;
        }

        var stones = PlaceStones(recipe.Obstacles.Stones.Draw(random));
        if (stones == null) return null;

        // Ids are given after the empty stops are gone, so they run on without gaps. Each run is
        // spread into single passengers: a run of 4 becomes four equal entries, one for each seat
        // of its bus.
        var stationTemplates = stations.Select((s, i) => new StationTemplate
        {
            Id = $"s{i + 1}",
            Exit = s.Exit,
            Facing = s.Facing,
            Passengers = queues[i].SelectMany(run => Enumerable.Repeat(run.Color, run.Count)).ToList(),
        }).ToList();

        // Colours no bus has, the recipe's palette first and then the remaining item types. Ropes
        // use these so their colour does not match a bus while any are left.
        var unused = recipe.Palette.Concat(Enum.GetValues<ItemType>()).Distinct().Where(c => !colors.Contains(c)).ToList();
        var keys = new List<KeyTemplate>();
        if (!PlaceLocks(recipe.Obstacles.Locks.Draw(random), stationTemplates, buses, keys)) return null;
        var ropes = new List<RopeTemplate>();
        var scissors = new List<ScissorsTemplate>();
        if (!PlaceRopes(recipe.Obstacles.Ropes.Draw(random), buses, unused, ropes, scissors)) return null;
        // Works on the station list in place, as PlaceLocks does, so both must run before the
        // template is put together.
        PlaceIce(recipe.Obstacles.Ice.Draw(random), buses, stationTemplates);
        var bombs = PlaceBombs(recipe.Obstacles.Bombs.Draw(random), buses);
        if (bombs == null) return null;
        var paths = PlacePaths(recipe.Obstacles.Paths.Draw(random), buses);
        if (paths == null) return null;

        return new LevelTemplate
        {
            Id = id,
            Width = width,
            Height = height,
            GridOrigin = LevelTemplate.CentredOrigin(width, height),
            Time = 600,
            Stations = stationTemplates,
            Vehicles = buses.Select(b => new VehicleTemplate
            {
                Id = b.Id,
                Color = b.Color,
                Seats = b.Size.Seats,
                Cells = b.Cells,
                Direction = b.Vertical ? BoardDirection.Up : BoardDirection.Right,
                Axis = b.Free || b.Size.Length == 1 ? AxisLock.Free : b.Vertical ? AxisLock.Vertical : AxisLock.Horizontal,
                Ice = b.Ice,
            }).ToList(),
            Keys = keys,
            Ropes = ropes,
            Scissors = scissors,
            Bombs = bombs,
            Stones = stones,
            Joined = joined,
            Paths = paths,
        };
    }

    /// <summary>
    /// May return fewer stops than asked: it gives up after 20 tries for each one wanted, and Build
    /// goes on with what it got unless there are none.
    /// </summary>
    private List<(Cell Exit, BoardDirection Facing)> PlaceStations(int count)
    {
        var result = new List<(Cell, BoardDirection)>();
        for (var tries = 0; result.Count < count && tries < count * 20; tries++)
        {
            // Weights the four edges: of the 20 values, 9 give the last row, 4 the first column, 4
            // the last column and 3 row 0. Each stop faces into the board.
            var side = random.Below(20);
            (Cell exit, BoardDirection facing) = side switch
            {
                < 9 => (new Cell(random.Below(width), height - 1), BoardDirection.Down),
                < 13 => (new Cell(0, random.Between(1, height - 2)), BoardDirection.Right),
                < 17 => (new Cell(width - 1, random.Between(1, height - 2)), BoardDirection.Left),
                _ => (new Cell(random.Between(1, width - 2), 0), BoardDirection.Up),
            };
            if (!exits.Add(exit)) continue;
            result.Add((exit, facing));
        }
        return result;
    }

    /// <summary>
    /// The bounds are tested first, as the array lookup would throw for a cell off the board.
    /// </summary>
    private bool Free(Cell c) => c.Col >= 0 && c.Row >= 0 && c.Col < width && c.Row < height && !taken[c.Col, c.Row] && !exits.Contains(c);

    /// <summary>
    /// The anchor is the end with the lowest column or row. A vertical body of length 3 from column
    /// 2, row 3 covers rows 3, 4 and 5 of column 2.
    /// </summary>
    private static List<Cell> Body(Cell anchor, bool vertical, int length) =>
        Enumerable.Range(0, length).Select(i => vertical ? new Cell(anchor.Col, anchor.Row + i) : new Cell(anchor.Col + i, anchor.Row)).ToList();

    /// <summary>
    /// Does not check the cells; callers pass bodies that Free has already accepted.
    /// </summary>
    private void Take(Bus bus, List<Cell> cells, bool vertical)
    {
        bus.Cells = cells;
        bus.Vertical = vertical;
        foreach (var c in cells) taken[c.Col, c.Row] = true;
    }

    /// <summary>Every free place for a body: on the line through a stop's exit, or anywhere.</summary>
    private List<(List<Cell> Cells, bool Vertical)> Places(int length, (Cell Exit, BoardDirection Facing)? line)
    {
        var found = new List<(List<Cell>, bool)>();
        foreach (var vertical in new[] { true, false })
        {
            // A bus on a stop's line must lie along it: vertical for a stop facing up or down,
            // horizontal for the other two.
            if (line is { } l && vertical != (l.Facing is BoardDirection.Up or BoardDirection.Down)) continue;
            for (var col = 0; col < width; col++)
                for (var row = 0; row < height; row++)
                {
                    if (line is { } on && (vertical ? col != on.Exit.Col : row != on.Exit.Row)) continue;
                    var body = Body(new Cell(col, row), vertical, length);
                    if (body.All(Free)) found.Add((body, vertical));
                }
        }
        return found;
    }

    /// <summary>
    /// Takes cells as it goes and does not undo them, so after a false the whole board has to be
    /// given up.
    /// </summary>
    private bool PlaceBuses(List<Bus> buses, List<(Cell Exit, BoardDirection Facing)> stations, int pairs, List<JoinedPairTemplate> joined)
    {
        var order = buses.ToList();
        random.Shuffle(order);
        var placed = new HashSet<Bus>();
        // Joined pairs first: two buses of one length side by side, dragged as one.
        for (var p = 0; p < pairs; p++)
        {
            var a = order.FirstOrDefault(b => !placed.Contains(b));
            // The partner must have the same length, so that the two bodies lie flush side by
            // side.
            var b = a == null ? null : order.FirstOrDefault(x => x != a && !placed.Contains(x) && x.Size.Length == a.Size.Length);
            if (a == null || b == null) return false;
            var options = new List<(List<Cell>, List<Cell>, bool)>();
            foreach (var (cells, vertical) in Places(a.Size.Length, null))
            {
                // The partner's cells are the same body moved one column over, or one row over
                // when horizontal. Places has checked only the first body, so these need their own
                // test.
                var beside = cells.Select(c => vertical ? new Cell(c.Col + 1, c.Row) : new Cell(c.Col, c.Row + 1)).ToList();
                if (beside.All(Free)) options.Add((cells, beside, vertical));
            }
            if (options.Count == 0) return false;
            var (ca, cb, v) = random.Pick(options);
            Take(a, ca, v);
            Take(b, cb, v);
            a.Free = b.Free = true;
            placed.Add(a);
            placed.Add(b);
            joined.Add(new JoinedPairTemplate(a.Id, b.Id));
        }
        foreach (var bus in order.Where(b => !placed.Contains(b)))
        {
            if (random.Chance(recipe.Free))
            {
                if (!PlaceFree(bus)) return false;
                continue;
            }
            // The dealt home is tried first and the other stops follow in random order.
            var homes = Enumerable.Range(0, stations.Count).ToList();
            random.Shuffle(homes);
            homes.Remove(bus.Home);
            homes.Insert(0, bus.Home);
            var done = false;
            foreach (var home in homes)
            {
                var options = Places(bus.Size.Length, stations[home]);
                if (options.Count == 0) continue;
                var (cells, vertical) = random.Pick(options);
                Take(bus, cells, vertical);
                // The home follows the line the bus really stands on, so its passengers wait at
                // the stop it can reach.
                bus.Home = home;
                done = true;
                break;
            }
            // Every line is full: this one may be dragged anywhere instead.
            if (!done && !PlaceFree(bus)) return false;
        }
        return true;
    }

    private bool PlaceFree(Bus bus)
    {
        var anywhere = Places(bus.Size.Length, null);
        if (anywhere.Count == 0) return false;
        var (cells, vertical) = random.Pick(anywhere);
        Take(bus, cells, vertical);
        bus.Free = true;
        return true;
    }

    private List<Cell>? PlaceStones(int count)
    {
        var stones = new List<Cell>();
        for (var i = 0; i < count; i++)
        {
            // Listed afresh for each stone, so the one just placed is no longer offered.
            var free = AllCells().Where(Free).ToList();
            if (free.Count == 0) return null;
            var c = random.Pick(free);
            taken[c.Col, c.Row] = true;
            stones.Add(c);
        }
        return stones;
    }

    private IEnumerable<Cell> AllCells()
    {
        for (var row = 0; row < height; row++)
            for (var col = 0; col < width; col++)
                yield return new Cell(col, row);
    }

    /// <summary>
    /// Locks a stop in the colour of a key and hangs that key on a bus whose passengers wait at
    /// another stop. False when too few stops are open, or no colour or carrier is left.
    /// </summary>
    private bool PlaceLocks(int count, List<StationTemplate> stations, List<Bus> buses, List<KeyTemplate> keys)
    {
        var lockColors = new List<ItemType>();
        for (var i = 0; i < count; i++)
        {
            var open = Enumerable.Range(0, stations.Count).Where(s => !stations[s].IsLocked).ToList();
            // At least one stop stays open, or nothing could ever board first.
            if (open.Count < 2) return false;
            var s = random.Pick(open);
            // The first passenger's colour, if no earlier lock has it; otherwise a palette colour
            // not yet used by a lock. No two locks share a colour.
            var color = stations[s].Passengers[0];
            if (lockColors.Contains(color))
            {
                var others = recipe.Palette.Where(c => !lockColors.Contains(c)).ToList();
                if (others.Count == 0) return false;
                color = random.Pick(others);
            }
            // A bus carries at most one key, and not the key to the stop where its own passengers
            // wait.
            var carriers = buses.Where(b => b.Home != s && keys.All(k => k.Vehicle != b.Id)).ToList();
            if (carriers.Count == 0) return false;
            lockColors.Add(color);
            stations[s] = stations[s] with { Lock = color };
            keys.Add(new KeyTemplate($"k{i + 1}", random.Pick(carriers).Id, color));
        }
        return true;
    }

    /// <summary>
    /// Each rope ties one bus and puts scissors of the same colour on another. A bus gets at most
    /// one rope and one pair of scissors.
    /// </summary>
    private bool PlaceRopes(int count, List<Bus> buses, List<ItemType> unused, List<RopeTemplate> ropes, List<ScissorsTemplate> scissors)
    {
        for (var i = 0; i < count; i++)
        {
            var tied = buses.Where(b => ropes.All(r => r.Vehicle != b.Id)).ToList();
            if (tied.Count == 0) return false;
            var target = random.Pick(tied);
            var cutters = buses.Where(b => b != target && ropes.All(r => r.Vehicle != b.Id) && scissors.All(s => s.Vehicle != b.Id)).ToList();
            if (cutters.Count == 0) return false;
            // Once the unused colours run out, the palette is gone through in turn, so a rope may
            // then share a bus's colour.
            var color = unused.Count > i ? unused[i] : recipe.Palette[i % recipe.Palette.Count];
            ropes.Add(new RopeTemplate($"r{i + 1}", target.Id, color));
            scissors.Add(new ScissorsTemplate($"x{i + 1}", random.Pick(cutters).Id, color));
        }
        return true;
    }

    private void PlaceIce(int count, List<Bus> buses, List<StationTemplate> stations)
    {
        // The highest ice count, two less than the number of buses but kept from 1 to 3: 3 buses
        // give 1, 4 give 2, and 5 or more give 3.
        var most = Math.Max(1, Math.Min(3, buses.Count - 2));
        for (var i = 0; i < count; i++)
        {
            if (random.Chance(0.7))
            {
                // The same bus or stop can be drawn twice. The later count then replaces the
                // earlier, so fewer things may be iced than were asked for.
                var bus = random.Pick(buses);
                bus.Ice = random.Between(1, most);
            }
            else
            {
                var s = random.Below(stations.Count);
                stations[s] = stations[s] with { Ice = random.Between(1, most) };
            }
        }
    }

    private List<BombTemplate>? PlaceBombs(int count, List<Bus> buses)
    {
        var bombs = new List<BombTemplate>();
        for (var i = 0; i < count; i++)
        {
            var free = buses.Where(b => bombs.All(x => x.Vehicle != b.Id)).ToList();
            if (free.Count == 0) return null;
            var bus = random.Pick(free);
            // Half the bombs count completed buses, with a limit based on one less than the number
            // of buses; the others get a time that is a multiple of 5.
            bombs.Add(random.Chance(0.5)
                ? new BombTemplate($"b{i + 1}", bus.Id, BombKind.Completions, random.Between(1, Math.Max(1, buses.Count - 1)))
                : new BombTemplate($"b{i + 1}", bus.Id, BombKind.Timed, random.Between(4, 12) * 5));
        }
        return bombs;
    }

    private List<ColoredPathTemplate>? PlacePaths(int count, List<Bus> buses)
    {
        var paths = new List<ColoredPathTemplate>();
        for (var i = 0; i < count; i++)
        {
            var color = random.Pick(buses).Color;
            var horizontal = random.Chance(0.6);
            // At least 2 cells, and otherwise up to one short of the board's side in that
            // direction.
            var length = random.Between(2, Math.Max(2, (horizontal ? width : height) - 1));
            var cells = new List<Cell>();
            for (var tries = 0; tries < 30 && cells.Count == 0; tries++)
            {
                var start = horizontal
                    ? new Cell(random.Between(0, width - length), random.Between(1, height - 2))
                    : new Cell(random.Between(1, width - 2), random.Between(0, height - length));
                var line = Body(start, !horizontal, length);
                // Only exits and other paths are in the way. Buses and stones are not checked, so
                // a path may run beneath them.
                if (line.Any(c => exits.Contains(c) || paths.Any(p => p.Cells.Contains(c)))) continue;
                cells = line;
            }
            // Still empty after 30 tries, so the board is given up.
            if (cells.Count == 0) return null;
            paths.Add(new ColoredPathTemplate($"p{i + 1}", color, cells));
        }
        return paths;
    }
}

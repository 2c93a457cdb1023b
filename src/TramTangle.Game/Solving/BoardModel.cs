using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>
/// The fixed part of a level as the solver sees it: cells, vehicles with their shapes and seats,
/// stations with their queues, and what rides on the vehicles (keys, ropes, scissors, bombs,
/// joined pairs, coloured paths). Everything that changes in play lives in <see cref="BoardState"/>;
/// what follows from the number of completions (ice, barriers, locks, ropes, groups) is worked out
/// from the state rather than stored in it.
/// </summary>
public sealed class BoardModel
{
    public const int MaxVehicles = 64;
    public const int MaxPaths = 32;

    public LevelTemplate Level { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Cells no vehicle may stand on or cross: obstacles, stones, rewarded areas.</summary>
    internal readonly bool[] Blocked;

    internal readonly ModelVehicle[] Vehicles;
    internal readonly ModelStation[] Stations;
    internal readonly ModelPath[] Paths;

    /// <summary>No vehicle can take two colours at one stop: none has bus pieces or carries another.</summary>
    internal readonly bool OneColourPerStop;

    /// <summary>Cells some station looks at.</summary>
    internal readonly bool[] IsExit;

    /// <summary>Joined pairs by vehicle index.</summary>
    internal readonly (int A, int B)[] Pairs;

    /// <summary>Index of the first seat slot of each vehicle; a vehicle has one slot, or one per bus piece.</summary>
    internal readonly int[] SlotStart;
    internal readonly int SlotCount;

    /// <summary>
    /// For each vehicle, the stations (one bit each, the first 64) whose exit it could ever stand
    /// on: along its lane between fixed blockers for a vehicle locked to an axis, every station for
    /// a free one or one in a joined group (its group takes it anywhere), the carrier's for a carried one.
    /// </summary>
    internal readonly ulong[] Reach;

    /// <summary>Why the level is outside what the model covers; null when it is covered.</summary>
    public string? Unsupported { get; }

    /// <summary>Whether a timed bomb is on the board (the elapsed time then matters to a state).</summary>
    internal readonly bool HasTimedBomb;

    /// <summary>Vehicles carrying a key, scissors or a bomb: these only listen for their vehicle's
    /// completion from <see cref="SolverTiming.ArmedSeconds"/> on.</summary>
    internal readonly ulong Armed;

    private BoardModel(LevelTemplate level)
    {
        Level = level;
        Width = level.Width;
        Height = level.Height;
        Blocked = new bool[Width * Height];
        foreach (var c in level.Obstacles.Concat(level.Stones).Concat(level.RewardedAreas.SelectMany(a => a.Cells)))
            if (level.Contains(c)) Blocked[Index(c)] = true;

        var ids = level.Vehicles.Select((v, i) => (v.Id, i)).ToDictionary(p => p.Id, p => p.i, StringComparer.Ordinal);
        Vehicles = new ModelVehicle[level.Vehicles.Count];
        SlotStart = new int[Vehicles.Length];
        var slots = 0;
        for (var i = 0; i < Vehicles.Length; i++)
        {
            var t = level.Vehicles[i];
            var anchor = t.Anchor ?? new Cell(0, 0);
            var shape = t.Cells.Select(c => (c.Col - anchor.Col, c.Row - anchor.Row)).ToArray();
            var pieces = t.IsBusPieceMode ? t.Pieces.Select(p => (p.Color, p.Seats)).ToArray() : [(t.Color, t.Seats)];
            Vehicles[i] = new ModelVehicle
            {
                Id = t.Id,
                Color = t.Color,
                Seats = t.Seats,
                Pieces = pieces,
                BusPieces = t.IsBusPieceMode,
                Shape = shape,
                Start = t.Anchor is { } a ? Index(a) : -1,
                Axis = t.Axis,
                Ice = t.Ice,
                LimitedMode = t.LimitedMode,
                PanelsOpen = !t.LimitedMode || t.PanelsOpen,
                Carries = t.Carries is { } c && ids.TryGetValue(c, out var ci) ? ci : -1,
                CarriedBy = t.CarriedBy is { } b && ids.TryGetValue(b, out var bi) ? bi : -1,
            };
            SlotStart[i] = slots;
            slots += pieces.Length;
        }
        SlotCount = slots;

        Stations = level.Stations.Select(s => new ModelStation
        {
            Id = s.Id,
            Exit = Index(s.Exit),
            Passengers = s.Passengers.ToArray(),
            Lock = s.Lock,
            Ice = s.Ice,
            LimitedMode = s.LimitedMode,
            BarrierOpen = s.BarrierOpen,
        }).ToArray();

        IsExit = new bool[Width * Height];
        foreach (var st in Stations)
            if (st.Exit >= 0 && st.Exit < IsExit.Length) IsExit[st.Exit] = true;

        // Every key of a colour opens the last station locked in that colour.
        foreach (var key in level.Keys)
        {
            if (!ids.TryGetValue(key.Vehicle, out var v)) continue;
            var target = Array.FindLastIndex(Stations, s => s.Lock == key.Color);
            if (target >= 0) Stations[target].KeyVehicles.Add(v);
        }

        // Each rope stays until the scissors that claimed it ride away on a completed vehicle.
        // Scissors claim the first free rope of their colour, in vehicle order and then rope order.
        var ropes = level.Ropes.Select(r => (Vehicle: ids.GetValueOrDefault(r.Vehicle, -1), r.Color, CutBy: -1)).ToArray();
        foreach (var scissors in level.Scissors)
        {
            if (!ids.TryGetValue(scissors.Vehicle, out var sv)) continue;
            var best = -1;
            for (var r = 0; r < ropes.Length; r++)
            {
                if (ropes[r].Color != scissors.Color || ropes[r].CutBy >= 0 || ropes[r].Vehicle < 0) continue;
                if (best < 0 || ropes[r].Vehicle < ropes[best].Vehicle) best = r;
            }
            if (best >= 0) ropes[best].CutBy = sv;
        }
        foreach (var rope in ropes)
            if (rope.Vehicle >= 0) Vehicles[rope.Vehicle].Ropes.Add(rope.CutBy);

        foreach (var bomb in level.Bombs)
        {
            if (!ids.TryGetValue(bomb.Vehicle, out var v)) continue;
            Vehicles[v].Bomb = (bomb.Kind, bomb.Count);
            if (bomb.Kind == BombKind.Timed) HasTimedBomb = true;
        }

        foreach (var v in level.Keys.Select(k => k.Vehicle).Concat(level.Scissors.Select(x => x.Vehicle)).Concat(level.Bombs.Select(b => b.Vehicle)))
            if (ids.TryGetValue(v, out var i) && i < MaxVehicles) Armed |= 1UL << i;

        Pairs = level.Joined.Where(p => ids.ContainsKey(p.First) && ids.ContainsKey(p.Second))
            .Select(p => (ids[p.First], ids[p.Second])).ToArray();

        Paths = level.Paths.Select(p => new ModelPath
        {
            Color = p.Color,
            Cells = p.Cells.Where(level.Contains).Select(Index).ToArray(),
        }).ToArray();

        OneColourPerStop = Vehicles.All(v => !v.BusPieces && v.Carries < 0);
        Reach = new ulong[Vehicles.Length];
        for (var v = 0; v < Vehicles.Length; v++) Reach[v] = StationsInReach(v);

        Unsupported = FindUnsupported(level);
    }

    public static BoardModel From(LevelTemplate level) => new(level);

    private ulong StationsInReach(int v)
    {
        var mv = Vehicles[v];
        var all = ulong.MaxValue;
        // Stations past the 64th are not tracked: then every vehicle counts as reaching every station.
        if (Stations.Length > 64) return all;
        if (mv.CarriedBy >= 0) return mv.CarriedBy == v ? all : StationsInReach(mv.CarriedBy);
        if (mv.Axis == AxisLock.Free || mv.Start < 0 || Pairs.Any(p => p.A == v || p.B == v)) return all;
        var (dc, dr) = mv.Axis == AxisLock.Horizontal ? (1, 0) : (0, 1);
        ulong reach = 0;
        foreach (var sign in new[] { 1, -1 })
        {
            for (var k = 0; ; k++)
            {
                var cells = mv.Shape.Select(d => Offset(mv.Start, (d.dc + sign * k * dc, d.dr + sign * k * dr))).ToArray();
                if (cells.Any(c => c < 0 || Blocked[c])) break;
                for (var st = 0; st < Stations.Length && st < 64; st++)
                    if (cells.Contains(Stations[st].Exit)) reach |= 1UL << st;
            }
        }
        return reach;
    }

    private string? FindUnsupported(LevelTemplate level)
    {
        if (Vehicles.Length > MaxVehicles) return $"more than {MaxVehicles} vehicles";
        if (Paths.Length > MaxPaths) return $"more than {MaxPaths} coloured paths";
        if (Stations.Any(s => s.Passengers.Length > short.MaxValue)) return "a queue too long";
        return null;
    }

    internal int Index(Cell c) => c.Row * Width + c.Col;

    internal Cell CellAt(int index) => new(index % Width, index / Width);

    /// <summary>The cell index of a shape offset from an anchor, or -1 when it falls off the board.</summary>
    internal int Offset(int anchor, (int dc, int dr) d)
    {
        var col = anchor % Width + d.dc;
        var row = anchor / Width + d.dr;
        return col < 0 || row < 0 || col >= Width || row >= Height ? -1 : row * Width + col;
    }

    /// <summary>The state at the start of the level, before any boarding.</summary>
    internal BoardState Initial()
    {
        var s = new BoardState(Vehicles.Length, SlotCount, Stations.Length);
        for (var i = 0; i < Vehicles.Length; i++)
        {
            s.Anchor[i] = (short)Vehicles[i].Start;
            if (!Vehicles[i].PanelsOpen) s.PanelsClosed |= 1UL << i;
            if (Vehicles[i].LimitedMode) s.Limited |= 1UL << i;
        }
        return s;
    }
}

internal sealed class ModelVehicle
{
    public required string Id;
    public required ItemType Color;
    public required int Seats;
    public required (ItemType Color, int Seats)[] Pieces;
    public required bool BusPieces;
    public required (int dc, int dr)[] Shape;
    public required int Start;
    public required AxisLock Axis;
    public required int Ice;
    public required bool LimitedMode;
    public required bool PanelsOpen;
    public required int Carries;
    public required int CarriedBy;

    /// <summary>Each rope on the vehicle, by the vehicle whose scissors cut it (-1: nothing ever cuts it).</summary>
    public readonly List<int> Ropes = new();

    public (BombKind Kind, int Count)? Bomb;
}

internal sealed class ModelStation
{
    public required string Id;
    public required int Exit;
    public required ItemType[] Passengers;
    public required ItemType? Lock;
    public required int Ice;
    public required bool LimitedMode;
    public required bool BarrierOpen;

    /// <summary>Vehicles whose key opens this station (the first of them to complete opens it).</summary>
    public readonly List<int> KeyVehicles = new();
}

internal sealed class ModelPath
{
    public required ItemType Color;
    public required int[] Cells;
}

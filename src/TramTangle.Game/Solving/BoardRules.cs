using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>
/// The rules of play over <see cref="BoardModel"/>: which vehicles and groups may be dragged and
/// where they can get to, and what a board does by itself after a move (boardings, completions
/// and what each completion sets off) until nothing more happens. One instance per search: it
/// keeps scratch buffers.
/// </summary>
internal sealed class BoardRules
{
    private readonly BoardModel m;
    private readonly int[] occupant;
    private readonly int[] groupOf;
    private readonly bool[] grouped;
    private readonly int[] visitMark;
    private readonly int[] queue;
    private readonly int[] legCount;
    private int visitStamp;

    public BoardRules(BoardModel model)
    {
        m = model;
        occupant = new int[m.Width * m.Height];
        groupOf = new int[m.Vehicles.Length];
        grouped = new bool[m.Vehicles.Length];
        visitMark = new int[m.Width * m.Height];
        queue = new int[m.Width * m.Height];
        legCount = new int[m.Width * m.Height];
    }

    public BoardModel Model => m;

    /// <summary>Whether the search may still use a hammer: it fills a vehicle from anywhere in the
    /// queues, so the checks of what seats can reach which passengers, and the count of colour runs,
    /// do not hold until it is used.</summary>
    public bool WithHammer { get; init; }

    private bool HammerLeft(BoardState s) => WithHammer && !s.Used(BoosterType.Hammer);

    // ---- what follows from the completions so far ----

    public int VehicleIce(BoardState s, int v) => (s.IceBroken & (1UL << v)) != 0 ? 0 : Math.Max(0, m.Vehicles[v].Ice - s.Completions);

    /// <summary>A rope holds until its scissors' vehicle completes or the hammer has them cut it; one no scissors claimed holds for good.</summary>
    public bool Roped(BoardState s, int v)
    {
        var cut = (s.RopesCut & (1UL << v)) != 0;
        foreach (var by in m.Vehicles[v].Ropes)
            if (by < 0 || (!cut && !s.IsDone(by))) return true;
        return false;
    }

    /// <summary>What the hammer does to a vehicle: breaks its ice; else has its ropes cut; else fills
    /// its carried vehicle, or the vehicle itself, from the queues and completes it.</summary>
    public enum HammerCase { None, Ice, Ropes, Fill }

    /// <summary>What the hammer, tapped on the vehicle, would do that the model knows (None: nothing, or
    /// something it does not model: ropes no scissors claimed, a passenger to take past the 64th of a queue).</summary>
    public HammerCase HammerOn(BoardState s, int v)
    {
        if (s.IsDone(v) || s.Anchor[v] < 0) return HammerCase.None;
        if (VehicleIce(s, v) > 0) return HammerCase.Ice;
        if (Roped(s, v))
            return m.Vehicles[v].Ropes.Any(by => by >= 0) && (s.RopesCut & (1UL << v)) == 0 ? HammerCase.Ropes : HammerCase.None;
        return TakeForHammer(s.Clone(), v) ? HammerCase.Fill : HammerCase.None;
    }

    public bool HammerHelps(BoardState s, int v) => HammerOn(s, v) != HammerCase.None;

    /// <summary>
    /// The hammer's fill: the target (the carried vehicle while there is one, else the vehicle) takes
    /// passengers of its colours from every station in list order, each queue front to back, skipping
    /// the others, until its seats (or each piece's) are full; it completes with what it got. False
    /// when a passenger past the 64th place of a queue would be taken (not modelled).
    /// </summary>
    private bool TakeForHammer(BoardState s, int v)
    {
        var target = CarriedAlive(s, v) ? m.Vehicles[v].Carries : v;
        var mv = m.Vehicles[target];
        for (var st = 0; st < m.Stations.Length; st++)
        {
            var q = m.Stations[st].Passengers;
            for (var i = s.Head[st]; i < q.Length; i++)
            {
                if (s.IsTaken(st, i)) continue;
                var slot = -1;
                for (var p = 0; p < mv.Pieces.Length && slot < 0; p++)
                    if (mv.Pieces[p].Color == q[i] && s.Fill[m.SlotStart[target] + p] < mv.Pieces[p].Seats) slot = m.SlotStart[target] + p;
                if (slot < 0) continue;
                if (i >= 64) return false;
                s.Taken[st] |= 1UL << i;
                s.Fill[slot]++;
            }
            s.SkipTaken(st, q.Length);
        }
        return true;
    }

    /// <summary>The state after a booster (before any boarding): the freeze only marks itself used; the
    /// hammer breaks the vehicle's ice, or else has its ropes cut, or else fills and completes it
    /// (<see cref="TakeForHammer"/>); taken says how many passengers it took.</summary>
    public BoardState Boosted(BoardState s, BoosterType type, int v, out int taken, out bool lost)
    {
        taken = 0;
        lost = false;
        var next = s.Clone();
        next.BoostersUsed |= (byte)(1 << (int)type);
        if (type != BoosterType.Hammer) return next;
        switch (HammerOn(s, v))
        {
            case HammerCase.Ice:
                next.IceBroken |= 1UL << v;
                break;
            case HammerCase.Ropes:
                next.RopesCut |= 1UL << v;
                break;
            case HammerCase.Fill:
                var before = next.Fill.Sum(f => f);
                TakeForHammer(next, v);
                taken = next.Fill.Sum(f => f) - before;
                var target = CarriedAlive(s, v) ? m.Vehicles[v].Carries : v;
                var o = new Outcome();
                Layout(next);
                Complete(next, target, ref o);
                lost = o.Lost;
                break;
        }
        return next;
    }

    public bool StationIced(BoardState s, int st) => m.Stations[st].Ice - s.Completions > 0;

    public bool StationLocked(BoardState s, int st)
    {
        var station = m.Stations[st];
        if (station.Lock == null) return false;
        foreach (var k in station.KeyVehicles)
            if (s.IsDone(k)) return false;
        return true;
    }

    public bool BarrierOpen(BoardState s, int st)
    {
        var station = m.Stations[st];
        return !station.LimitedMode || station.BarrierOpen ^ ((s.Completions & 1) == 1);
    }

    public bool PanelsOpen(BoardState s, int v) => (s.PanelsClosed & (1UL << v)) == 0;

    public bool CarriedAlive(BoardState s, int v) => m.Vehicles[v].Carries is var c and >= 0 && !s.IsDone(c);

    public bool IsWon(BoardState s)
    {
        for (var i = 0; i < m.Stations.Length; i++)
            if (s.Head[i] < m.Stations[i].Passengers.Length) return false;
        return true;
    }

    /// <summary>Whether the vehicle shows that colour now: its carried vehicle's, else a piece's, else its own.</summary>
    public bool Offers(BoardState s, int v, ItemType colour)
    {
        var mv = m.Vehicles[v];
        if (CarriedAlive(s, v)) return m.Vehicles[mv.Carries].Color == colour;
        if (mv.BusPieces)
        {
            foreach (var p in mv.Pieces)
                if (p.Color == colour) return true;
            return false;
        }
        return mv.Color == colour;
    }

    // ---- the board ----

    /// <summary>Fills the occupancy grid (vehicle index per cell, -1 for none) and the groups.</summary>
    public void Layout(BoardState s)
    {
        Array.Fill(occupant, -1);
        for (var v = 0; v < m.Vehicles.Length; v++)
        {
            if (s.IsDone(v) || s.Anchor[v] < 0) continue;
            foreach (var d in m.Vehicles[v].Shape)
            {
                var c = m.Offset(s.Anchor[v], d);
                if (c >= 0) occupant[c] = v;
            }
        }
        Groups(s);
    }

    private ulong groupsFor = ulong.MaxValue;

    /// <summary>The joined groups for the completions of the state (they change only when a vehicle completes).</summary>
    public void Groups(BoardState s)
    {
        if (groupsFor == s.Done) return;
        groupsFor = s.Done;
        for (var v = 0; v < groupOf.Length; v++) groupOf[v] = v;
        foreach (var (a, b) in m.Pairs)
        {
            if (s.IsDone(a) || s.IsDone(b)) continue;
            var ra = Root(a);
            var rb = Root(b);
            if (ra != rb) groupOf[Math.Max(ra, rb)] = Math.Min(ra, rb);
        }
        for (var v = 0; v < groupOf.Length; v++) groupOf[v] = Root(v);
        for (var v = 0; v < groupOf.Length; v++) grouped[v] = false;
        for (var v = 0; v < groupOf.Length; v++)
        {
            if (groupOf[v] == v) continue;
            grouped[v] = true;
            grouped[groupOf[v]] = true;
        }
    }

    private int Root(int v)
    {
        while (groupOf[v] != v) v = groupOf[v] = groupOf[groupOf[v]];
        return v;
    }

    /// <summary>After <see cref="Layout"/>: the lowest-numbered member of the vehicle's group (itself when alone).</summary>
    public int GroupOf(int v) => groupOf[v];

    public bool InGroup(int v) => grouped[v];

    public int Occupant(int cell) => occupant[cell];

    /// <summary>
    /// Whether every passenger still waiting could yet find a seat: for each colour, the free seats
    /// of that colour on vehicles that could ever reach a station still holding that colour are at
    /// least the passengers of that colour still waiting; and each station's head passenger has a free
    /// seat of its colour on a vehicle that could ever reach that station. False means the level can no
    /// longer be won.
    /// </summary>
    public bool SeatsSuffice(BoardState s)
    {
        Span<int> need = stackalloc int[16];
        Span<ulong> holders = stackalloc ulong[16];
        need.Clear();
        holders.Clear();
        for (var st = 0; st < m.Stations.Length; st++)
        {
            var q = m.Stations[st].Passengers;
            for (var i = s.Head[st]; i < q.Length; i++)
            {
                if (s.IsTaken(st, i)) continue;
                var c = (int)q[i] & 15;
                need[c]++;
                holders[c] |= st < 64 ? 1UL << st : ulong.MaxValue;
            }
        }
        for (var c = 0; c < 16; c++)
        {
            if (need[c] == 0) continue;
            var free = 0;
            for (var v = 0; v < m.Vehicles.Length && free < need[c]; v++)
            {
                if (s.IsDone(v) || (m.Reach[v] & holders[c]) == 0) continue;
                var mv = m.Vehicles[v];
                for (var p = 0; p < mv.Pieces.Length; p++)
                    if ((int)mv.Pieces[p].Color == c) free += mv.Pieces[p].Seats - s.Fill[m.SlotStart[v] + p];
            }
            if (free < need[c]) return false;
        }
        // Each station's head leaves only into a vehicle at that station's exit.
        for (var st = 0; st < m.Stations.Length && st < 64; st++)
        {
            var q = m.Stations[st].Passengers;
            if (s.Head[st] >= q.Length) continue;
            var head = q[s.Head[st]];
            var served = false;
            for (var v = 0; v < m.Vehicles.Length && !served; v++)
            {
                if (s.IsDone(v) || (m.Reach[v] & (1UL << st)) == 0) continue;
                var mv = m.Vehicles[v];
                for (var p = 0; p < mv.Pieces.Length; p++)
                    if (mv.Pieces[p].Color == head && s.Fill[m.SlotStart[v] + p] < mv.Pieces[p].Seats) served = true;
            }
            if (!served) return false;
        }
        return true;
    }

    // ---- boarding ----

    /// <summary>One passenger from the station into the vehicle at its exit, when the rules let it.</summary>
    private bool TryBoard(BoardState s, int st)
    {
        var station = m.Stations[st];
        var head = s.Head[st];
        if (head >= station.Passengers.Length) return false;
        if (StationLocked(s, st) || StationIced(s, st) || !BarrierOpen(s, st)) return false;
        var v = occupant[station.Exit];
        if (v < 0 || VehicleIce(s, v) > 0 || Roped(s, v)) return false;
        var colour = station.Passengers[head];
        var slot = SlotFor(s, v, colour);
        if (slot < 0) return false;
        s.Fill[slot]++;
        s.Head[st]++;
        s.SkipTaken(st, station.Passengers.Length);
        return true;
    }

    /// <summary>The seat slot a passenger of that colour would take in the vehicle now, or -1.</summary>
    public int SlotFor(BoardState s, int v, ItemType colour)
    {
        var mv = m.Vehicles[v];
        if (CarriedAlive(s, v))
        {
            var c = mv.Carries;
            var carried = m.Vehicles[c];
            return carried.Color == colour && s.Fill[m.SlotStart[c]] < carried.Seats ? m.SlotStart[c] : -1;
        }
        if (!PanelsOpen(s, v)) return -1;
        for (var p = 0; p < mv.Pieces.Length; p++)
            if (mv.Pieces[p].Color == colour && s.Fill[m.SlotStart[v] + p] < mv.Pieces[p].Seats) return m.SlotStart[v] + p;
        return -1;
    }

    private bool Full(BoardState s, int v)
    {
        var mv = m.Vehicles[v];
        for (var p = 0; p < mv.Pieces.Length; p++)
            if (s.Fill[m.SlotStart[v] + p] < mv.Pieces[p].Seats) return false;
        return true;
    }

    /// <summary>What resolving a board did.</summary>
    public struct Outcome
    {
        public int Boarded;
        public int Completed;
        public bool KeyUsed;
        public bool RopeCut;
        public bool Lost;
        public string? LostWhy;
    }

    /// <summary>
    /// Lets the board run until nothing more happens: every station boards the vehicle at its exit
    /// while its head matches (stations in list order), every full vehicle completes (vehicle
    /// order) and its completion steps ice, barriers, panels and bombs on, opens locks, cuts ropes,
    /// breaks joined pairs and frees its cells; then boarding again. When only vehicles in limited
    /// mode could still match, their panels open (the board's watch for locked vehicles).
    /// </summary>
    public Outcome Resolve(BoardState s)
    {
        var o = new Outcome();
        while (true)
        {
            Layout(s);
            var progress = false;
            for (var st = 0; st < m.Stations.Length; st++)
            {
                while (TryBoard(s, st))
                {
                    o.Boarded++;
                    progress = true;
                }
            }
            for (var v = 0; v < m.Vehicles.Length; v++)
            {
                if (s.IsDone(v) || !Full(s, v)) continue;
                Complete(s, v, ref o);
                progress = true;
            }
            if (o.Lost) return o;
            if (progress) continue;
            if (IsWon(s)) return o;
            if (s.Limited != 0 && !AnyMatch(s, forStuckCheck: false))
            {
                var opened = s.PanelsClosed & s.Limited;
                if (opened != 0)
                {
                    s.PanelsClosed &= ~opened;
                    continue;
                }
            }
            break;
        }
        if (!IsWon(s) && s.Limited == 0 && !AnyMatch(s, forStuckCheck: true))
        {
            o.Lost = true;
            o.LostWhy = "stuck";
        }
        else if (o.Boarded > 0 && !HammerLeft(s) && !SeatsSuffice(s))
        {
            o.Lost = true;
            o.LostWhy = "not enough seats can reach the passengers";
        }
        return o;
    }

    private void Complete(BoardState s, int v, ref Outcome o)
    {
        var bit = 1UL << v;
        s.Done |= bit;
        s.Limited &= ~bit;
        o.Completed++;
        foreach (var st in m.Stations)
            if (st.KeyVehicles.Contains(v)) o.KeyUsed = true;
        foreach (var mv in m.Vehicles)
            if (mv.Ropes.Contains(v)) o.RopeCut = true;
        var alive = m.Vehicles.Length - s.Completions;
        for (var w = 0; w < m.Vehicles.Length; w++)
        {
            var wb = 1UL << w;
            if ((s.Limited & wb) == 0 || s.IsDone(w)) continue;
            if (alive < 4)
            {
                s.Limited &= ~wb;
                s.PanelsClosed &= ~wb;
            }
            else s.PanelsClosed ^= wb;
        }
        for (var w = 0; w < m.Vehicles.Length; w++)
        {
            if (s.IsDone(w) || m.Vehicles[w].Bomb is not { Kind: BombKind.Completions } bomb) continue;
            if (s.Completions >= bomb.Count)
            {
                o.Lost = true;
                o.LostWhy = "bomb";
            }
        }
    }

    /// <summary>
    /// Whether some vehicle offers the head colour of some station that can send: the board's stuck
    /// check (vehicles that can move, outside limited mode; stations whose vehicle at the exit can
    /// move), or the watch for locked vehicles (vehicles without ice outside limited mode).
    /// </summary>
    public bool AnyMatch(BoardState s, bool forStuckCheck)
    {
        for (var st = 0; st < m.Stations.Length; st++)
        {
            var station = m.Stations[st];
            var head = s.Head[st];
            if (head >= station.Passengers.Length || StationIced(s, st) || StationLocked(s, st) || !BarrierOpen(s, st)) continue;
            var at = occupant[station.Exit];
            if (at >= 0 && (VehicleIce(s, at) > 0 || Roped(s, at))) continue;
            var colour = station.Passengers[head];
            for (var v = 0; v < m.Vehicles.Length; v++)
            {
                if (s.IsDone(v) || (s.Limited & (1UL << v)) != 0) continue;
                if (forStuckCheck ? !Movable(s, v) : VehicleIce(s, v) > 0) continue;
                if (Offers(s, v, colour)) return true;
            }
        }
        return false;
    }

    /// <summary>As the stuck check sees it: no drag of its own (carried), in a group, or free of ice and ropes.</summary>
    private bool Movable(BoardState s, int v) =>
        m.Vehicles[v].CarriedBy >= 0 || InGroup(v) || (VehicleIce(s, v) == 0 && !Roped(s, v));

    // ---- moves ----

    /// <summary>After <see cref="Layout"/>: whether the vehicle (or group, by its lowest member) can be picked up and dragged.</summary>
    public bool CanDrag(BoardState s, int v)
    {
        if (s.IsDone(v) || s.Anchor[v] < 0) return false;
        if (InGroup(v)) return GroupOf(v) == v;
        return VehicleIce(s, v) == 0 && !Roped(s, v);
    }

    /// <summary>
    /// Every anchor cell the unit led by v can be dragged to, with the number of straight legs it
    /// takes. A vehicle locked to an axis slides along it; a free one or a group goes through free
    /// cells, leg by leg. No leg goes on past a cell where a station would board the unit.
    /// </summary>
    public void Targets(BoardState s, int v, List<(int Anchor, int Legs)> into, int[]? parents = null)
    {
        into.Clear();
        var unit = Members(v);
        var sinks = unit.Count == 1;
        var axis = unit.Count > 1 ? AxisLock.Free : m.Vehicles[v].Axis;
        var start = s.Anchor[v];
        int startCol = start % m.Width, startRow = start / m.Width;
        visitStamp++;
        visitMark[start] = visitStamp;
        legCount[start] = 0;
        var head = 0;
        var tail = 0;
        queue[tail++] = start;
        if (parents != null) parents[start] = -1;
        while (head < tail)
        {
            var from = queue[head++];
            var fromCol = from % m.Width;
            var fromRow = from / m.Width;
            for (var dir = 0; dir < 4; dir++)
            {
                var (dc, dr) = dir switch { 0 => (1, 0), 1 => (-1, 0), 2 => (0, 1), _ => (0, -1) };
                if (axis == AxisLock.Horizontal && dr != 0) continue;
                if (axis == AxisLock.Vertical && dc != 0) continue;
                for (var k = 1; ; k++)
                {
                    var col = fromCol + dc * k;
                    var row = fromRow + dr * k;
                    if (col < 0 || row < 0 || col >= m.Width || row >= m.Height) break;
                    var at = row * m.Width + col;
                    var (dCol, dRow) = (col - startCol, row - startRow);
                    if (!Fits(s, unit, sinks, dCol, dRow)) break;
                    var boards = WouldBoard(s, unit, dCol, dRow);
                    if (visitMark[at] != visitStamp)
                    {
                        visitMark[at] = visitStamp;
                        legCount[at] = legCount[from] + 1;
                        if (parents != null) parents[at] = from;
                        into.Add((at, legCount[at]));
                        if (!boards) queue[tail++] = at;
                    }
                    if (boards) break;
                }
            }
        }
    }

    private readonly List<int> members = new();

    /// <summary>After <see cref="Layout"/>: the vehicles dragged together with v (v first).</summary>
    public List<int> Members(int v)
    {
        members.Clear();
        members.Add(v);
        var root = groupOf[v];
        for (var w = 0; w < m.Vehicles.Length; w++)
            if (w != v && groupOf[w] == root) members.Add(w);
        return members;
    }

    /// <summary>Whether every cell of the unit, shifted by (dCol, dRow), is on the board and free for it.</summary>
    private bool Fits(BoardState s, List<int> unit, bool sinks, int dCol, int dRow)
    {
        foreach (var v in unit)
        {
            foreach (var d in m.Vehicles[v].Shape)
            {
                var c = m.Offset(s.Anchor[v], (d.dc + dCol, d.dr + dRow));
                if (c < 0 || m.Blocked[c]) return false;
                var o = occupant[c];
                if (o >= 0 && !unit.Contains(o)) return false;
                if (PathBlocks(s, c, unit[0], sinks)) return false;
            }
        }
        return true;
    }

    /// <summary>A coloured path's barrier stands on the cell and the unit does not sink it.</summary>
    private bool PathBlocks(BoardState s, int cell, int lead, bool sinks)
    {
        for (var p = 0; p < m.Paths.Length; p++)
        {
            if ((s.PathsHeld & (1u << p)) != 0) continue;
            if (Array.IndexOf(m.Paths[p].Cells, cell) < 0) continue;
            if (sinks && Offers(s, lead, m.Paths[p].Color)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Whether a station would board some member of the unit, shifted by (dCol, dRow), at once.</summary>
    private bool WouldBoard(BoardState s, List<int> unit, int dCol, int dRow)
    {
        for (var st = 0; st < m.Stations.Length; st++)
        {
            var station = m.Stations[st];
            var head = s.Head[st];
            if (head >= station.Passengers.Length || StationLocked(s, st) || StationIced(s, st) || !BarrierOpen(s, st)) continue;
            foreach (var v in unit)
            {
                if (!Covers(s, v, dCol, dRow, station.Exit)) continue;
                if (VehicleIce(s, v) > 0 || Roped(s, v)) continue;
                if (SlotFor(s, v, station.Passengers[head]) >= 0) return true;
            }
        }
        return false;
    }

    private bool Covers(BoardState s, int v, int dCol, int dRow, int cell)
    {
        foreach (var d in m.Vehicles[v].Shape)
            if (m.Offset(s.Anchor[v], (d.dc + dCol, d.dr + dRow)) == cell) return true;
        return false;
    }

    /// <summary>
    /// The state after dragging the unit led by v so its anchor lands on target, with the coloured
    /// paths it sank re-checked, before any boarding.
    /// </summary>
    public BoardState Moved(BoardState s, int v, int target)
    {
        var next = s.Clone();
        var unit = Members(v);
        var dCol = target % m.Width - s.Anchor[v] % m.Width;
        var dRow = target / m.Width - s.Anchor[v] / m.Width;
        foreach (var w in unit)
            next.Anchor[w] = (short)(s.Anchor[w] + dRow * m.Width + dCol);
        if (unit.Count == 1 && m.Paths.Length > 0)
        {
            Layout(next);
            for (var p = 0; p < m.Paths.Length; p++)
            {
                if (!Offers(s, v, m.Paths[p].Color)) continue;
                var held = m.Paths[p].Cells.Any(c => occupant[c] >= 0);
                if (held) next.PathsHeld |= 1u << p;
                else next.PathsHeld &= ~(1u << p);
            }
        }
        return next;
    }

    /// <summary>Whether the unit led by v stands on a station's exit now or would with its anchor on target.</summary>
    public bool TouchesExit(BoardState s, int v, int target)
    {
        var dCol = target % m.Width - s.Anchor[v] % m.Width;
        var dRow = target / m.Width - s.Anchor[v] / m.Width;
        foreach (var w in Members(v))
        {
            foreach (var d in m.Vehicles[w].Shape)
            {
                var here = m.Offset(s.Anchor[w], d);
                var there = m.Offset(s.Anchor[w], (d.dc + dCol, d.dr + dRow));
                if ((here >= 0 && m.IsExit[here]) || (there >= 0 && m.IsExit[there])) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A lower bound of the drags still needed, the larger of two: every vehicle or group that has a
    /// vehicle still to fill and none of whose cells is a station's exit must be dragged at least once
    /// more; and at each station every run of one colour in its queue needs a vehicle to arrive at
    /// its exit (one drag brings one), less one when something already stands there. The second is
    /// left out on boards where one vehicle can take several colours at one stop (bus pieces, a
    /// carried vehicle).
    /// </summary>
    public int MovesStillNeeded(BoardState s)
    {
        Groups(s);
        var count = 0;
        ulong counted = 0;
        for (var v = 0; v < m.Vehicles.Length; v++)
        {
            if (s.IsDone(v) || s.Anchor[v] < 0) continue;
            var root = groupOf[v];
            if ((counted & (1UL << root)) != 0) continue;
            var atExit = false;
            foreach (var d in m.Vehicles[v].Shape)
            {
                var c = m.Offset(s.Anchor[v], d);
                if (c >= 0 && m.IsExit[c]) atExit = true;
            }
            if (atExit) continue;
            counted |= 1UL << root;
            count++;
        }
        if (!m.OneColourPerStop || HammerLeft(s)) return count;
        for (var st = 0; st < m.Stations.Length; st++)
        {
            var q = m.Stations[st].Passengers;
            var head = s.Head[st];
            if (head >= q.Length) continue;
            var runs = 1;
            var last = q[head];
            for (var i = head + 1; i < q.Length; i++)
            {
                if (s.IsTaken(st, i)) continue;
                if (q[i] != last) runs++;
                last = q[i];
            }
            if (Standing(s, m.Stations[st].Exit)) runs--;
            if (runs > count) count = runs;
        }
        return count;
    }

    /// <summary>Whether some vehicle still on the board covers the cell.</summary>
    private bool Standing(BoardState s, int cell)
    {
        for (var v = 0; v < m.Vehicles.Length; v++)
        {
            if (s.IsDone(v) || s.Anchor[v] < 0) continue;
            foreach (var d in m.Vehicles[v].Shape)
                if (m.Offset(s.Anchor[v], d) == cell) return true;
        }
        return false;
    }

    /// <summary>At the start: a path with a vehicle standing on it stays down.</summary>
    public void HoldPathsUnderVehicles(BoardState s)
    {
        Layout(s);
        for (var p = 0; p < m.Paths.Length; p++)
            if (m.Paths[p].Cells.Any(c => occupant[c] >= 0)) s.PathsHeld |= 1u << p;
    }
}

using System.Globalization;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>
/// Finds a winning sequence of drags for a level, or shows that none exists within a bound. An A*
/// search over <see cref="BoardState"/>s (each taken once every boarding it allows has happened),
/// ordered by the moves made plus a lower bound of the moves still needed
/// (<see cref="BoardRules.MovesStillNeeded"/>), so the win found has the fewest moves; a state whose moves would overrun the level's time (by <see cref="SolverTiming"/>)
/// is not searched on.
/// </summary>
public static class LevelSolver
{
    /// <summary>
    /// Searches without boosters and, only when that finds no win and the options allow boosters,
    /// again with them (Boosted; null when it was not searched).
    /// </summary>
    public static (SolveResult Plain, SolveResult? Boosted) SolvePlainFirst(LevelTemplate level, SolverOptions options)
    {
        var plain = Solve(level, options with { UseBoosters = false });
        if (plain.Outcome == SolveOutcome.Solved || !options.UseBoosters) return (plain, null);
        return (plain, Solve(level, options));
    }

    public static SolveResult Solve(LevelTemplate level, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        var model = BoardModel.From(level);
        if (model.Unsupported is { } why)
            return new SolveResult(SolveOutcome.GaveUp, [], Empty, $"not searched: the solver does not model {why}");
        return new Search(model, options).Run();
    }

    private static readonly SearchStats Empty = new(0, 0, 0, 0, 0, 0);

    private sealed class Node
    {
        public required BoardState State;
        public required int Parent;
        public required SolverMove? Move;
        public required int Depth;
        /// <summary>Moves from here that do not lose at once (filled when the node is expanded).</summary>
        public int LivingMoves = -1;
        public bool Closed;
    }

    private sealed class Search(BoardModel model, SolverOptions options)
    {
        private readonly BoardRules rules = new(model) { WithHammer = options.UseBoosters };
        private readonly List<Node> nodes = new();
        private readonly Dictionary<BoardState, int> index = new();
        private readonly PriorityQueue<int, long> open = new();
        private double LevelTime => options.Seconds ?? model.Level.Time;
        private bool cutByBomb;
        private int explored;
        private int deadEnds;
        private bool cutByTime;
        private bool cutByDepth;

        public SolveResult Run()
        {
            var start = model.Initial();
            rules.HoldPathsUnderVehicles(start);
            var first = rules.Resolve(start);
            start.Seal();
            if (first.Lost) return NoSolution(first.LostWhy);
            if (!options.UseBoosters && !rules.SeatsSuffice(start)) return NoSolution("some passengers have no seat that can ever reach them");
            nodes.Add(new Node { State = start, Parent = -1, Move = null, Depth = 0 });
            index[start] = 0;
            open.Enqueue(0, Priority(start, 0));

            var targets = new List<(int Anchor, int Legs)>();
            var moves = new List<(int Vehicle, int Anchor, int Legs, BoosterType? Booster)>();
            while (open.TryDequeue(out var at, out _))
            {
                var node = nodes[at];
                if (node.Closed) continue;
                node.Closed = true;
                var s = node.State;
                if (rules.IsWon(s)) return Solved(at);
                if (explored >= options.MaxStates)
                    return Result(SolveOutcome.GaveUp, [], 0,
                        $"gave up after {Count(explored)} states, the most it may search (--max-states), with no win found among them");
                explored++;
                if (node.Depth >= options.MaxMoves)
                {
                    cutByDepth = true;
                    continue;
                }
                rules.Layout(s);
                moves.Clear();
                for (var v = 0; v < model.Vehicles.Length; v++)
                {
                    if (!rules.CanDrag(s, v)) continue;
                    rules.Targets(s, v, targets);
                    foreach (var (anchor, legs) in targets) moves.Add((v, anchor, legs, null));
                }
                if (options.UseBoosters) AddBoosterMoves(s, moves);
                var fresh = 0;
                var living = 0;
                foreach (var (v, anchor, legs, booster) in moves)
                {
                    var next = booster is { } type ? Boosted(s, type, v, out var lost) : Successor(s, v, anchor, legs, out lost);
                    if (lost) continue;
                    living++;
                    // The countdown starts at the first drag; a win comes as the last passenger leaves, before it lands.
                    var end = next.Elapsed - (rules.IsWon(next) ? SolverTiming.LandingSeconds : 0);
                    if (end > Deadline(next))
                    {
                        cutByTime = true;
                        continue;
                    }
                    next.Seal();
                    var depth = node.Depth + 1;
                    if (index.TryGetValue(next, out var known))
                    {
                        var old = nodes[known];
                        if (old.Closed || old.Depth <= depth) continue;
                        old.Closed = true;
                    }
                    else fresh++;
                    var move = booster is { } used
                        ? new SolverMove(v >= 0 ? model.Vehicles[v].Id : "", default) { Booster = used }
                        : new SolverMove(model.Vehicles[v].Id, model.CellAt(anchor));
                    nodes.Add(new Node { State = next, Parent = at, Move = move, Depth = depth });
                    index[next] = nodes.Count - 1;
                    open.Enqueue(nodes.Count - 1, Priority(next, depth));
                }
                node.LivingMoves = living;
                if (fresh == 0) deadEnds++;
            }
            return NoSolution(null);
        }

        /// <summary>The board after the move and all it sets off; lost when that loses the level.</summary>
        private BoardState Successor(BoardState s, int v, int anchor, int legs, out bool lost)
        {
            rules.Groups(s);
            var touchesExit = rules.TouchesExit(s, v, anchor);
            var next = rules.Moved(s, v, anchor);
            // Away from every exit nothing boards: the board stays as quiet as it was.
            var outcome = touchesExit ? rules.Resolve(next) : default;
            // A player waits for keys, scissors and bombs to arm before completing their vehicle.
            var wait = (next.Done & ~s.Done & model.Armed) != 0
                ? Math.Max(0, SolverTiming.ArmedMoveSeconds - SolverTiming.SettleSeconds - s.Elapsed) : 0;
            next.Elapsed = s.Elapsed + wait + SolverTiming.MoveSeconds(legs, outcome);
            lost = outcome.Lost || TimedBombGoesOff(s, next);
            return next;
        }

        /// <summary>The countdown's end in seconds from the first drag (when it starts): the level's time, and the
        /// freeze's seconds once it is used. The game fails a second after the countdown shows 0; that second is kept as a margin.</summary>
        private double Deadline(BoardState s) => LevelTime + (s.Used(BoosterType.TimeFreeze) ? SolverTiming.FreezeSeconds : 0);

        /// <summary>The boosters the model knows: one time freeze while the countdown runs, one hammer on a vehicle it does something to.</summary>
        private void AddBoosterMoves(BoardState s, List<(int, int, int, BoosterType?)> moves)
        {
            if (!s.Used(BoosterType.TimeFreeze) && s.Elapsed < LevelTime)
                moves.Add((-1, 0, 0, BoosterType.TimeFreeze));
            if (s.Used(BoosterType.Hammer)) return;
            rules.Layout(s);
            for (var v = 0; v < model.Vehicles.Length; v++)
                if (rules.HammerHelps(s, v)) moves.Add((v, 0, 0, BoosterType.Hammer));
        }

        private BoardState Boosted(BoardState s, BoosterType type, int v, out bool lost)
        {
            var hammer = type == BoosterType.Hammer ? rules.HammerOn(s, v) : BoardRules.HammerCase.None;
            var next = rules.Boosted(s, type, v, out var taken, out var completionLost);
            var outcome = type == BoosterType.Hammer && !completionLost ? rules.Resolve(next) : default;
            next.Elapsed = s.Elapsed + SolverTiming.BoosterSeconds(hammer, taken, outcome);
            lost = completionLost || outcome.Lost || TimedBombGoesOff(s, next);
            return next;
        }

        /// <summary>Fewest moves first (moves made plus a lower bound of the moves still needed), deeper first among equals.</summary>
        private long Priority(BoardState s, int depth) => ((long)(depth + rules.MovesStillNeeded(s)) << 20) - depth;

        /// <summary>A timed bomb counts the seconds of play from the first drag; its vehicle must have
        /// completed a second before the count is up (the move's end is taken as the completion).</summary>
        private bool TimedBombGoesOff(BoardState before, BoardState after)
        {
            if (!model.HasTimedBomb) return false;
            for (var v = 0; v < model.Vehicles.Length; v++)
            {
                if (model.Vehicles[v].Bomb is not { Kind: BombKind.Timed } bomb || before.IsDone(v)) continue;
                if (after.Elapsed >= bomb.Count - 1) return cutByBomb = true;
            }
            return false;
        }

        private string Within() => $" within {options.MaxMoves} moves";

        private SolveResult NoSolution(string? lostAtStart)
        {
            if (lostAtStart != null)
                return Result(SolveOutcome.NoSolution, [], 0, $"no solution: the board is lost before the first move ({lostAtStart})");
            var bound = $"all {Count(explored)} states reachable{(cutByDepth ? Within() : "")} were searched and none wins";
            if (cutByTime) bound += $" within the level's {Count((int)LevelTime)} s, as the solver reckons a player's time";
            if (cutByBomb) bound += (cutByTime ? "; " : ", ") + "with timed bombs going off as the solver reckons a player's time";
            return Result(SolveOutcome.NoSolution, [], 0, "no solution: " + bound);
        }

        private SolveResult Solved(int goal)
        {
            var path = new List<SolverMove>();
            var forced = 0;
            for (var i = goal; nodes[i].Parent >= 0; i = nodes[i].Parent)
            {
                path.Add(nodes[i].Move!);
                if (nodes[nodes[i].Parent].LivingMoves == 1) forced++;
            }
            path.Reverse();
            // The level is won as the last passenger leaves, before it lands.
            var last = path.Count > 0 ? SolverTiming.LandingSeconds : 0;
            var seconds = SolverTiming.SettleSeconds + nodes[goal].State.Elapsed - last;
            var frozen = nodes[goal].State.Used(BoosterType.TimeFreeze) ? $" and the freeze's {SolverTiming.FreezeSeconds} s" : "";
            return Result(SolveOutcome.Solved, path, forced,
                $"solved in {path.Count} moves after {Count(explored)} states; about {seconds.ToString("0.0", CultureInfo.InvariantCulture)} s of the level's {Count((int)LevelTime)} s{frozen}",
                seconds, Deadline(nodes[goal].State));
        }

        private SolveResult Result(SolveOutcome outcome, IReadOnlyList<SolverMove> moves, int forced, string bound, double seconds = 0, double? deadline = null)
        {
            var slack = outcome != SolveOutcome.Solved ? 0 : Math.Clamp(1 - (seconds - SolverTiming.SettleSeconds) / (deadline ?? LevelTime), 0, 1);
            return new SolveResult(outcome, moves, new SearchStats(explored, deadEnds, forced, moves.Count, seconds, slack), bound);
        }

        private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);
    }
}

using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Solving;

/// <summary>What the board should look like once a move and everything it sets off are over.</summary>
/// <param name="Waiting">Passengers still to leave each station, by station id.</param>
/// <param name="Completed">Ids of the vehicles completed so far.</param>
/// <param name="Locked">Ids of the stations still locked.</param>
/// <param name="Tied">Ids of the vehicles still held by a rope.</param>
public sealed record BoardExpectation(
    IReadOnlyDictionary<string, int> Waiting,
    IReadOnlySet<string> Completed,
    IReadOnlySet<string> Locked,
    IReadOnlySet<string> Tied);

/// <summary>One move of a solution as a player makes it: the straight legs of the drag (the anchor
/// cell at the end of each; none for a booster), the board expected after it, and the earliest game second it may start
/// (a move that completes a vehicle carrying a key, scissors or a bomb waits for them to arm).</summary>
public sealed record SolutionStep(SolverMove Move, IReadOnlyList<Cell> Legs, BoardExpectation After, double NotBefore);

/// <summary>Replays a solution on the model, leg by leg, with what each move should leave behind.</summary>
public static class SolutionSteps
{
    /// <summary>The steps of the moves, or null with the number of the first move the board does not allow.</summary>
    public static IReadOnlyList<SolutionStep>? Of(LevelTemplate level, IReadOnlyList<SolverMove> moves, out int refused)
    {
        refused = 0;
        var model = BoardModel.From(level);
        var rules = new BoardRules(model);
        var s = model.Initial();
        rules.HoldPathsUnderVehicles(s);
        rules.Resolve(s);
        var steps = new List<SolutionStep>();
        var targets = new List<(int Anchor, int Legs)>();
        var parents = new int[model.Width * model.Height];
        for (var i = 0; i < moves.Count; i++)
        {
            var move = moves[i];
            var v = Array.FindIndex(model.Vehicles, x => x.Id == move.Vehicle);
            rules.Layout(s);
            if (move.Booster is { } booster)
            {
                if (s.Used(booster) || (booster == BoosterType.Hammer && (v < 0 || !rules.HammerHelps(s, v))) || booster == BoosterType.Propeller)
                {
                    refused = i + 1;
                    return null;
                }
                s = rules.Boosted(s, booster, v, out _, out _);
                rules.Resolve(s);
                steps.Add(new SolutionStep(move, [], Expect(model, rules, s), 0));
                continue;
            }
            if (v < 0 || !level.Contains(move.To) || !rules.CanDrag(s, v))
            {
                refused = i + 1;
                return null;
            }
            var to = model.Index(move.To);
            rules.Targets(s, v, targets, parents);
            if (!targets.Any(t => t.Anchor == to))
            {
                refused = i + 1;
                return null;
            }
            var legs = new List<Cell>();
            for (var c = to; c >= 0 && c != s.Anchor[v]; c = parents[c]) legs.Add(model.CellAt(c));
            legs.Reverse();
            var done = s.Done;
            s = rules.Moved(s, v, to);
            rules.Resolve(s);
            var notBefore = (s.Done & ~done & model.Armed) != 0 ? SolverTiming.ArmedMoveSeconds : 0;
            steps.Add(new SolutionStep(move, legs, Expect(model, rules, s), notBefore));
        }
        return steps;
    }

    private static BoardExpectation Expect(BoardModel model, BoardRules rules, BoardState s)
    {
        var waiting = new Dictionary<string, int>(StringComparer.Ordinal);
        var locked = new HashSet<string>(StringComparer.Ordinal);
        for (var st = 0; st < model.Stations.Length; st++)
        {
            var left = 0;
            for (var i = s.Head[st]; i < model.Stations[st].Passengers.Length; i++)
                if (!s.IsTaken(st, i)) left++;
            waiting[model.Stations[st].Id] = left;
            if (rules.StationLocked(s, st)) locked.Add(model.Stations[st].Id);
        }
        var completed = new HashSet<string>(StringComparer.Ordinal);
        var tied = new HashSet<string>(StringComparer.Ordinal);
        for (var v = 0; v < model.Vehicles.Length; v++)
        {
            if (s.IsDone(v)) completed.Add(model.Vehicles[v].Id);
            else if (rules.Roped(s, v)) tied.Add(model.Vehicles[v].Id);
        }
        return new BoardExpectation(waiting, completed, locked, tied);
    }
}

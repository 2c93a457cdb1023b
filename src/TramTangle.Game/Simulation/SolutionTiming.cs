using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Levels;
using TramTangle.Game.Solving;

namespace TramTangle.Game.Simulation;

/// <summary>A level proved (or not): the solver's answer, its moves file, the play of it in the game, and the level number played at.</summary>
public sealed record LevelProof(SolveResult Solve, IReadOnlyList<PlannedMove> Moves, SimulationResult? Run, int? Number)
{
    public bool Won => Run is { Won: true };
}

/// <summary>
/// Turns a solver's solution into a moves file by playing it in the real headless game scene:
/// each straight leg of each drag is made as soon as the board allows it (the move before has
/// settled, and the boardings, completions, keys and scissors it set off are over, as the model
/// expects them), and the game second it started at is its <c>at</c>.
/// </summary>
public static class SolutionTiming
{
    /// <summary>
    /// Proves a level: solves it without boosters, or else with them (played at the level number
    /// where the built-in order first plays it), times the solution in the scene and plays it to the
    /// end with <see cref="LevelSimulator.Run"/>. Thread-safe: each call has its own solver and host.
    /// </summary>
    public static LevelProof Prove(LevelTemplate level, SolverOptions? options = null)
    {
        options ??= new SolverOptions();
        var (plain, boosted) = LevelSolver.SolvePlainFirst(level, options);
        var solved = boosted ?? plain;
        if (solved.Outcome != SolveOutcome.Solved) return new LevelProof(solved, [], null, null);
        var number = solved.Moves.Any(m => m.Booster != null) ? ShippedLevels.FirstNumber(level.Id) : null;
        var moves = ToPlannedMoves(level, solved.Moves, number);
        var run = LevelSimulator.Run(level, moves, (options.Seconds ?? level.Time) + ProofMarginSeconds, number);
        return new LevelProof(solved, moves, run, number);
    }

    /// <summary>Game seconds a proof's play may run past the level's time (the countdown starts at the first drag, and a freeze stops it).</summary>
    public const double ProofMarginSeconds = 20;

    /// <summary>Longest wait for the board to come to what the model expects before playing on regardless.</summary>
    public const double MaxWaitSeconds = 8;

    /// <summary>Game time a conversion may take at most.</summary>
    public const double MaxSeconds = 600;

    /// <summary>The solution as a moves file's moves. Booster moves need the level number it is played at
    /// (the booster buttons work from level number 7 on; see <see cref="LevelSimulator.BoosterNumberProblem"/>).</summary>
    public static IReadOnlyList<PlannedMove> ToPlannedMoves(LevelTemplate level, IReadOnlyList<SolverMove> solution, int? number = null)
    {
        var steps = SolutionSteps.Of(level, solution, out var refused)
            ?? throw new ArgumentException($"Level {level.Id}: move {refused} of the solution is not one the board allows", nameof(solution));
        var planned = new List<PlannedMove>();
        var sim = LevelSimulator.Opened(level, out var host, number);
        using (host)
        {
            var delay = sim.Prepare();
            BoardExpectation? before = null;
            foreach (var step in steps)
            {
                if (sim.Outcome != LevelSimulator.None) break;
                if (step.Move.Booster is { } booster)
                {
                    WaitFor(host, sim, before, step.Move.Vehicle, delay);
                    var use = new PlannedMove(At(host, sim, delay), step.Move.Vehicle, default) { Booster = booster };
                    planned.Add(use);
                    foreach (var _ in sim.MoveFrames([use], MaxSeconds, delay)) host.Step();
                    before = step.After;
                    continue;
                }
                foreach (var leg in step.Legs)
                {
                    WaitFor(host, sim, before, step.Move.Vehicle, delay);
                    while (sim.Outcome == LevelSimulator.None && Now(host, sim) - delay < step.NotBefore) host.Step();
                    if (sim.Outcome != LevelSimulator.None) break;
                    var move = new PlannedMove(At(host, sim, delay), step.Move.Vehicle, leg);
                    planned.Add(move);
                    foreach (var _ in sim.MoveFrames([move], MaxSeconds, delay)) host.Step();
                    before = null;
                }
                before = step.After;
            }
            sim.End();
        }
        return planned;
    }

    /// <summary>Steps the scene until vehicles can be picked up (no hammer blow under way), the vehicle about to be
    /// dragged is at rest and the board is as expected (or the wait runs out).</summary>
    private static void WaitFor(HeadlessHost host, LevelSimulator sim, BoardExpectation? expected, string vehicle, double delay)
    {
        var until = Now(host, sim) + MaxWaitSeconds;
        while (sim.Outcome == LevelSimulator.None && Now(host, sim) < until)
        {
            using (host.Enter())
                if (InputManager.Instance is not { canControl: false } && AtRest(host, vehicle) && (expected == null || Matches(host, expected))) return;
            host.Step();
        }
    }

    /// <summary>The moves file's time of a move started now, a hundredth rounded up.</summary>
    private static float At(HeadlessHost host, LevelSimulator sim, double delay) =>
        (float)Math.Max(LevelSimulator.SettleSeconds, Math.Round(Now(host, sim) - delay, 2, MidpointRounding.ToPositiveInfinity));

    private static double Now(HeadlessHost host, LevelSimulator sim)
    {
        using var _ = host.Enter();
        return sim.Now;
    }

    /// <summary>The vehicle stands still on its cell: not held, not snapping, not sliding back.</summary>
    private static bool AtRest(HeadlessHost host, string vehicle)
    {
        foreach (var move in host.Context.Scenes.FindObjectsOfType<MoveItem>())
        {
            if (move.Name != vehicle || !move.IsAlive()) continue;
            if (move.onJoint)
            {
                var joint = host.Context.Scenes.FindObjectsOfType<MoveItemJoint>().FirstOrDefault(j => j.IsAlive() && j.Holds(move));
                return joint == null || Still(joint.Transform, joint.lastPos);
            }
            return !move.isDragging && Still(move.Transform, move.lastPos);
        }
        return true;
    }

    private static bool Still(Transform t, System.Numerics.Vector3 rest) =>
        (t.Position - rest).Length() < 0.01f && !Engine.Tweening.Tweens.IsTweening(t);

    private static bool Matches(HeadlessHost host, BoardExpectation expected)
    {
        var scenes = host.Context.Scenes;
        foreach (var station in scenes.FindObjectsOfType<ItemEntryPoint>())
        {
            if (!station.IsAlive() || !expected.Waiting.TryGetValue(station.Name, out var waiting)) continue;
            if (station.myItems.Count + station.itemTypes.Count != waiting) return false;
            if (station.isEntryLocked != expected.Locked.Contains(station.Name)) return false;
        }
        foreach (var vehicle in scenes.FindObjectsOfType<ItemCollectorBehaviour>())
        {
            if (!vehicle.IsAlive()) continue;
            if (vehicle.isCompleted != expected.Completed.Contains(vehicle.Name)) return false;
            if (vehicle.landedCount < vehicle.myItems.Count) return false;
            if (!vehicle.isCompleted && (vehicle.currentRopes.Count > 0) != expected.Tied.Contains(vehicle.Name)) return false;
        }
        return true;
    }
}

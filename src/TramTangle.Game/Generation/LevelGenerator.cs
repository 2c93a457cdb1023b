using TramTangle.Game.Levels;
using TramTangle.Game.Solving;

namespace TramTangle.Game.Generation;

/// <summary>
/// What the generator asks of the rest of the game for each candidate: the solver's answer within
/// a bound of states, the difficulty of a search, and a moves file of the solution that has been
/// seen to win in the real game scene (null when it did not win there).
/// </summary>
public sealed record GenerationChecks(
    Func<LevelTemplate, int, SolveResult> Solve,
    Func<SearchStats, int> Rate,
    Func<LevelTemplate, SolveResult, IReadOnlyList<PlannedMove>?> WinningMoves);

/// <summary>One level the generator kept: its board, its proven solution and what the search saw.</summary>
public sealed record GeneratedLevel(LevelTemplate Level, string Text, IReadOnlyList<PlannedMove> Solution, string SolutionText,
    SearchStats Stats, int Rating, int Attempt);

/// <summary>Why candidates were thrown away while looking for one level, counted by reason.</summary>
public sealed class RejectionCounts
{
    public int Unbuilt, Invalid, NearCopy, Unsolved, WrongDifficulty, LostInScene;

    public override string ToString() =>
        $"unbuilt {Unbuilt}, invalid {Invalid}, near copies {NearCopy}, not solved {Unsolved}, other difficulty {WrongDifficulty}, lost in the scene {LostInScene}";
}

/// <summary>
/// Makes levels from a recipe and a seed. A level is kept only when its file passes every loading
/// check without warnings, its layout is far enough from every other level's, the solver solves it
/// within its time, the solve's rating is the difficulty wanted, and the solution wins in the real
/// scene. Candidates are tried in a fixed order and the first that passes is kept, so the same
/// seed, recipe and other levels always give the same level, whatever the number of cores.
/// </summary>
public sealed class LevelGenerator(LevelRecipe recipe, string recipeFile, GenerationChecks checks)
{
    /// <summary>Candidates checked side by side; the first in attempt order that passes wins.</summary>
    public int Parallelism { get; init; } = Environment.ProcessorCount;

    /// <summary>The index-th level of the run (from 0) as level id, kept away from the others' layouts.</summary>
    public GeneratedLevel? Generate(ulong seed, int index, int id, IReadOnlyList<LayoutSignature> others, RejectionCounts rejected)
    {
        var wanted = recipe.DifficultyFor(index);
        for (var start = 0; start < recipe.Attempts; start += Parallelism)
        {
            var batch = Enumerable.Range(start, Math.Min(Parallelism, recipe.Attempts - start)).ToList();
            var results = new (GeneratedLevel? Level, Action<RejectionCounts> Count)[batch.Count];
            Parallel.For(0, batch.Count, new ParallelOptions { MaxDegreeOfParallelism = Parallelism },
                i => results[i] = Try(seed, index, id, batch[i], wanted, others));
            foreach (var r in results)
            {
                if (r.Level != null) return r.Level;
                r.Count(rejected);
            }
        }
        return null;
    }

    private (GeneratedLevel?, Action<RejectionCounts>) Try(ulong seed, int index, int id, int attempt, int wanted, IReadOnlyList<LayoutSignature> others)
    {
        var random = SeededRandom.For(seed, (ulong)index, (ulong)attempt);
        if (BoardMaker.Make(recipe, random, id) is not { } board) return (null, r => r.Unbuilt++);
        if (!Valid(board)) return (null, r => r.Invalid++);
        var signature = LayoutSignature.Of(board);
        if (others.Any(o => signature.DistanceTo(o) < recipe.MinDistance)) return (null, r => r.NearCopy++);

        var first = Solve(board);
        if (first.Outcome != SolveOutcome.Solved) return (null, r => r.Unsolved++);
        var time = LevelTime(first.Stats.SolutionSeconds);
        // The rating counts the share of time left over; reckon it for the final time before solving again.
        var expected = first.Stats with { TimeSlack = Math.Clamp(1 - first.Stats.SolutionSeconds / time, 0, 1) };
        if (checks.Rate(expected) != wanted) return (null, r => r.WrongDifficulty++);

        var timed = board with { Time = time };
        var proof = Solve(timed);
        if (proof.Outcome != SolveOutcome.Solved) return (null, r => r.Unsolved++);
        var rating = checks.Rate(proof.Stats);
        if (rating != wanted) return (null, r => r.WrongDifficulty++);
        var level = timed with { Difficulty = rating };
        if (checks.WinningMoves(level, proof) is not { } moves) return (null, r => r.LostInScene++);

        var text = Comment(seed, index, attempt, level, proof.Stats) + LevelFile.Write(level) + "\n";
        return (new GeneratedLevel(level, text, moves, MovesFile.Write(moves), proof.Stats, rating, attempt), _ => { });
    }

    private SolveResult Solve(LevelTemplate level)
    {
        try
        {
            return checks.Solve(level, recipe.SolverStates);
        }
        catch (NotSupportedException)
        {
            // A board holding something the solver does not model is not proven.
            return new SolveResult(SolveOutcome.GaveUp, [], new SearchStats(0, 0, 0, 0, 0, 0), "not modelled");
        }
    }

    private static bool Valid(LevelTemplate board)
    {
        var loaded = LevelFile.Parse(LevelFile.Write(board), board.Id);
        return loaded.IsValid && loaded.Warnings.Count == 0;
    }

    /// <summary>The level's time: max(min, seconds × factor + extra), rounded up to whole 5 s.</summary>
    public int LevelTime(double solutionSeconds)
    {
        var t = Math.Max(recipe.Time.Min, solutionSeconds * recipe.Time.Factor + recipe.Time.Extra);
        return (int)Math.Ceiling(t / 5) * 5;
    }

    private string Comment(ulong seed, int index, int attempt, LevelTemplate level, SearchStats stats)
    {
        var mechanics = new List<string>();
        void Add(int n, string one, string many) { if (n > 0) mechanics.Add($"{n} {(n == 1 ? one : many)}"); }
        Add(level.Keys.Count, "lock", "locks");
        Add(level.Stones.Count, "stone", "stones");
        Add(level.Ropes.Count, "rope", "ropes");
        Add(level.Vehicles.Count(v => v.Ice > 0) + level.Stations.Count(s => s.Ice > 0), "iced bus or stop", "iced buses or stops");
        Add(level.Bombs.Count, "bomb", "bombs");
        Add(level.Joined.Count, "joined pair", "joined pairs");
        Add(level.Paths.Count, "coloured path", "coloured paths");
        var colours = level.Vehicles.Select(v => v.Color).Distinct().Count();
        var more = mechanics.Count > 0 ? ", " + string.Join(", ", mechanics) : "";
        return FormattableString.Invariant(
            $"// Generated from recipe {recipe.Name} ({recipeFile}) with seed {seed}, level {index + 1} of the run, attempt {attempt}: {level.Vehicles.Count} buses in {colours} colours, {level.Stations.Count} stops{more}; solved in {stats.SolutionLength} moves ({stats.StatesExplored} states searched), difficulty {level.Difficulty}.\n");
    }
}

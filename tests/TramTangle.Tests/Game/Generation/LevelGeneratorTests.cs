/*
 * Generates whole levels from the plain recipe and checks that they repeat for a seed, meet the
 * recipe and keep their distance from earlier levels. The tests go through Make, which runs
 * LevelGenerator with its in-scene checks and throws when no level comes out. Finished levels are
 * judged by their text, parsed back as a player's file would be, and by replaying the solution.
 */
using TramTangle.Game.Generation;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Generation;

public class LevelGeneratorTests
{
    private static LevelRecipe Recipe => LevelRecipe.Parse(RecipeTests.Plain, "plain.json").Recipe!;

    private static GeneratedLevel Make(ulong seed, int index, IReadOnlyList<LayoutSignature> others, RejectionCounts? rejected = null, int parallelism = 4) =>
        new LevelGenerator(Recipe, "plain.json", GeneratorChecks.InScene) { Parallelism = parallelism }
            .Generate(seed, index, 900 + index, others, rejected ?? new RejectionCounts())
        ?? throw new Xunit.Sdk.XunitException("no level was generated");

    [Fact]
    public void The_same_seed_gives_the_same_level_on_any_number_of_cores_and_another_seed_another()
    {
        var a = Make(11, 0, []);
        var again = Make(11, 0, [], parallelism: 1);
        var other = Make(12, 0, []);

        Assert.Equal(a.Text, again.Text);
        Assert.Equal(a.SolutionText, again.SolutionText);
        Assert.NotEqual(a.Text, other.Text);
    }

    [Fact]
    public void A_generated_level_loads_clean_has_the_wanted_rating_and_its_solution_wins_in_the_scene()
    {
        // The recipe's difficulty list is [0, 1], so two indices cover both ratings.
        for (var index = 0; index < 2; index++)
        {
            var level = Make(5, index, []);
            var loaded = LevelFile.Parse(level.Text, level.Level.Id);
            Assert.True(loaded.IsValid, string.Join("\n", loaded.Faults));
            Assert.Empty(loaded.Warnings);
            Assert.StartsWith("// Generated from recipe plain (plain.json) with seed 5", level.Text);
            Assert.Equal(Recipe.DifficultyFor(index), loaded.Template!.Difficulty);
            // A solution of 20 s needs a limit of at least 20 * 1.5 + 15 = 45 s.
            Assert.True(loaded.Template.Time >= level.Stats.SolutionSeconds * Recipe.Time.Factor + Recipe.Time.Extra);

            var moves = MovesFile.Parse(level.SolutionText, "solution", loaded.Template);
            // The run may go 5 s beyond the level's own time, so the simulator's limit does not
            // cut it off before the level's clock runs out.
            var run = LevelSimulator.Run(loaded.Template, moves.Moves!, loaded.Template.Time + 5);
            Assert.True(run.Won, $"level {index}: {run.Outcome} at {run.EndTime}");
        }
    }

    [Fact]
    public void A_layout_too_near_an_earlier_level_is_refused_and_another_is_kept()
    {
        var first = Make(21, 0, []);
        var earlier = LayoutSignature.Of(first.Level);
        var rejected = new RejectionCounts();

        // The same seed and index repeat the same draws, so the first layout turns up again, now
        // at distance 0 from an earlier level. It has to be refused and counted, and the level
        // that is kept comes from a later attempt.
        var next = Make(21, 0, [earlier], rejected);

        Assert.True(rejected.NearCopy >= 1);
        Assert.True(next.Attempt > first.Attempt);
        Assert.True(LayoutSignature.Of(next.Level).DistanceTo(earlier) >= Recipe.MinDistance);
    }
}

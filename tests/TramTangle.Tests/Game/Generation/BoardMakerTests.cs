/*
 * Draws boards from recipes with different obstacles, 40 seeded draws each, and checks the ones
 * that get built. BoardMaker may return null for a draw, which is skipped, so the closing count
 * keeps the test from passing on few or no boards.
 */
using TramTangle.Game.Generation;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Generation;

public class BoardMakerTests
{
    [Theory]
    [InlineData("")]
    [InlineData("\"obstacles\": { \"stones\": 2, \"locks\": 1 },")]
    [InlineData("\"obstacles\": { \"ropes\": [1, 2], \"ice\": 1 },")]
    [InlineData("\"obstacles\": { \"bombs\": 1, \"joined\": 1 },")]
    [InlineData("\"obstacles\": { \"paths\": 1, \"locks\": 1, \"ropes\": 1 },")]
    public void Boards_pass_the_level_checks_and_seat_every_passenger(string obstacles)
    {
        // Text edits widen the plain recipe to two or three stations, five to seven vehicles and a
        // 6 by 7 grid.
        var recipe = LevelRecipe.Parse(RecipeTests.Plain.Replace("\"stations\": 2,", "\"stations\": [2, 3], " + obstacles)
            .Replace("\"count\": 5", "\"count\": [5, 7]").Replace("[5, 6]", "[6, 7]"), "r.json").Recipe!;
        var built = 0;
        for (ulong a = 0; a < 40; a++)
        {
            if (BoardMaker.Make(recipe, SeededRandom.For(1, a), 50) is not { } board) continue;
            built++;
            // Going through Write and Parse tests the written file too, not just the board in
            // memory.
            var loaded = LevelFile.Parse(LevelFile.Write(board), 50);
            Assert.True(loaded.IsValid && loaded.Warnings.Count == 0, string.Join("\n", loaded.Faults.Concat(loaded.Warnings)));
            foreach (var color in board.Vehicles.Select(v => v.Color).Distinct())
                Assert.Equal(board.Vehicles.Sum(v => v.SeatsOf(color)), board.Stations.Sum(s => s.Passengers.Count(p => p == color)));
        }
        Assert.True(built >= 20, $"only {built} of 40 draws built a board");
    }
}

using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Levels;

public class ShippedLevelsTests
{
    [Fact]
    public void Every_shipped_level_is_won_by_its_solution()
    {
        var content = ShippedLevels.ContentRoot;
        Assert.Equal(Enumerable.Range(1, 12), ShippedLevels.Ids(content).Take(12));

        var results = ShippedLevels.Verify(content);

        Assert.All(results, r => Assert.True(r.Won, r.ToJson()));
        // The first level is the two-move one; levels 7 to 12 need many more moves than vehicles (the
        // obstacle levels after them start again on easy boards).
        Assert.Equal(2, results[0].Moves);
        foreach (var r in results.Where(r => r.Id is >= 7 and <= 12))
        {
            var level = LevelFile.LoadFromContent(content, r.Id).Template!;
            Assert.True(r.Moves > level.Vehicles.Count, $"level {r.Id}: {r.Moves} moves for {level.Vehicles.Count} vehicles");
        }
    }

    [Fact]
    public void Level_7_is_lost_when_the_red_bus_on_top_serves_both_stops()
    {
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, 7).Template!;
        // Clear the top row, serve blue and green, then bring the red bus back over both stops.
        var moves = MovesFile.Parse("""
            [
              { "at": 0.5, "vehicle": "v3", "to": [1, 4] },
              { "at": 1.0, "vehicle": "v4", "to": [2, 4] },
              { "at": 1.5, "vehicle": "v1", "to": [3, 6] },
              { "at": 2.0, "vehicle": "v3", "to": [1, 5] },
              { "at": 2.2, "vehicle": "v4", "to": [2, 5] },
              { "at": 6.0, "vehicle": "v1", "to": [1, 6] },
              { "at": 9.0, "vehicle": "v2", "to": [1, 5] }
            ]
            """, "greedy.json", level).Moves!;

        var result = LevelSimulator.Run(level, moves, seconds: 30);

        Assert.False(result.Won);
        Assert.Contains(result.Events, e => e is { Event: "completed", Vehicle: "v1" });
    }

    // The booster levels: the shipped solution uses the booster; played at the same pace without
    // it, the clock runs out: it was the freeze's stopped clock, the hammer's broken ice, or the
    // propeller's four-seater that saved a boxed-in bus its trip. A player who has none can still
    // win them, only with quicker play.
    [Theory]
    [InlineData(38)]
    [InlineData(39)]
    [InlineData(40)]
    public void Each_booster_level_is_won_with_its_booster_and_not_at_the_same_pace_without_it(int id)
    {
        var content = ShippedLevels.ContentRoot;
        var level = LevelFile.LoadFromContent(content, id).Template!;
        var solution = ShippedLevels.LoadSolution(level, content).Moves!;
        var number = ShippedLevels.FirstNumber(id);
        Assert.True(number >= 7, $"level {id} is met at level number {number}, where the booster buttons are locked");

        var with = LevelSimulator.Run(level, solution, 30, number);
        var plain = LevelSimulator.Run(level, solution.Where(m => m.Booster == null).ToList(), 30, number);

        Assert.Equal("win", with.Outcome);
        Assert.Contains(with.Events, e => e.Event == "booster");
        Assert.Equal(("fail", "TimeOut"), (plain.Outcome, plain.Events.Single(e => e.Event == "fail").Reason));
    }
}

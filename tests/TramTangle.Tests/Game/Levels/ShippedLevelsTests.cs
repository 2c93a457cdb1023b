using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Levels;

/// <summary>The whole verification of the shipped levels, run once for the tests that read it.</summary>
public sealed class VerifiedLevels
{
    public IReadOnlyList<VerifyResult> Results { get; } = ShippedLevels.Verify(ShippedLevels.ContentRoot);
}

public class ShippedLevelsTests(VerifiedLevels verified) : IClassFixture<VerifiedLevels>
{
    [Fact]
    public void Every_shipped_level_is_solved_by_the_solver_and_won_by_its_solution()
    {
        var content = ShippedLevels.ContentRoot;
        Assert.Equal(Enumerable.Range(1, 12), ShippedLevels.Ids(content).Take(12));

        var results = verified.Results;

        Assert.Equal(ShippedLevels.Ids(content), results.Select(r => r.Id));
        Assert.All(results, r => Assert.True(r.Won, r.ToJson()));
        Assert.All(results, r => Assert.True(r.Proven, r.ToJson()));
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
    public void Every_shipped_level_is_tagged_with_the_rating_of_its_search()
    {
        Assert.All(verified.Results, r => Assert.True(r.Rating?.Rating == r.Tag, $"level {r.Id} is tagged {r.Tag}: {r.ToJson()}"));
    }

    [Fact]
    public void Each_line_of_the_verification_says_what_the_solver_found()
    {
        var first = verified.Results.Single(r => r.Id == 1);
        var states = first.Rating!.Result.Stats.StatesExplored;
        Assert.Equal($$"""{"id":1,"outcome":"win","t":3.5,"moves":2,"solver":"solved","solver_moves":2,"states":{{states}},"rating":0}""", first.ToJson());
        // Level 39 gives 5 s: only the search with boosters wins it.
        Assert.Contains("\"solver\":\"solved\",\"boosters\":true,", verified.Results.Single(r => r.Id == 39).ToJson());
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

    // On the levels that bring in a booster, its card and guided step cover the board first: the
    // simulator reads the card, does what the hand shows, and the shipped solution still wins.
    [Theory]
    [InlineData(8, "TimeFreeze", "freeze")]
    [InlineData(13, "Hammer", "hammered")]
    public void A_booster_introduction_is_followed_as_a_player_would_and_the_level_is_still_won(int number, string booster, string line)
    {
        var content = ShippedLevels.ContentRoot;
        var level = LevelFile.LoadFromContent(content, number).Template!;
        var result = LevelSimulator.Run(level, ShippedLevels.LoadSolution(level, content).Moves!, 60, number);

        Assert.Equal("win", result.Outcome);
        var names = result.Events.Select(e => e.Event).ToList();
        Assert.Equal("BoosterTutorialPopUp", result.Events.Single(e => e.Event == "panel").Name);
        Assert.True(names.IndexOf("panel") < names.IndexOf(line));
        Assert.Equal(booster, result.Events.First(e => e.Event == "booster").Type);
    }
}

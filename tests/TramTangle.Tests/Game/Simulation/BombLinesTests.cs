/*
 * Runs one level with two bombs through the simulator and checks the event lines the bombs
 * produce. Play parses the level, parses the moves against it, and runs both for a limited number
 * of game seconds. The tests then keep the bomb-related events and compare them in order, once for
 * a bomb that explodes and once for a bomb whose vehicle completes.
 */
using System.Text.RegularExpressions;
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Simulation;

public class BombLinesTests
{
    // v1 carries a timed bomb, v2 a completions bomb; v3 is free to make moves with.
    private const string Bombs = """
        {
          "grid": { "size": [4, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x2" },
            { "id": "s2", "exit": [2, 4], "facing": "Down", "passengers": "Blue x2, Green x2" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 0], "length": 2 },
            { "id": "v2", "color": "Green", "seats": 2, "anchor": [2, 0], "length": 2 },
            { "id": "v3", "color": "Blue", "seats": 2, "anchor": [3, 0], "length": 2 }
          ],
          "bombs": [
            { "id": "b1", "vehicle": "v1", "kind": "Timed", "count": 3 },
            { "vehicle": "v2", "kind": "Completions", "count": 2 }
          ]
        }
        """;

    private static SimulationResult Play(string moves, double seconds = 20)
    {
        var level = LevelFile.Parse(Bombs, 901).Template!;
        return LevelSimulator.Run(level, MovesFile.Parse(moves, "moves.json", level).Moves!, seconds);
    }

    [Fact]
    public void A_bomb_prints_every_count_and_its_explosion_fails_the_level()
    {
        // The tap touches neither bombed vehicle and completes nothing, so only the timed bomb
        // counts.
        var result = Play("""[ { "at": 0.5, "tap": "v3" } ]""");
        // The time is cut from the front of each line so that the rest can be compared exactly.
        // The starting count, 3, is not printed: the first line is already 2.
        var lines = result.Events.Where(e => e.Event is "bomb" or "defused" or "fail")
            .Select(e => Regex.Replace(e.ToJson(), "^\\{\"t\":[0-9.]+,", "{")).ToList();
        Assert.Equal(new[]
        {
            """{"event":"bomb","id":"b1","count":2}""",
            """{"event":"bomb","id":"b1","count":1}""",
            """{"event":"bomb","id":"b1","count":0}""",
            """{"event":"fail","reason":"BombExplode"}""",
        }, lines);
        Assert.Equal(LevelSimulator.Fail, result.Outcome);
    }

    [Fact]
    public void A_bomb_whose_vehicle_completes_prints_defused_and_counts_no_more()
    {
        // v1 is filled before its bomb runs out (and after the bomb listens for it, 1.2 s after it
        // started); its completion counts on v2's bomb.
        var result = Play("""[ { "at": 1, "vehicle": "v1", "to": [1, 3] } ]""", seconds: 3.5);
        // An event without a count ends in a blank, as in "completed v1 ". The second bomb has no
        // id and is printed by its place in the list, "bomb #2".
        var lines = result.Events.Where(e => e.Event is "bomb" or "defused" or "completed" or "fail").Select(e => $"{e.Event} {e.Item ?? e.Vehicle} {e.Count}").ToList();
        Assert.Equal(new[] { "bomb b1 2", "completed v1 ", "defused b1 ", "bomb bomb #2 1" }, lines);
        // v2's bomb has gone from 2 to 1, and the run stops at 3.5 s with the level neither won
        // nor lost.
        Assert.Equal(LevelSimulator.None, result.Outcome);
    }
}

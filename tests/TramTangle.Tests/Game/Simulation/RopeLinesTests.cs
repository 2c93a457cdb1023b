/*
 * Plays one small board headless with a fixed list of drags and checks the event lines that a rope
 * and its scissors give. The board text becomes a template, the drags are parsed against that
 * template, and the simulator runs both. The order of all events is compared first, because the
 * later checks pick single events by their index in that list.
 */
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Simulation;

public class RopeLinesTests
{
    // v2 is tied by r1 until the scissors riding on v1 snip it.
    private const string Tied = """
        {
          "grid": { "size": [4, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x2" },
            { "id": "s2", "exit": [2, 4], "facing": "Down", "passengers": "Blue x2" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 0], "length": 2 },
            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2 }
          ],
          "ropes": [ { "id": "r1", "vehicle": "v2", "color": "Purple" } ],
          "scissors": [ { "id": "x1", "vehicle": "v1", "color": "Purple" } ]
        }
        """;

    [Fact]
    public void A_tied_bus_refuses_the_drag_until_the_scissors_cut_its_rope_and_free_it()
    {
        var level = LevelFile.Parse(Tied, 901).Template!;
        // The same drag of v2 is asked twice: at 0.5, while r1 still ties it, and at 4, after v1
        // has completed and its scissors have cut the rope.
        var moves = MovesFile.Parse("""
            [ { "at": 0.5, "vehicle": "v2", "to": [2, 3] }, { "at": 1.5, "vehicle": "v1", "to": [1, 3] },
              { "at": 4, "vehicle": "v2", "to": [2, 3] } ]
            """, "moves.json", level).Moves!;
        var result = LevelSimulator.Run(level, moves);

        Assert.Empty(result.Notes);
        var names = result.Events.Select(e => e.Event + ":" + (e.Vehicle ?? "")).ToList();
        // Each bus has two seats and boards twice. The first red passenger boards before v1 has
        // settled, the second after it.
        Assert.Equal(new[]
        {
            "level_loaded:", "refused:v2", "picked:v1", "released:v1", "boarded:v1", "settled:v1", "boarded:v1", "completed:v1",
            "cut:v2", "freed:v2", "picked:v2", "released:v2", "settled:v2", "boarded:v2", "boarded:v2", "win:", "end:",
        }, names);
        var lines = result.Events.Select(e => e.ToJson()).ToList();
        // The extra digits let the refusal fall slightly after 0.5.
        Assert.Matches("""^\{"t":0.5[0-9]*,"event":"refused","vehicle":"v2","why":"tied"\}$""", lines[1]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"cut","rope":"r1","vehicle":"v2"\}$""", lines[8]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"freed","vehicle":"v2"\}$""", lines[9]);
        // The snip comes half a second after the scissors' bus completed, and frees v2 at once.
        var completed = result.Events[7].T;
        Assert.InRange(result.Events[8].T - completed, 0.45, 0.55);
        Assert.Equal(result.Events[8].T, result.Events[9].T);
        Assert.Equal(LevelSimulator.Win, result.Outcome);
    }
}

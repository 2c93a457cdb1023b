using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Levels;

public class ScissorsWarningTests
{
    // v1 stands at s1's exit from the start and fills with no move; its scissors are for v2's rope.
    private static string Level(int seats, string extra = "") => $$"""
        {
          "grid": { "size": [4, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [0, 0], "facing": "Up", "passengers": "Red x{{seats}}"{{extra}} },
            { "id": "s2", "exit": [2, 4], "facing": "Down", "passengers": "Blue x2" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": {{seats}}, "anchor": [0, 0], "length": 2 },
            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2 }
          ],
          "ropes": [ { "id": "r1", "vehicle": "v2", "color": "Purple" } ],
          "scissors": [ { "id": "x1", "vehicle": "v1", "color": "Purple" } ]
        }
        """;

    [Theory]
    // Four seats fill by about 0.8 s, before the scissors listen at 1.0 s: warned, and the rope stays.
    [InlineData(4, "", 0.8)]
    // Eight complete at the very moment the scissors start to listen: too late as well.
    [InlineData(8, "", 1.0)]
    // Ten take until about 1.1 s: the scissors are armed in time.
    [InlineData(10, "", null)]
    // A locked station sends nothing at start.
    [InlineData(4, ", \"lock\": \"Gold\"", null)]
    public void A_carrier_that_fills_at_its_exit_before_its_scissors_are_armed_is_warned_about(int seats, string extra, double? completes)
    {
        var warned = completes != null;
        var json = Level(seats, extra);
        if (extra.Length > 0) json = json.Replace("\"ropes\"", "\"keys\": [ { \"vehicle\": \"v2\", \"color\": \"Gold\" } ], \"ropes\"");
        var loaded = LevelFile.Parse(json, 902);
        Assert.True(loaded.IsValid, string.Join("\n", loaded.Faults));
        if (warned)
            Assert.Equal($"Level 902: scissors x1 ride on v1, which stands at a station's exit and completes at about {completes:0.0} s, "
                + "not after the scissors are armed at 1.0 s; their rope would stay tied", Assert.Single(loaded.Warnings));
        else Assert.Empty(loaded.Warnings);
        if (extra.Length > 0) return;

        // What the game does agrees: the rope is cut only where no warning was given.
        var result = LevelSimulator.Run(loaded.Template!, [], seconds: 3);
        Assert.Contains(result.Events, e => e.Event == "completed" && e.Vehicle == "v1");
        Assert.Equal(!warned, result.Events.Any(e => e.Event == "cut" && e.Rope == "r1"));
    }
}

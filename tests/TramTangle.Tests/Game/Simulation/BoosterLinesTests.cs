/*
 * Plays booster moves on one small board and checks the event lines they print, the faults the
 * moves parser finds and the level number the buttons need. Play parses the board and the moves,
 * insists that the moves have no faults, and returns the simulator's events and outcome. The tests
 * of parsing and of the level number call the parser and the simulator's check directly, without
 * running a level.
 */
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Simulation;

public class BoosterLinesTests
{
    /// <summary>
    /// v1 has as many seats as s1 has passengers, so one hammer blow empties that station. v2
    /// carries ice 2 and a replacement, for the thawing and propeller cases.
    /// </summary>
    private const string Board = """
        {
          "grid": { "size": [4, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Blue x4" },
            { "id": "s2", "exit": [3, 4], "facing": "Down", "passengers": "Red x2" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Blue", "seats": 4, "anchor": [0, 0], "length": 2 },
            { "id": "v2", "color": "Red", "seats": 2, "anchor": [2, 0], "length": 2, "ice": 2,
              "replacement": { "seats": 3, "length": 3 } }
          ]
        }
        """;

    // The buttons work from level number 7 on.
    private static SimulationResult Play(string moves, double seconds, int number = 20)
    {
        var level = LevelFile.Parse(Board, 902).Template!;
        var parsed = MovesFile.Parse(moves, "moves.json", level);
        // Stops on a mistyped move here, before it can show up as a puzzling difference in the
        // events.
        Assert.Empty(parsed.Faults ?? []);
        return LevelSimulator.Run(level, parsed.Moves!, seconds, number);
    }

    [Fact]
    public void A_freeze_and_a_hammer_blow_print_their_lines_and_the_blow_takes_the_whole_queue()
    {
        var result = Play("""
            [ { "at": 0.5, "booster": "TimeFreeze" }, { "at": 1, "booster": "Hammer", "vehicle": "v1" } ]
            """, 20);

        var lines = result.Events.Select(e => e.ToJson()).ToList();
        var names = result.Events.Select(e => e.Event).ToList();
        // The blow's completion thaws v2 one step; the tap is announced as a pick.
        Assert.Equal(new[] { "level_loaded", "booster", "freeze", "booster", "hammered", "completed", "ice", "picked", "popped", "popped", "popped", "popped" },
            names.Take(12));
        // The player owns three of the booster, so the first press leaves 2. The pattern for t
        // allows for the frame on which the press lands.
        Assert.Matches("""^\{"t":0.5[0-9]*,"event":"booster","type":"TimeFreeze","left":2\}$""", lines[1]);
        Assert.Matches("""^\{"t":0.5[0-9]*,"event":"freeze","seconds":10\}$""", lines[2]);
        Assert.Matches("""^\{"t":1[0-9.]*,"event":"booster","type":"Hammer","left":2\}$""", lines[3]);
        Assert.Matches("""^\{"t":1[0-9.]*,"event":"hammered","vehicle":"v1","case":"plain"\}$""", lines[4]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"popped","station":"s1","color":"Blue"\}$""", lines[8]);
        // The backlog goes first, 0.7 s after the blow.
        Assert.InRange(result.Events[8].T - result.Events[4].T, 0.68, 0.75);
        // s2 still has its two red passengers, so emptying s1 does not win the level.
        Assert.DoesNotContain("win", names);
    }

    [Fact]
    public void A_hammered_ice_reads_nought_and_a_propeller_replaces_the_freed_bus()
    {
        var result = Play("""
            [ { "at": 0.5, "booster": "Hammer", "vehicle": "v2" }, { "at": 2, "booster": "Propeller", "vehicle": "v2" },
              { "at": 3, "booster": "TimeFreeze" } ]
            """, 14);

        // Drops the boarding, pick and release lines to leave the order of the booster effects.
        var names = result.Events.Where(e => e.Event is not ("boarded" or "picked" or "released")).Select(e => e.Event).ToList();
        Assert.Equal(new[] { "level_loaded", "booster", "hammered", "ice", "booster", "replaced", "booster", "freeze", "freeze_end", "end" }, names);
        var lines = result.Events.Select(e => e.ToJson()).ToList();
        Assert.Contains(lines, l => l.Contains("\"event\":\"hammered\",\"vehicle\":\"v2\",\"case\":\"ice\""));
        // The blow takes the ice from 2 straight to 0, where a completion takes off one step.
        Assert.Contains(lines, l => l.Contains("\"event\":\"ice\",\"count\":0,\"vehicle\":\"v2\""));
        Assert.Contains(lines, l => l.Contains("\"event\":\"replaced\",\"vehicle\":\"v2\",\"by\":\"v2-next\""));
        Assert.Contains(lines, l => l.Contains("\"event\":\"booster\",\"type\":\"Propeller\",\"left\":2"));
        var freeze = result.Events.First(e => e.Event == "freeze").T;
        var end = result.Events.First(e => e.Event == "freeze_end").T;
        // The freeze starts near 3 s and lasts 10 s, so it ends near 13 s, inside the 14 s run.
        Assert.InRange(end - freeze, 10, 10.1);
        // The propeller's tap on v2 at 2 s is announced as a pick as well.
        Assert.Contains(lines, l => l.Contains("\"event\":\"picked\",\"vehicle\":\"v2\"") && l.Contains("\"t\":2.0"));
    }

    [Fact]
    public void A_booster_move_names_a_known_booster_and_a_vehicle_where_it_needs_one()
    {
        var level = LevelFile.Parse(Board, 902).Template!;
        // The message lists the accepted names; the cases after it are a missing vehicle, a
        // vehicle given to a booster that takes none, and an unknown vehicle.
        Assert.Contains("booster \"Magnet\" is not one of TimeFreeze, Hammer, Propeller",
            MovesFile.Parse("""[ { "at": 1, "booster": "Magnet" } ]""", "m.json", level).Faults![0]);
        Assert.NotNull(MovesFile.Parse("""[ { "at": 1, "booster": "Hammer" } ]""", "m.json", level).Faults);
        Assert.NotNull(MovesFile.Parse("""[ { "at": 1, "booster": "TimeFreeze", "vehicle": "v1" } ]""", "m.json", level).Faults);
        Assert.NotNull(MovesFile.Parse("""[ { "at": 1, "booster": "Hammer", "vehicle": "v9" } ]""", "m.json", level).Faults);
        var moves = MovesFile.Parse("""[ { "at": 1, "booster": "TimeFreeze" }, { "at": 2, "booster": "Propeller", "vehicle": "v2" } ]""", "m.json", level).Moves!;
        // Writing and parsing again must give equal moves, so Write has to keep both the booster
        // and its vehicle.
        Assert.Equal(moves, MovesFile.Parse(MovesFile.Write(moves), "m.json", level).Moves!);
    }

    [Fact]
    public void A_press_with_none_left_prints_the_purchase_pop_up_and_play_goes_on_once_it_is_closed()
    {
        // Three freezes spend the three a player owns; the fourth press opens the pack offer.
        var result = Play("""
            [ { "at": 0.5, "booster": "TimeFreeze" }, { "at": 11, "booster": "TimeFreeze" }, { "at": 22, "booster": "TimeFreeze" },
              { "at": 33, "booster": "TimeFreeze" }, { "at": 35, "vehicle": "v1", "to": [0, 1] } ]
            """, 40);

        var lines = result.Events.Where(e => e.Event is "booster" or "freeze" or "panel" or "picked").Select(e => e.ToJson()).ToList();
        // The presses are about 11 s apart, so each 10 s freeze is over before the next press, and
        // the fourth press adds no freeze.
        Assert.Equal(3, lines.Count(l => l.Contains("\"event\":\"freeze\"")));
        Assert.Contains(lines, l => l.Contains("\"event\":\"booster\",\"type\":\"TimeFreeze\",\"left\":0"));
        var panel = result.Events.Single(e => e.Event == "panel");
        Assert.Equal("BoosterPopUp", panel.Name);
        Assert.InRange(panel.T, 33, 34);
        // The pop-up was closed, so the drag after it reaches the board.
        Assert.Contains(result.Events, e => e.Event == "picked" && e.Vehicle == "v1" && e.T >= 35);
    }

    /// <summary>
    /// The rows stand on both sides of the limit: 6 is still locked and 7 works. Without a number
    /// the boosters are refused as well.
    /// </summary>
    [Theory]
    [InlineData(null, "need a level number (--number 7 or more)")]
    [InlineData(6, "the buttons are locked at level number 6")]
    [InlineData(7, null)]
    public void Booster_moves_need_a_level_number_where_the_buttons_work(int? number, string? problem)
    {
        var level = LevelFile.Parse(Board, 902).Template!;
        var boosters = MovesFile.Parse("""[ { "at": 1, "booster": "TimeFreeze" } ]""", "m.json", level).Moves!;
        var drags = MovesFile.Parse("""[ { "at": 1, "vehicle": "v1", "to": [0, 1] } ]""", "m.json", level).Moves!;
        var found = LevelSimulator.BoosterNumberProblem(boosters, number);
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
        // Drags use no buttons, so a missing or low level number is no problem for them.
        Assert.Null(LevelSimulator.BoosterNumberProblem(drags, number));
    }
}

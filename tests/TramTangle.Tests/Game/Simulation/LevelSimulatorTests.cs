/*
 * Runs small levels through the simulator and checks the events it reports, their order, fields
 * and times, and the outcome. Level and Moves turn JSON into a template and planned moves; the
 * moves are parsed against the level they are for. The simulator plays them and returns a result
 * whose events are compared as short labels, or as full JSON where the fields matter. Some tests
 * make their level from the TwoBuses text by replacing parts of it.
 */
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Simulation;

public class LevelSimulatorTests
{
    /// <summary>
    /// Each bus has a seat for each passenger of its colour and stands in the column of its stop,
    /// so one straight drag per bus wins. Tests change this text with string.Replace, which returns
    /// the text unchanged when nothing matches, so its spacing has to stay as it is.
    /// </summary>
    private const string TwoBuses = """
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
          ]
        }
        """;

    [Fact]
    public void A_coloured_path_reports_its_barrier_rising_and_sinking_and_stops_a_bus_of_another_colour()
    {
        var level = Level("""
            {
              "grid": { "size": [4, 5] },
              "time": 60,
              "stations": [ { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x2" } ],
              "vehicles": [
                { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 0], "length": 2 },
                { "id": "v2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2 }
              ],
              "paths": [ { "id": "p1", "color": "Red", "cells": [[0, 2], [1, 2], [2, 2], [3, 2]] } ]
            }
            """);
        // The red path covers the whole of row 2, so the blue v2 cannot pass it on the way to [2,
        // 3], while the red v1 can.
        var result = LevelSimulator.Run(level, Moves("""
            [ { "at": 0.5, "vehicle": "v2", "to": [2, 3] }, { "at": 2, "vehicle": "v1", "to": [1, 3] } ]
            """, level));

        // The only passengers are red, so the level is won with v2 still at its start.
        Assert.Equal(LevelSimulator.Win, result.Outcome);
        // A label carries just the fields its event has: "barrier:p1:True" has no cell, and
        // "settled:v2:(2,0)" has no up or down state.
        var names = result.Events.Where(e => e.Event is "barrier" or "picked" or "released" or "settled")
            .Select(e => e.Event + ":" + (e.Path ?? e.Vehicle) + (e.Up is { } up ? ":" + up : "") + (e.Cell is { } c ? ":" + c : "")).ToList();
        // The barrier sinks as soon as v1 is picked, before its release, and rises again once v1
        // has settled beyond it.
        Assert.Equal(
        [
            "barrier:p1:True", "picked:v2", "released:v2", "settled:v2:(2,0)",
            "picked:v1", "barrier:p1:False", "released:v1", "settled:v1:(1,3)", "barrier:p1:True",
        ], names);
        // Up is null on events that are not about a barrier, and null == false is not true, so
        // this finds the first sinking barrier.
        Assert.Matches("""^\{"t":[0-9.]+,"event":"barrier","path":"p1","up":false\}$""",
            result.Events.First(e => e.Up == false).ToJson());
    }

    private static LevelTemplate Level(string json, int id = 900) => LevelFile.Parse(json, id).Template!;

    private static IReadOnlyList<PlannedMove> Moves(string json, LevelTemplate level) => MovesFile.Parse(json, "moves.json", level).Moves!;

    [Fact]
    public void A_won_level_reports_its_events_in_order_with_their_fields()
    {
        var level = Level(TwoBuses);
        var result = LevelSimulator.Run(level, Moves("""
            [ { "at": 0.5, "vehicle": "v1", "to": [1, 3] }, { "at": 2, "vehicle": "v2", "to": [2, 3] } ]
            """, level));

        var lines = result.Events.Select(e => e.ToJson()).ToList();
        Assert.Equal("""{"t":0,"event":"level_loaded","id":900,"time":60}""", lines[0]);
        var names = result.Events.Select(e => e.Event + ":" + (e.Vehicle ?? "")).ToList();
        // One passenger boards before the bus has settled and one after. v2's last boarding leads
        // to win with no completed line before it.
        Assert.Equal(new[]
        {
            "level_loaded:", "picked:v1", "released:v1", "boarded:v1", "settled:v1", "boarded:v1", "completed:v1",
            "picked:v2", "released:v2", "boarded:v2", "settled:v2", "boarded:v2", "win:", "end:",
        }, names);
        // Each vehicle came to rest with its anchor on the move's target.
        Assert.Equal(new[] { """{"vehicle":"v1","cell":[1,3]}""", """{"vehicle":"v2","cell":[2,3]}""" },
            lines.Where(l => l.Contains("settled")).Select(l => "{" + l[(l.IndexOf("\"vehicle\"", StringComparison.Ordinal))..]));
        Assert.All(result.Events.Where(e => e.Event == "boarded" && e.Vehicle == "v2"), e => Assert.Equal(("s2", "Blue"), (e.Station, e.Color)));
        Assert.Matches("""^\{"t":[0-9.]+,"event":"boarded","station":"s1","vehicle":"v1","color":"Red"\}$""", lines[3]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"picked","vehicle":"v1"\}$""", lines[1]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"end","outcome":"win"\}$""", lines[^1]);
        // Game seconds since the session started, never going back; the first pick at the first move's time.
        var times = result.Events.Select(e => e.T).ToList();
        // Order sorts the times, so the lists are equal only if the events were already in time
        // order; equal times are allowed.
        Assert.Equal(times.Order(), times);
        // Events 1 and 7 are the two picks; each may come up to 0.1 s after its planned time.
        Assert.InRange(result.Events[1].T, 0.5, 0.6);
        Assert.InRange(result.Events[7].T, 2.0, 2.1);
        Assert.Equal((LevelSimulator.Win, 2), (result.Outcome, result.MovesPlayed));
    }

    [Fact]
    public void A_move_naming_a_joined_bus_drags_its_group_reported_under_that_bus_and_the_partner_left_alone_is_split()
    {
        // v1 fills at the red stop and leaves v2 on its own, free to reach the blue stop in the corner.
        var level = Level(TwoBuses
            .Replace("\"time\": 60,", "\"time\": 60, \"joined\": [[\"v1\", \"v2\"]],")
            .Replace("\"exit\": [2, 4]", "\"exit\": [3, 4]")
            .Replace("\"anchor\": [2, 0], \"length\": 2", "\"anchor\": [2, 0], \"length\": 2, \"axis\": \"Free\""));
        // The first drag takes v2 to [2, 3] and brings v1, joined on its left, to [1, 3] at the
        // red stop. The second takes the freed v2 from there to [3, 3], below the moved blue stop.
        var result = LevelSimulator.Run(level, Moves("""
            [ { "at": 0.5, "vehicle": "v2", "to": [2, 3] }, { "at": 3, "vehicle": "v2", "to": [3, 3] } ]
            """, level));

        var names = result.Events.Where(e => e.Event != "boarded").Select(e => e.Event + ":" + (e.Vehicle ?? "")).ToList();
        Assert.Equal(new[]
        {
            "level_loaded:", "picked:v2", "released:v2", "settled:v2", "completed:v1", "split:v2",
            "picked:v2", "released:v2", "win:", "end:",
        }, names);
        // Splitting once at the first comma drops the time: {"t":1.2,"event":... becomes
        // "event":..., and the brace is put back. The cell is v2's own, not the one v1 reached.
        Assert.EndsWith("""{"event":"settled","vehicle":"v2","cell":[2,3]}""", "{" + result.Events.First(e => e.Event == "settled").ToJson().Split(',', 2)[1]);
        Assert.Matches("""^\{"t":[0-9.]+,"event":"split","vehicle":"v2"\}$""", result.Events.Single(e => e.Event == "split").ToJson());
        Assert.Equal(LevelSimulator.Win, result.Outcome);
    }

    [Fact]
    public void A_level_that_runs_out_of_time_fails_with_the_reason_and_one_that_is_left_alone_ends_with_none()
    {
        var level = Level(TwoBuses.Replace("\"time\": 60", "\"time\": 2"));
        // Picking the vehicle up starts the countdown; it is put back where it was.
        var timedOut = LevelSimulator.Run(level, Moves("""[ { "at": 0.2, "vehicle": "v1", "to": [1, 0] } ]""", level), seconds: 10);
        // No move is made, so the run ends by its own limit of 1.5 s.
        var idle = LevelSimulator.Run(level, [], seconds: 1.5);

        // The last event is the closing end line, so the reason is on the one before it.
        Assert.Equal((LevelSimulator.Fail, "TimeOut"), (timedOut.Outcome, timedOut.Events[^2].Reason));
        // The pick at 0.2 s starts the 2 s clock, which would run out near 2.2 s; the range lets
        // the run end 0.7 to 1.2 s later.
        Assert.InRange(timedOut.EndTime, 2.9, 3.4);
        Assert.Equal("""{"t":1.5,"event":"end","outcome":"none"}""", idle.Events[^1].ToJson());
        Assert.Equal(new[] { "level_loaded", "end" }, idle.Events.Select(e => e.Event));
    }

    [Fact]
    public void A_tap_presses_and_releases_without_moving_and_every_release_ends_with_where_the_vehicle_settled()
    {
        var level = Level(TwoBuses);
        var result = LevelSimulator.Run(level, Moves("""
            [ { "at": 0.5, "tap": "v1" }, { "at": 1, "vehicle": "v1", "to": [1, 2] }, { "at": 2, "tap": "v1" } ]
            """, level), seconds: 4);

        // Picked and released have no cell, so their texts end in a blank.
        var lines = result.Events.Where(e => e.Event is "picked" or "released" or "settled")
            .Select(e => $"{e.Event} {e.Vehicle} {e.Cell}").ToList();
        Assert.Equal(new[]
        {
            "picked v1 ", "released v1 ", "settled v1 (1,0)",
            "picked v1 ", "released v1 ", "settled v1 (1,2)",
            "picked v1 ", "released v1 ", "settled v1 (1,2)",
        }, lines);
        Assert.Contains(result.Events, e => e.ToJson().EndsWith("\"event\":\"settled\",\"vehicle\":\"v1\",\"cell\":[1,2]}", StringComparison.Ordinal));
        // The tap's press and release are one frame apart.
        var tap = result.Events.Where(e => e.Event is "picked" or "released").Take(2).ToList();
        Assert.Equal(1.0 / 60, tap[1].T - tap[0].T, 3);
        // Taps count as moves played: two taps and one drag make 3.
        Assert.Equal(3, result.MovesPlayed);
    }

    /// <summary>
    /// v1's completion does two things here: its key opens the lock on s2, and it melts v2's single
    /// layer of ice. Until then a drag of v2 is refused.
    /// </summary>
    private const string LockedStation = """
        {
          "grid": { "size": [4, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x2" },
            { "id": "s2", "exit": [2, 4], "facing": "Down", "passengers": "Blue x2", "lock": "Blue" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": 2, "anchor": [1, 0], "length": 2 },
            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2, "ice": 1 }
          ],
          "keys": [ { "id": "k1", "vehicle": "v1", "color": "Blue" } ]
        }
        """;

    [Fact]
    public void A_key_that_opens_its_station_prints_unlocked_and_a_drag_of_an_iced_bus_prints_refused()
    {
        var level = Level(LockedStation);
        // The last drag waits until 4 s, after v1 has filled and its key has landed.
        var result = LevelSimulator.Run(level, Moves("""
            [ { "at": 0.5, "vehicle": "v2", "to": [2, 3] }, { "at": 1.5, "vehicle": "v1", "to": [1, 3] },
              { "at": 4, "vehicle": "v2", "to": [2, 3] } ]
            """, level));

        var lines = result.Events.Select(e => e.ToJson()).ToList();
        Assert.Matches("""^\{"t":0.5[0-9]*,"event":"refused","vehicle":"v2","why":"iced"\}$""", lines[1]);
        var unlocked = Assert.Single(result.Events, e => e.Event == "unlocked");
        Assert.Matches("""^\{"t":[0-9.]+,"event":"unlocked","station":"s2","key":"k1"\}$""", unlocked.ToJson());
        var completed = result.Events.First(e => e.Event == "completed");
        Assert.Equal("v1", completed.Vehicle);
        // The key's jump into the lock takes half a second.
        Assert.InRange(unlocked.T - completed.T, 0.45, 0.6);
        // Thawed by v1's completion, the second drag of v2 is not refused.
        Assert.Single(result.Events, e => e.Event == "refused");
        Assert.Equal(LevelSimulator.Win, result.Outcome);
    }
}

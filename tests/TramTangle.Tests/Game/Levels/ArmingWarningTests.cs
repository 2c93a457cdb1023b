/*
 * Checks the warnings LevelFile.Parse gives for levels that are valid but hold something that
 * cannot work out in play: a key or bomb whose bus fills before the rider is armed, and stations
 * that share a lock colour. Board writes the level text, and some tests alter it with string
 * replacements before it is parsed as level 50. The rider test also runs the level in
 * LevelSimulator, so that warning and play must agree.
 */
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Levels;

public class ArmingWarningTests
{
    /// <summary>The key's bus stands at the exit of a red station from the start, with seats for its whole red run.</summary>
    private static string Board(int seats, string extra = "") => $$"""
        {
          "grid": { "size": [3, 5] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 4], "facing": "Down", "passengers": "Red x{{seats}}"{{extra}} },
            { "id": "s2", "exit": [0, 2], "facing": "Right", "passengers": "Blue x2", "lock": "Blue" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": {{seats}}, "anchor": [1, 3], "length": 2 },
            { "id": "v2", "color": "Blue", "seats": 2, "anchor": [2, 0], "length": 2 }
          ],
          "keys": [ { "id": "k1", "vehicle": "v1", "color": "Blue" } ]
        }
        """;

    // The rider on v1, what the warning says is lost, and the line that shows in play that it was not.
    public static TheoryData<string, int, bool> Riders => new()
    {
        { "key", 1, true }, { "key", 15, true }, { "key", 16, false },
        { "bomb", 1, true }, { "bomb", 15, true }, { "bomb", 16, false },
    };

    /// <summary>
    /// The bus fills at 0.5 s with 1 seat and at 1.2 s with 15, and both count as too early for a
    /// rider armed at 1.2 s. With 16 seats it takes 1.3 s and the rider is kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Riders))]
    public void A_rider_whose_bus_is_filled_at_its_exit_before_the_rider_is_armed_is_warned_of_and_is_lost_in_play(string rider, int seats, bool lost)
    {
        // Replace returns the text unchanged when it finds no match, so this pattern must stay
        // identical to the keys line in Board. The bomb takes the key's place on v1, and the key
        // moves to v2 so that the Blue lock of s2 still has one.
        var json = rider == "key" ? Board(seats) : Board(seats).Replace("\"keys\": [ { \"id\": \"k1\", \"vehicle\": \"v1\", \"color\": \"Blue\" } ]",
            "\"keys\": [ { \"id\": \"k1\", \"vehicle\": \"v2\", \"color\": \"Blue\" } ],\n  \"bombs\": [ { \"id\": \"b1\", \"vehicle\": \"v1\", \"kind\": \"Completions\", \"count\": 5 } ]");
        var (name, loss, kept) = rider == "key" ? ("key k1", "the key would be lost", "unlocked") : ("bomb b1", "the bomb would never be defused", "defused");
        var loaded = LevelFile.Parse(json, 50);
        Assert.True(loaded.IsValid, string.Join("; ", loaded.Faults));
        if (lost)
            Assert.Equal($"Level 50: {name} rides on v1, which stands at the exit of station s1 and is filled {(seats == 1 ? "0.5" : "1.2")} s " +
                $"after the start, before the {rider} is armed at 1.2 s; {loss}", Assert.Single(loaded.Warnings));
        else Assert.Empty(loaded.Warnings);

        // No moves are given: v1 already stands at the exit, so it must complete by itself within
        // the 4 seconds. The unlocked or defused event has to appear exactly when no loss is
        // expected.
        var run = LevelSimulator.Run(loaded.Template!, [], seconds: 4);
        Assert.Contains(run.Events, e => e.Event == "completed" && e.Vehicle == "v1");
        Assert.Equal(!lost, run.Events.Any(e => e.Event == kept));
    }

    /// <summary>
    /// A bus of four seats fills in 0.8 s, early enough for the warning if the station could send.
    /// The extra text lands inside station s1, after its passengers.
    /// </summary>
    [Theory]
    [InlineData(", \"ice\": 1")]
    [InlineData(", \"barrier\": \"Closed\"")]
    public void No_warning_when_the_station_at_the_exit_cannot_send_at_the_start(string station) =>
        Assert.Empty(LevelFile.Parse(Board(4, station), 50).Warnings);

    [Fact]
    public void No_warning_when_the_head_of_the_queue_does_not_fill_the_bus() =>
        Assert.Empty(LevelFile.Parse(Board(4).Replace("\"Red x4\"", "\"Red x3, Blue x2\"").Replace("\"Blue x2\", \"lock\"", "\"Red, Blue\", \"lock\""), 50).Warnings);

    // The completion times the simulator shows for a bus of that many seats boarded from the start.
    [Theory]
    [InlineData(1, 0.5f)]
    [InlineData(4, 0.8f)]
    [InlineData(5, 0.8f)]
    [InlineData(8, 1.0f)]
    [InlineData(12, 1.1f)]
    [InlineData(14, 1.2f)]
    [InlineData(16, 1.3f)]
    public void The_fill_time_counts_the_boarding_chains_that_every_look_starts(int seats, float seconds) =>
        Assert.Equal(seconds, ArmingCheck.FillTime(seats), 3);

    [Fact]
    public void Stations_locked_in_one_colour_are_warned_of_since_only_the_last_can_open()
    {
        // Moving v1 down to (1,0) and (1,1) takes it off the exit, so the arming warning does not
        // join in. The added s0 brings a third Blue passenger, hence the 3 seats on v2 that keep
        // the level valid.
        var json = Board(4).Replace("\"anchor\": [1, 3]", "\"anchor\": [1, 0]")
            .Replace("{ \"id\": \"s2\"", "{ \"id\": \"s0\", \"exit\": [0, 0], \"facing\": \"Right\", \"passengers\": \"Blue\", \"lock\": \"Blue\" },\n    { \"id\": \"s2\"")
            .Replace("\"seats\": 2", "\"seats\": 3");
        var loaded = LevelFile.Parse(json, 50);
        Assert.True(loaded.IsValid, string.Join("; ", loaded.Faults));
        Assert.Equal("Level 50: stations s0 and s2 are all locked Blue; every Blue key opens s2, the last of them, so s0 can never open",
            Assert.Single(loaded.Warnings));
    }
}

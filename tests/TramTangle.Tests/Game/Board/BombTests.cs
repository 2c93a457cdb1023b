/*
 * Checks the two kinds of bomb that ride on a bus: one that counts seconds and one that counts
 * completions of other vehicles. Board sketches the shared level, Bomb finds the bomb in the
 * running scene, and Counts records each value it announces. Counting begins with the player's
 * first move, so tests tap a vehicle before they expect a count. CollectorCompConfig completes a
 * vehicle directly, without passengers. A bomb ends either by exploding, which loses the game, or
 * by being defused when its own bus completes.
 */
using TramTangle.Engine.Tweening;
using Color = TramTangle.Engine.Rendering.Color;
using TramTangle.Game.Board;
using TramTangle.Game.Board.Obstacles;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class BombTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    /// <summary>
    /// Searches inactive objects as well, and First throws when no bomb has that name.
    /// </summary>
    private static T Bomb<T>(BoardSession s, string id) where T : BombBehaviour =>
        s.Host.Context.Scenes.FindObjectsOfType<T>(true).First(b => b.Name == id);

    /// <summary>
    /// The list goes on filling after it is returned. Subscribe before the first count, since
    /// earlier ones are not replayed.
    /// </summary>
    private static List<float> Counts(BombBehaviour bomb)
    {
        var counts = new List<float>();
        bomb.CountChanged += b => counts.Add(b.Count);
        return counts;
    }

    /// <summary>
    /// Both parts are needed: a game lost for another reason must not pass as an explosion.
    /// </summary>
    private static bool Exploded(BoardSession s) =>
        s.Game.GameStatus == GameStatus.GameOver && s.Game.lastFailReason == FailReason.BombExplode;

    [Theory]
    [InlineData(3f, "3")]
    [InlineData(12f, "12")]
    [InlineData(1f, "1")]
    [InlineData(0f, "")]
    [InlineData(-1f, "-1")]
    public void The_number_is_written_whole_without_leading_zeros_so_zero_shows_nothing(float value, string text) =>
        Assert.Equal(text, BombBehaviour.Format(value));

    /// <summary>A red bus under the bomb and a blue one to make the first move with; the station
    /// keeps a red head so the board is never stuck.</summary>
    private static LevelSketch Board(BombKind kind, int count, int ice = 0)
    {
        // The bus takes column 1, and the blue vehicles go to columns 0, 2 and 3 as o0, o1 and o2.
        // The two reds at s1 fill the bus's two seats exactly, so it completes if it is driven
        // there.
        var b = new LevelSketch(4, 5);
        b.Station("s1", 1, 5, R, R);
        b.Station("s2", 2, 5, B, B, B, B);
        b.Vehicle("bus", R, 1, 0, AxisLock.Vertical, seats: 2, change: v => v with { Ice = ice });
        for (var i = 0; i < 3; i++) b.Vehicle("o" + i, B, i == 0 ? 0 : i + 1, 0, AxisLock.Vertical, seats: 2);
        b.Bomb("b1", "bus", kind, count);
        return b;
    }

    [Fact]
    public void A_timed_bomb_of_three_explodes_on_the_third_counted_second_and_stands_still_during_a_time_freeze()
    {
        using var s = BoardSession.Start(Board(BombKind.Timed, 3));
        var bomb = Bomb<DynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        Assert.Equal("3", bomb.bombTxt!.Text);
        // It rides on its bus's centre, above it.
        Assert.Same(s.Vehicle("bus"), bomb.myCollector);
        Assert.Equal(s.Vehicle("bus").Transform.Position.X, bomb.Transform.Position.X, 3);

        // No count before the first move.
        s.Host.Advance(3);
        Assert.Empty(counts);
        s.Tap("o0");
        // A second plus three frames of slack, so that the count may fall on a slightly later
        // frame.
        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 1, 1.05));
        Assert.Equal("2", bomb.bombTxt.Text);
        // One pulse: swells, flushes red, and is back at rest 0.4 s later.
        s.Host.Advance(0.2);
        Assert.True(bomb.bombTxt.Transform.LocalScale.X > BombBehaviour.TextScale + 0.1f);
        Assert.True(bomb.bombTxt.Color.G < 0.2f);
        s.Host.Advance(0.25);
        Assert.False(Tweens.IsTweening(bomb.bombTxt));
        Assert.Equal(BombBehaviour.TextScale, bomb.bombTxt.Transform.LocalScale.X, 3);
        Assert.Equal(Color.White, bomb.bombTxt.Color);

        // The freeze is switched on by hand. Its counter is set far above the four seconds that
        // follow, so it cannot run out in the middle of the check.
        BoosterManager.Instance!.onTimeFreezeMode = true;
        BoosterManager.Instance.timeFreezeCounter = 100;
        s.Host.Advance(4);
        Assert.Equal(new[] { 2f }, counts);
        Assert.Equal("2", bomb.bombTxt.Text);
        BoosterManager.Instance.onTimeFreezeMode = false;

        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 2, 1.05));
        Assert.False(Exploded(s));
        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 3, 1.05));
        Assert.Equal(new[] { 2f, 1f, 0f }, counts);
        Assert.True(Exploded(s));
        // The explosion shows a written 0, although Format turns zero into an empty text.
        Assert.Equal("0", bomb.bombTxt.Text);
        Assert.True(bomb.explosion!.GameObject.ActiveSelf);
        Assert.False(bomb.dynamite!.GameObject.ActiveSelf);
        Assert.True(bomb.HasExploded);
        // The flash leaves the bomb, so the bomb's own pop does not shrink it, and is over soon after.
        Assert.Null(bomb.explosion.Parent);
        s.Host.Advance(0.5);
        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.False(bomb.explosion.GameObject.ActiveSelf);
        // Gone for good: a level played on has no bomb left to count.
        s.Host.Advance(3);
        Assert.Equal(3, counts.Count);
    }

    [Fact]
    public void A_timed_bomb_stands_still_while_a_pop_up_has_stopped_the_countdown()
    {
        using var s = BoardSession.Start(Board(BombKind.Timed, 3));
        var bomb = Bomb<DynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        s.Tap("o0");
        // Stopped after the first move, so the missing counts are due to the stopped timer and not
        // to a bomb that was never started.
        s.Loop.ChangeTimerStatus(false);
        s.Host.Advance(3);
        Assert.Empty(counts);
        s.Loop.ChangeTimerStatus(true);
        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 1, 1.05));
    }

    [Fact]
    public void A_timed_bomb_on_an_iced_bus_stays_hidden_and_still_until_the_ice_breaks()
    {
        using var s = BoardSession.Start(Board(BombKind.Timed, 3, ice: 1));
        var bomb = Bomb<DynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        s.Tap("o0");
        s.Host.Advance(3);
        Assert.Empty(counts);
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(bomb.visualSets);
        Assert.All(bomb.visualSets, v => Assert.False(v.GameObject.ActiveSelf));

        // Another vehicle's completion takes the ice from 1 to 0. The visuals appear within that
        // call, and the full three seconds are counted from here.
        s.Vehicle("o1").CollectorCompConfig();
        Assert.Equal(0, s.Vehicle("bus").iceCounter);
        Assert.All(bomb.visualSets, v => Assert.True(v.GameObject.ActiveSelf));
        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 3, 3.05));
        Assert.True(Exploded(s));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_completions_bomb_counts_other_vehicles_after_the_first_move_beats_at_one_and_explodes_at_zero(int count)
    {
        using var s = BoardSession.Start(Board(BombKind.Completions, count));
        var bomb = Bomb<MoveBaseDynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        s.Host.Advance(1);
        // Before the first move a completion does not count.
        s.Vehicle("o0").CollectorCompConfig();
        Assert.Empty(counts);
        // This tap is the first move; completions count from here on.
        s.Tap("o1");

        // For a count of 2 the body runs once: o1 completes, one is left, and o2 then sets the
        // bomb off, giving 1 and 0. For a count of 1 the body is skipped and o1 explodes it at
        // once.
        for (var left = count - 1; left > 0; left--)
        {
            s.Vehicle("o" + (count - left)).CollectorCompConfig();
            Assert.Equal(left, bomb.bombCount);
            Assert.Equal(BombBehaviour.Format(left), bomb.bombTxt!.Text);
            // At one it beats without end.
            s.Host.Advance(2);
            Assert.True(Tweens.IsTweening(bomb.bombTxt));
            Assert.False(Exploded(s));
        }
        s.Vehicle("o" + count).CollectorCompConfig();
        Assert.Equal(Enumerable.Range(0, count).Select(i => (float)(count - 1 - i)), counts);
        Assert.True(Exploded(s));
        Assert.Equal("0", bomb.bombTxt!.Text);
        Assert.True(bomb.explosion!.GameObject.ActiveSelf);
        s.Host.Advance(0.5);
        Assert.False(bomb.GameObject.ActiveSelf);
        Assert.False(Tweens.IsTweening(bomb.bombTxt));
    }

    [Fact]
    public void A_bus_completed_as_its_bombs_last_count_would_be_taken_defuses_the_bomb_instead()
    {
        using var s = BoardSession.Start(Board(BombKind.Completions, 2));
        var bomb = Bomb<MoveBaseDynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        var defused = 0;
        bomb.Defused += _ => defused++;
        s.Host.Advance(1);
        s.Tap("o0");
        s.Vehicle("o1").CollectorCompConfig();
        Assert.Equal(1f, bomb.bombCount);

        // The player brings the bus under its station: both passengers board and it completes.
        s.Drag("bus", 1, 3);
        var bus = s.Vehicle("bus");
        Assert.True(s.Host.AdvanceUntil(() => bus.isCompleted, 3));
        Assert.Equal(1, defused);
        Assert.True(bomb.IsGone);
        Assert.False(bomb.HasExploded);
        Assert.Equal(new[] { 1f }, counts);
        Assert.NotEqual(GameStatus.GameOver, s.Game.GameStatus);

        // It no longer counts: a later completion elsewhere changes nothing.
        s.Vehicle("o2").CollectorCompConfig();
        Assert.Equal(new[] { 1f }, counts);
        Assert.NotEqual(GameStatus.GameOver, s.Game.GameStatus);
        s.Host.Advance(0.5);
        Assert.False(bomb.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_timed_bomb_is_defused_by_its_bus_completing_through_the_hammers_bookkeeping()
    {
        using var s = BoardSession.Start(Board(BombKind.Timed, 5));
        var bomb = Bomb<DynamiteBehaviour>(s, "b1");
        var counts = Counts(bomb);
        s.Tap("o0");
        Assert.True(s.Host.AdvanceUntil(() => counts.Count == 1, 1.05));
        // Armed 1.2 s after it started.
        s.Host.Advance(0.5);
        // Completes the bus without boarding anyone; the bomb must be gone as soon as the call
        // returns.
        s.Vehicle("bus").CollectorCompConfig();
        Assert.True(bomb.IsGone);
        Assert.False(bomb.canCount);
        // Four counts were left, so six seconds would have been enough for an explosion if the
        // bomb were still running.
        s.Host.Advance(6);
        Assert.Single(counts);
        Assert.NotEqual(GameStatus.GameOver, s.Game.GameStatus);
    }
}

/*
 * Checks how a coin prize is stored, shown and animated, frame by frame. PurseBench supplies a
 * host with the coin data, the counter and the layer the coins start in; a test calls
 * AddCoinWithFlyAnim, then steps the host to an exact frame and looks at the coins, the counter
 * text or the continuation. The balance changes at the call itself, while the display follows its
 * own timetable: a burst, staggered flights to the counter, and a continuation after that.
 * Changing a duration or delay in the animation therefore shifts the frame numbers used here.
 */
using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Economy;

namespace TramTangle.Tests.Game.Economy;

/// <summary>Frames are 1/60 s, so a time of t seconds is frame 60 t.</summary>
public class CoinRewardTests
{
    /// <summary>
    /// The flying coins number min(prize, 12): 300 gives 12, and 5 gives 5. No frame is stepped
    /// before the checks, so they see the coins as created.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(300, 12)]
    [InlineData(12, 12)]
    [InlineData(1, 1)]
    public void A_prize_flies_one_coin_per_coin_up_to_twelve_each_starting_small_in_the_middle(int prize, int flying)
    {
        using var b = PurseBench.WithCoins(10);
        b.Data.AddCoinWithFlyAnim(prize, null);
        var coins = b.Coins();
        Assert.Equal(flying, coins.Count);
        Assert.All(coins, c =>
        {
            Assert.Same(b.Layer.Transform, c.Transform.Parent);
            Assert.Equal(Vector3.Zero, c.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.5f), c.Transform.LocalScale);
        });
        Assert.Equal(10 + prize, b.Data.Coin); // stored at once; only the display waits
        // One prize raises one earned notice, however many coins fly.
        Assert.Equal(1, b.Earned);
    }

    /// <summary>
    /// The count runs from frame 21 to frame 57, which is 0.6 s after the 0.35 s delay. List index
    /// n holds frame n + 1.
    /// </summary>
    [Fact]
    public void The_counter_waits_then_counts_up_in_whole_coins_from_the_old_balance_to_the_new_one()
    {
        using var b = PurseBench.WithCoins(100);
        // Adds nothing to the balance: the count below still ends at 100 + 300 = 400.
        b.Data.AddCoin(0, false);
        b.Data.AddCoinWithFlyAnim(300, null);
        var shown = new List<int>();
        for (var frame = 1; frame <= 60; frame++)
        {
            b.Host.Step();
            shown.Add(int.Parse(b.CoinText.Value, CultureInfo.InvariantCulture));
        }
        Assert.All(shown.Take(21), v => Assert.Equal(100, v));   // the 0.35 s delay
        // Frame 39 is 0.3 s into the 0.6 s count. Easing out gives 1 - 0.5 x 0.5 = 0.75, so 100 +
        // 225 = 325.
        Assert.Equal(325, shown[38]);                             // 0.65 s: half-way, eased out (0.75 of 300)
        Assert.True(shown[37] < 325 && shown[39] > 325);
        Assert.Equal(400, shown[56]);                             // 0.95 s: done
        Assert.All(shown.Skip(56), v => Assert.Equal(400, v));
        Assert.Equal(shown.OrderBy(v => v), shown);               // never counts down
    }

    [Fact]
    public void Each_coin_bursts_out_then_flies_from_where_it_is_onto_the_counter_last_burst_first_and_goes()
    {
        using var b = PurseBench.Start();
        b.Data.AddCoinWithFlyAnim(5, null);
        var coins = b.Coins();
        var centre = b.Layer.LocalToScreenPoint(b.Layer.Rect.Center);
        var spread = 65 * b.Layer.Canvas!.ScaleFactor; // canvas units to pixels

        b.Host.Step(6); // 0.1 s: every burst move is over and the coins sit in the counter's layer
        // ToList fixes the positions now; a lazy query would read the coins again later, when they
        // have moved.
        var burstEnds = coins.Select(PurseBench.ScreenPivot).ToList();
        Assert.All(coins, c => Assert.Same(b.Counter.Transform, c.Transform.Parent));
        // The burst is limited on each axis separately, so the coins end within a square, not a
        // circle.
        Assert.All(burstEnds, p =>
        {
            Assert.InRange(p.X - centre.X, -spread - 0.01f, spread + 0.01f);
            Assert.InRange(p.Y - centre.Y, -spread - 0.01f, spread + 0.01f);
        });
        Assert.Equal(5, burstEnds.Distinct().Count());

        b.Host.Step(6); // still waiting: the first flight starts 0.1 s after the burst
        for (var i = 0; i < 5; i++) AssertNear(burstEnds[i], PurseBench.ScreenPivot(coins[i]));

        // Coin i lands at 0.1 + (5 - i) * 0.05 + 0.05 + 0.3 s: coin 4 at frame 30, coin 0 at frame 42.
        var landing = Enumerable.Range(0, 5).Select(i => 30 + 3 * (4 - i)).ToArray();
        // Twelve frames have been stepped already, so the loop starts at 13. It runs two frames
        // past the last landing at 42, which lets coin 0 be seen destroyed at frame 43.
        for (var frame = 13; frame <= 44; frame++)
        {
            b.Host.Step();
            for (var i = 0; i < 5; i++)
            {
                if (frame < landing[i])
                    Assert.True(Vector2.Distance(b.CounterCentre, PurseBench.ScreenPivot(coins[i])) > 0.5f, $"coin {i} early at {frame}");
                else if (frame == landing[i])
                {
                    // On its landing frame a coin sits on the counter at 0.7 scale and still
                    // exists; it is gone one frame later.
                    AssertNear(b.CounterCentre, PurseBench.ScreenPivot(coins[i]));
                    Assert.Equal(new Vector3(0.7f), coins[i].Transform.LocalScale);
                    Assert.False(coins[i].IsDestroyed);
                }
                else
                    Assert.True(coins[i].IsDestroyed, $"coin {i} still there at {frame}");
            }
        }
        Assert.Empty(b.Coins());
    }

    /// <summary>
    /// The wait does not depend on the number of coins, because the coin burst last is the first to
    /// land. That makes 5, 300 and no coins at all share the same moment.
    /// </summary>
    [Theory]
    [InlineData(5, true)]
    [InlineData(300, true)]
    [InlineData(40, false)] // no coin layer in the scene: nothing flies, the continuation still comes
    public void The_completion_runs_once_0_6_s_after_the_coin_burst_last_has_landed(int prize, bool withLayer)
    {
        using var b = PurseBench.Start();
        if (!withLayer) b.Data.CoinParent = null;
        var done = 0;
        b.Data.AddCoinWithFlyAnim(prize, () => done++);
        Assert.Equal(withLayer ? Math.Min(prize, 12) : 0, b.Coins().Count);
        // The coin burst last lands at 0.5 s (0.1 + 2 x 0.05 + 0.3), so the continuation comes at 1.1 s.
        b.Host.Step(65);
        Assert.Equal(0, done);
        b.Host.Step();
        Assert.Equal(1, done);
        b.Host.Step(60);
        Assert.Equal(1, done);
        Assert.Empty(b.Coins());
        Assert.Equal(prize, b.Data.Coin);
        b.Data.FlyAnimCompleted(); // the action is kept after use
        Assert.Equal(2, done);
    }

    /// <summary>
    /// Both cases call the continuation before any frame runs. Zero raises neither notice, while -5
    /// takes 30 down to 25 and counts as spending.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0, 0)]
    [InlineData(-5, 25, 0, 1)]
    public void A_prize_of_nothing_flies_nothing_and_continues_at_once(int prize, int after, int earned, int spent)
    {
        using var b = PurseBench.WithCoins(30);
        var continued = 0;
        b.Data.AddCoinWithFlyAnim(prize, () => continued++);
        Assert.Equal(1, continued);
        Assert.Empty(b.Coins());
        Assert.Equal(after.ToString(CultureInfo.InvariantCulture), b.CoinText.Value);
        Assert.Equal((after, earned, spent), (b.Data.Coin, b.Earned, b.Spent));
        // Two seconds more prove that no delayed second call was scheduled.
        b.Host.Step(120);
        Assert.Equal(1, continued);
    }

    /// <summary>
    /// Screen positions are floats that went through canvas scaling, so they are compared by
    /// distance, within a thousandth of a pixel, rather than for equality.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}

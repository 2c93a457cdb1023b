/*
 * Checks the ten-second time freeze: its countdown text and radial gauge, the stock it spends, and
 * the refusal of a second use while one is running. Both tests start a small board through Board,
 * press the booster on BoosterManager, and then step the headless host, because the countdown
 * moves only as frames pass. Stock is read from DataManager and starts at three of each booster.
 */
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Boosters;

public class FreezeTests
{
    private const ItemType B = ItemType.Blue;

    private static BoardSession Board()
    {
        var b = new LevelSketch(5, 5);
        b.Station("a", 4, -1, B, B);
        b.Vehicle("v", B, 0, 2, AxisLock.Horizontal);
        return BoardSession.Start(b);
    }

    [Fact]
    public void A_ten_second_freeze_counts_ten_to_nought_while_its_gauge_fills()
    {
        using var s = Board();
        var boosters = BoosterManager.Instance!;
        Assert.Equal(10, boosters.timeFreeze_time);
        // A value other than 0 is needed here, or the later check that the freeze clears extraTime
        // would pass without it doing so.
        s.Loop.extraTime = 0.6f;
        var used = 0;
        boosters.boosterUsed += () => used++;

        boosters.UseBooster(BoosterType.TimeFreeze);

        Assert.True(boosters.onTimeFreezeMode);
        Assert.Equal(1, used);
        Assert.Equal(0, s.Loop.extraTime);
        Assert.Equal(2, DataManager.Instance!.GetBoosterValue(BoosterType.TimeFreeze));
        Assert.All(boosters._freezeVisuals, t => Assert.True(t.GameObject.ActiveSelf));
        var texts = new List<string>();
        var fills = new List<float>();
        // The cap of 2000 frames ends the loop if the freeze never does, so the checks below fail
        // instead of the test hanging.
        while (boosters.onTimeFreezeMode && fills.Count < 2000)
        {
            s.Host.Step();
            var text = boosters._freezeTimeText!.Value;
            // Many frames share one text, so a text is kept only when it differs from the last one
            // kept.
            if (texts.Count == 0 || texts[^1] != text) texts.Add(text);
            fills.Add(boosters._freezeRadial!.FillAmount);
        }
        Assert.Equal(Enumerable.Range(0, 11).Reverse().Select(i => i.ToString()), texts);
        Assert.True(fills[0] < 0.01f);
        Assert.Equal(1f, fills[^1]);
        for (var i = 1; i < fills.Count; i++) Assert.True(fills[i] >= fills[i - 1]);
        Assert.True(Math.Abs(fills[fills.Count / 2] - 0.5f) < 0.02f);
        Assert.Equal(0, boosters.timeFreezeCounter);
        Assert.All(boosters._freezeVisuals, t => Assert.False(t.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_second_freeze_is_refused_until_the_first_has_ended()
    {
        using var s = Board();
        var boosters = BoosterManager.Instance!;
        var data = DataManager.Instance!;
        var updates = 0;
        boosters.OnBoosterUpdated += () => updates++;
        boosters.UseBooster(BoosterType.TimeFreeze);
        s.Host.Advance(2);
        var left = boosters.timeFreezeCounter;

        boosters.UseBooster(BoosterType.TimeFreeze);

        // The event has come twice though one freeze was spent, so it does not count uses.
        Assert.Equal(2, updates);
        Assert.Equal(left, boosters.timeFreezeCounter);
        Assert.Equal(2, data.GetBoosterValue(BoosterType.TimeFreeze));
        // Two of the ten seconds are gone, so 9 is enough only if the refused press did not start
        // the count afresh.
        Assert.True(s.Host.AdvanceUntil(() => !boosters.onTimeFreezeMode, 9));
        boosters.UseBooster(BoosterType.TimeFreeze);
        Assert.True(boosters.onTimeFreezeMode);
        Assert.Equal(10, boosters.timeFreezeCounter);
        Assert.Equal(1, data.GetBoosterValue(BoosterType.TimeFreeze));
    }
}

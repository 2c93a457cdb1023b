/*
 * Follows a failed level through the lose panel to its two ways out, paying to play on or giving
 * up. The tests fail the game directly, then press the panel's buttons through the host and read
 * coins, time and panel states. A restart is recognised by the SceneManagement instance being
 * replaced, so it is read before the press.
 */
using System.Globalization;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;

namespace TramTangle.Tests.Game.UI;

public class LosePanelTests
{
    [Theory]
    [InlineData(FailReason.TimeOut, "Time Is Over!")]
    [InlineData(FailReason.BombExplode, "The Bomb Exploded!")]
    [InlineData(FailReason.LevelStuck, "No More Moves Left!")]
    [InlineData(FailReason.AppQuit, "earlier text")]
    public void The_lose_panel_names_the_reason_and_keep_playing_with_coins_adds_time_and_clears_it(FailReason reason, string text)
    {
        using var s = Panels.Start();
        s.Tap("v1");
        var ui = Panels.Ui;
        var data = DataManager.Instance!;
        var coins = data.Coin;
        // The AppQuit row expects this text to survive, which shows that this reason writes
        // nothing of its own.
        ui.FailReasonText!.Value = "earlier text";
        s.Game.Fail(reason);

        Assert.Equal(text, ui.FailReasonText.Value);
        Assert.True(ui.LosePanel!.ActiveSelf);
        Assert.False(ui.GamePanel!.ActiveSelf);
        var price = s.Game.GetKeepPlayingPriceByFailCount(1);
        Assert.Equal(price.ToString(CultureInfo.InvariantCulture), ui.keepPlayingPriceText!.Value);
        var extra = RemoteManager.Instance!.ExtraTimeFromKeepPlaying;
        Assert.Equal($"+{extra}\nSecs", Assert.Single(ui.extraTimeTexts).Value);

        // Taken after the failure and just before the click, so the difference is the added time
        // less the frames the click takes.
        var before = s.Loop.currentTime;
        Panels.Press(s.Host, ui.LosePanel, "KeepPlayingButton");
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        Assert.Equal("", ui.FailReasonText.Value);
        Assert.False(ui.LosePanel.ActiveSelf);
        Assert.True(ui.GamePanel.ActiveSelf);
        Assert.Equal(coins - price, data.Coin);
        // Two frames of the click still count down.
        Assert.InRange(s.Loop.currentTime - before, extra - 0.05f, extra + 0.001f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Giving_up_warns_first_unless_hearts_are_endless_when_it_restarts_at_once(bool endless)
    {
        using var s = Panels.Start();
        s.Tap("v1");
        // Must come before the failure, so that endless hearts are in force when the panel chooses
        // which give-up button to show.
        if (endless) QVL_HourlyHealtSystem.Instance!.ActivateUnlimitedHealt(1);
        s.Game.Fail(FailReason.TimeOut);
        var ui = Panels.Ui;
        Assert.Equal(!endless, ui.normalGiveUpButton!.ActiveSelf);
        Assert.Equal(endless, ui.unlimitedGiveUpButton!.ActiveSelf);

        var sequencing = SceneManagement.Instance;
        Panels.Press(s.Host, ui.LosePanel!, endless ? "UnlimitedGiveUpButton" : "NormalGiveUpButton");
        if (endless)
        {
            Assert.True(Panels.Reloads(s.Host, sequencing));
            return;
        }
        // The warning replaces the lose panel, and the scene stays until the player confirms with
        // TryAgainButton.
        Assert.True(ui.giveUpPanel!.ActiveSelf);
        Assert.False(ui.LosePanel!.ActiveSelf);
        Assert.False(Panels.Reloads(s.Host, sequencing));
        Panels.Press(s.Host, ui.giveUpPanel, "TryAgainButton");
        Assert.True(Panels.Reloads(s.Host, sequencing));
    }
}

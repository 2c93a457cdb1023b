/*
 * Checks what a won level offers and pays out, from the delayed opening of the win panel to the
 * load of the next level. Each test wins a level, advances the host 0.3 seconds so the panel is
 * up, and then reads it or presses its buttons by name. Coins and hearts are compared with values
 * read around the press, and a changed SceneManagement instance is the sign that a new scene has
 * loaded.
 */
using System.Globalization;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;

namespace TramTangle.Tests.Game.UI;

public class WinPanelTests
{
    [Theory]
    [InlineData(14, false)]
    [InlineData(15, true)]
    [InlineData(16, true)]
    public void The_double_prize_is_offered_from_its_first_level_on(int level, bool offered)
    {
        using var s = Panels.Start(Panels.AtLevel(level));
        // Pins the threshold that the rows straddle: 14 lies just below it, 15 on it and 16 above.
        Assert.Equal(15, RemoteManager.Instance!.x2Claim_FirstLevel);
        s.Game.Play();
        s.Game.Win();
        var ui = Panels.Ui;
        // The panel must still be hidden straight after the win and be open 0.3 seconds later.
        Assert.False(ui.WinPanel!.ActiveSelf);
        s.Host.Advance(0.3);
        Assert.True(ui.WinPanel.ActiveSelf);
        Assert.True(ui.MoneyPanel!.ActiveSelf);
        Assert.False(ui.GamePanel!.ActiveSelf);
        Assert.Equal(offered, ui.doublePrizeButton!.GameObject.ActiveSelf);
        // Without the double prize, Continue moves up into the middle of the two places.
        var continueAt = TramTangle.Engine.UI.RectTransform.Of(ui.normalWinButton!.GameObject).AnchoredPosition.Y;
        Assert.Equal(offered ? -355f : -260f, continueAt);
        Assert.Equal((2 * s.Level.LevelPrize).ToString(CultureInfo.InvariantCulture), ui.LevelDoublePrizeTextInWinPanel!.Value);
    }

    [Fact]
    public void Continue_gives_the_heart_back_pays_the_prize_once_and_loads_the_next_level()
    {
        using var s = Panels.Start();
        s.Tap("v1");
        var hearts = QVL_HourlyHealtSystem.Instance!;
        // One heart is already spent here, so the 5 after Continue shows exactly one returned,
        // even after two presses.
        Assert.Equal(4, hearts.Healt);
        s.Game.Win();
        s.Host.Advance(0.3);
        var sequencing = SceneManagement.Instance;
        var coins = DataManager.Instance!.Coin;
        Panels.Press(s.Host, Panels.Ui.WinPanel!, "ContinueButton");
        Panels.Press(s.Host, Panels.Ui.WinPanel!, "ContinueButton"); // an impatient second tap
        Assert.Equal(5, hearts.Healt);
        // A second payout would show up as coins plus twice the prize.
        Assert.Equal(coins + s.Level.LevelPrize, DataManager.Instance.Coin);
        Assert.True(s.Host.AdvanceUntil(() => !ReferenceEquals(sequencing, SceneManagement.Instance), 5));
        Assert.Equal(2, SceneManagement.LoadLastIndex());
    }

    public enum Video { Watched, Closed, Unavailable }

    [Theory]
    [InlineData(Video.Watched)]
    [InlineData(Video.Closed)]
    [InlineData(Video.Unavailable)]
    public void The_double_prize_locks_the_buttons_for_its_video_and_only_a_watched_one_pays_and_moves_on(Video video)
    {
        using var s = Panels.Start(host =>
        {
            Panels.AtLevel(15)(host);
            // Set before the level starts; with this key at 1 the press brings up no ad, so
            // Showing stays null and the buttons stay usable.
            if (video == Video.Unavailable) host.Context.Prefs.SetInt(VTAdvertisementManager.NoRewardedKey, 1);
        });
        s.Game.Play();
        s.Tap("v1");
        s.Game.Win();
        s.Host.Advance(0.3);
        var ui = Panels.Ui;
        var data = DataManager.Instance!;
        var coins = data.Coin;
        var prize = s.Level.LevelPrize;
        var hearts = QVL_HourlyHealtSystem.Instance!;
        var sequencing = SceneManagement.Instance;
        Panels.Press(s.Host, ui.WinPanel!, "DoublePrizeButton");

        var ad = VTAdvertisementManager.Instance.Showing;
        Assert.Equal(video != Video.Unavailable, ad != null);
        Assert.Equal(video == Video.Unavailable, ui.normalWinButton!.Interactable);
        Assert.Equal(video == Video.Unavailable, ui.doublePrizeButton!.Interactable);
        if (video == Video.Closed) ad!.Close();

        // The limit outlasts the video by three seconds, so a watched one ends by itself within
        // it. For a closed or unavailable video the wait runs out instead, which shows that no
        // scene load followed.
        var moved = s.Host.AdvanceUntil(() => !ReferenceEquals(sequencing, SceneManagement.Instance), VTAdvertisementManager.RewardedSeconds + 3);
        Assert.Equal(video == Video.Watched, moved);
        Assert.Equal(video == Video.Watched ? coins + 2 * prize : coins, data.Coin);
        // No path here gives the heart back.
        Assert.Equal(4, hearts.Healt);
        if (video == Video.Watched) return;
        Assert.True(ui.normalWinButton.Interactable);
        Assert.True(ui.doublePrizeButton.Interactable);
    }
}

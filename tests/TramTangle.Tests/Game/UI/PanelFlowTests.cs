/*
 * Checks which panels are showing as the player moves between menu, board and pop-ups, and that an
 * open panel keeps touches from the board. Sessions come from Panels.Start: at stored level 20
 * they open on the menu and need Play, otherwise on the board. Buttons are pressed by name through
 * the host's pointer, so a press fails when its button is not showing. Reloads are detected by
 * comparing the SceneManagement instance from before the press with the current one.
 */
using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.UI;

public class PanelFlowTests
{
    /// <summary>
    /// The panels that must start closed and that block the board when open. The menu, the game
    /// panel and the counters are left out, as they belong to normal play.
    /// </summary>
    private static GameObject[] PopUps(UIManager ui) =>
        [ui.WinPanel!, ui.LosePanel!, ui.giveUpPanel!, ui.leavePanel!, ui.refreshPanel!, ui.outOfLivesPanel!];

    [Fact]
    public void The_menu_shows_with_the_counters_until_play_then_the_hud_replaces_them()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var ui = Panels.Ui;
        Assert.True(ui.MenuPanel!.ActiveSelf);
        Assert.False(ui.GamePanel!.ActiveSelf);
        Assert.True(ui.MoneyPanel!.ActiveSelf);
        Assert.True(ui.HealthTopPanel!.ActiveSelf);
        Assert.All(PopUps(ui), p => Assert.False(p.ActiveSelf));
        // Coins fly from a full-screen layer drawn over every panel to the counter's icon.
        var data = DataManager.Instance!;
        Assert.Same(ui.CoinText!.Transform.Parent, data.CoinTarget!.Parent);
        var layer = data.CoinParent!;
        // The last child is drawn last, so the highest sibling index puts the coin layer on top.
        // Equal rectangles then show that it covers its whole parent.
        Assert.Equal(layer.Parent!.Children.Count - 1, layer.GetSiblingIndex());
        Assert.Equal(TramTangle.Engine.UI.RectTransform.Of(layer.Parent.GameObject).Rect, TramTangle.Engine.UI.RectTransform.Of(layer.GameObject).Rect);

        ui.Play();
        Assert.False(ui.MenuPanel.ActiveSelf);
        Assert.True(ui.GamePanel.ActiveSelf);
        Assert.False(ui.MoneyPanel.ActiveSelf);
        Assert.False(ui.HealthTopPanel.ActiveSelf);
        Assert.Equal("Lv.20", ui.LevelText!.Value);
    }

    [Theory]
    [InlineData("LeaveButton", false)]
    [InlineData("LeaveButton", true)]
    [InlineData("RefreshButton", false)]
    [InlineData("RefreshButton", true)]
    public void Leave_and_restart_ask_only_after_the_first_move_and_cancel_stays(string button, bool moved)
    {
        using var s = Panels.Start();
        if (moved) s.Tap("v1");
        var ui = Panels.Ui;
        var panel = button == "LeaveButton" ? ui.leavePanel! : ui.refreshPanel!;
        var sequencing = SceneManagement.Instance;
        Panels.Press(s.Host, ui.GamePanel!, button);
        Assert.Equal(moved, panel.ActiveSelf);
        Assert.Equal(!moved, Panels.Reloads(s.Host, sequencing));
        // Before the first move the button has already reloaded the scene, so the panel held here
        // is gone and there is nothing left to cancel.
        if (!moved) return;

        Panels.Press(s.Host, panel, "CancelButton");
        Assert.False(panel.ActiveSelf);
        Assert.False(Panels.Reloads(s.Host, sequencing));
        // The same sequencing object still serves, because cancelling left the scene in place.
        // Only the confirmation may replace it.
        Panels.Press(s.Host, ui.GamePanel!, button);
        Panels.Press(s.Host, panel, "ConfirmButton");
        Assert.True(Panels.Reloads(s.Host, sequencing));
    }

    [Theory]
    [InlineData("none")]
    [InlineData(nameof(UIManager.WinPanel))]
    [InlineData(nameof(UIManager.LosePanel))]
    [InlineData(nameof(UIManager.giveUpPanel))]
    [InlineData(nameof(UIManager.leavePanel))]
    [InlineData(nameof(UIManager.refreshPanel))]
    [InlineData(nameof(UIManager.outOfLivesPanel))]
    public void A_vehicle_cannot_be_picked_up_through_an_open_panel(string panel)
    {
        using var s = Panels.Start();
        var ui = Panels.Ui;
        // The names come from nameof and may differ from the object names in case, so case is
        // ignored; "none" matches nothing and gives null. The next assertion catches a misspelt
        // name, which would otherwise pass for the case with no panel open.
        var open = PopUps(ui).SingleOrDefault(p => p.Name.Equals(panel, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(panel == "none", open == null);
        open?.SetActive(true);
        // The dim backdrop reaches the screen's edges, not only the card (above the ad banner's strip).
        var screen = s.Host.Context.Screen;
        foreach (var corner in new[] { new Vector2(2, screen.Height * 0.3f), new Vector2(screen.Width - 2, screen.Height * 0.5f) })
            Assert.Equal(open != null, s.Host.Context.Ui.IsPointerOverUI(corner));
        // Picking up the vehicle is also what starts the level, so with a panel open both must
        // stay false.
        Assert.Equal(open == null, Panels.TryGrab(s, "v1"));
        Assert.Equal(open == null, s.Game.LevelStarted);
    }

    [Fact]
    public void Out_of_lives_offers_a_refill_a_heart_for_a_video_and_a_close_button()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        var hearts = QVL_HourlyHealtSystem.Instance!;
        // Play opens the out-of-lives panel because there is no heart to spend.
        hearts.Healt = 0;
        var ui = Panels.Ui;
        ui.Play();
        var panel = ui.outOfLivesPanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(RemoteManager.Instance!.HeartRefillCost.ToString(CultureInfo.InvariantCulture), ui.outOfLivesPriceText!.Value);

        // The first launch's coins do not cover a refill: the pay wall opens over the panel.
        Assert.True(DataManager.Instance!.Coin < RemoteManager.Instance.HeartRefillCost);
        Panels.Press(s.Host, panel, "RefillButton");
        var payWall = TramTangle.Game.Monetisation.PayWallManager.Instance!;
        Assert.True(payWall.GoldShown);
        // The store opens over the panel; closed, it leaves the panel as it was.
        Assert.True(payWall.payWall!.ActiveSelf);
        // Its close button is pressed once the card has grown in.
        s.Host.Advance(TramTangle.Game.Monetisation.PayWallManager.OpenSeconds);
        Panels.Press(s.Host, payWall.payWall, "CloseButton");
        s.Host.Advance(TramTangle.Game.Monetisation.PayWallManager.CloseSeconds + 0.05);
        Assert.True(panel.ActiveSelf);

        Panels.Press(s.Host, panel, "OneLifeAdButton");
        Assert.Equal("Watch a video to get one more heart", VTAdvertisementManager.Instance.Showing!.titleText!.Value);
        // Nothing is pressed here: the panel closes by itself when the video's reward arrives, and
        // the second beyond its length is only a limit for the wait.
        Assert.True(s.Host.AdvanceUntil(() => !panel.ActiveSelf, VTAdvertisementManager.RewardedSeconds + 1));
        Assert.Equal(1, hearts.Healt);

        // Opened by a direct call, since the heart just earned means Play would no longer be
        // refused for want of one.
        ui.SetOutOfLives(true);
        Panels.Press(s.Host, panel, "CloseButton");
        Assert.False(panel.ActiveSelf);
    }
}

/*
 * Presses Esc in different states of the interface and checks that one press affects only the
 * topmost thing. Panels.Start loads a small board, and the tests then open a panel through its
 * button or a direct game call before pressing the key. Whether the scene was left is judged by
 * Panels.Reloads, which compares the SceneManagement instance taken before the key press with the
 * current one. That instance therefore has to be read before the press, as a reload replaces it.
 */
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.UI;

/// <summary>Esc is the phone's back button: it closes the top pop-up, leaves the board, quits from the menu.</summary>
public class BackButtonTests
{
    [Fact]
    public void On_the_board_with_nothing_open_back_presses_home_and_a_second_back_cancels()
    {
        using var s = Panels.Start();
        using var host = s.Host;
        // The tap is the first move and starts the level. Without it Esc would leave at once, as
        // the next test shows, and no question would appear.
        s.Tap("v1");
        var ui = Panels.Ui;
        var sequencing = SceneManagement.Instance;

        s.Host.PressKey(Key.Escape);
        Assert.True(ui.leavePanel!.ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.False(ui.leavePanel.ActiveSelf);
        // Reloads runs the host for up to a second, so a false result means that no new scene came
        // in that time, not merely that none had come yet.
        Assert.False(Panels.Reloads(s.Host, sequencing));
        Assert.True(s.Game.LevelStarted);
        Assert.False(s.Host.Context.App.QuitRequested);
    }

    [Fact]
    public void Before_the_first_move_back_leaves_for_the_menu_as_home_does()
    {
        using var s = Panels.Start();
        using var host = s.Host;
        var sequencing = SceneManagement.Instance;
        s.Host.PressKey(Key.Escape);
        Assert.True(Panels.Reloads(s.Host, sequencing));
        // The menu can be checked only once the new scene has built its board, so the interface is
        // looked up after this wait.
        BoardSession.WaitForBoard(s.Host);
        Assert.True(Panels.Ui.MenuPanel!.ActiveSelf);
    }

    /// <summary>
    /// Has to be public because it is a parameter type of a public test method.
    /// </summary>
    public enum Popup { Refresh, OutOfLives, Settings }

    [Theory]
    [InlineData(Popup.Refresh)]
    [InlineData(Popup.OutOfLives)]
    [InlineData(Popup.Settings)]
    public void Back_closes_the_open_pop_up_as_its_close_or_cancel_button_would(Popup popup)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        s.Tap("v1");
        var ui = Panels.Ui;
        var sequencing = SceneManagement.Instance;
        GameObject panel;
        // Two cases press the real buttons. Out of lives is opened by a direct call, so the hearts
        // need not be used up first. The settings panel is looked up by name from the game panel's
        // parent, because it does not lie inside the game panel.
        switch (popup)
        {
            case Popup.Refresh:
                Panels.Press(s.Host, ui.GamePanel!, "RefreshButton");
                panel = ui.refreshPanel!;
                break;
            case Popup.OutOfLives:
                ui.SetOutOfLives(true);
                panel = ui.outOfLivesPanel!;
                break;
            default:
                Panels.Press(s.Host, ui.GamePanel!, "SettingsButton");
                panel = Panels.Find(ui.GamePanel!.Transform.Parent!.GameObject, "SettingsPanel");
                break;
        }
        Assert.True(panel.ActiveSelf);

        s.Host.PressKey(Key.Escape);
        Assert.False(panel.ActiveSelf);
        Assert.False(ui.leavePanel!.ActiveSelf); // one press closes one thing
        Assert.False(Panels.Reloads(s.Host, sequencing));
    }

    public enum Result { Win, Lose, GiveUp }

    [Theory]
    [InlineData(Result.Win)]
    [InlineData(Result.Lose)]
    [InlineData(Result.GiveUp)]
    public void A_result_panel_without_a_way_back_stays_and_nothing_beneath_it_reacts(Result result)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        s.Tap("v1");
        var ui = Panels.Ui;
        GameObject panel;
        if (result == Result.Win)
        {
            s.Game.Win();
            panel = ui.WinPanel!;
        }
        else
        {
            s.Game.Fail(FailReason.TimeOut);
            panel = ui.LosePanel!;
            // The give-up panel is reached only through the lose panel, so this case fails the
            // level first and then presses on.
            if (result == Result.GiveUp)
            {
                s.Host.Advance(0.5);
                Panels.Press(s.Host, panel, "NormalGiveUpButton");
                panel = ui.giveUpPanel!;
            }
        }
        s.Host.Advance(0.5);
        Assert.True(panel.ActiveSelf);
        var sequencing = SceneManagement.Instance;
        // Read after the level has ended, so a heart taken by the result itself is not counted;
        // the later comparison sees only what Esc does.
        var hearts = QVL_HourlyHealtSystem.Instance!.Healt;

        s.Host.PressKey(Key.Escape);
        Assert.True(panel.ActiveSelf);
        Assert.False(ui.leavePanel!.ActiveSelf);
        Assert.False(Panels.Reloads(s.Host, sequencing));
        Assert.Equal(hearts, QVL_HourlyHealtSystem.Instance!.Healt);
    }

    [Fact]
    public void Back_on_a_rewarded_video_closes_it_unwatched_and_then_the_panel_beneath()
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        using var host = s.Host;
        var hearts = QVL_HourlyHealtSystem.Instance!;
        // With no hearts left, Play opens the out-of-lives panel, which holds the button for the
        // video.
        hearts.Healt = 0;
        var ui = Panels.Ui;
        ui.Play();
        var panel = ui.outOfLivesPanel!;
        Panels.Press(s.Host, panel, "OneLifeAdButton");
        Assert.NotNull(VTAdvertisementManager.Instance.Showing);

        s.Host.PressKey(Key.Escape);
        Assert.Null(VTAdvertisementManager.Instance.Showing);
        // Runs past the video's full length, so a reward still counting down after the video was
        // closed would show up in the next check.
        s.Host.Advance(VTAdvertisementManager.RewardedSeconds + 1);
        Assert.Equal(0, hearts.Healt);
        Assert.True(panel.ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void Back_closes_the_privacy_screen_then_the_settings_it_came_from()
    {
        using var s = Panels.Start();
        using var host = s.Host;
        var ui = Panels.Ui;
        Panels.Press(s.Host, ui.GamePanel!, "SettingsButton");
        var settings = Panels.Find(ui.GamePanel!.Transform.Parent!.GameObject, "SettingsPanel");
        Panels.Press(s.Host, settings, "PrivacyButton");
        // The privacy screen is tested by whether its object exists, the settings panel by its
        // active flag.
        Assert.NotNull(Objects.FindObjectOfType<PrivacyView>());

        s.Host.PressKey(Key.Escape);
        Assert.Null(Objects.FindObjectOfType<PrivacyView>());
        Assert.True(settings.ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.False(settings.ActiveSelf);
        Assert.False(ui.leavePanel!.ActiveSelf);
    }

    [Fact]
    public void On_the_menu_a_first_back_shows_how_to_quit_and_a_second_soon_after_quits()
    {
        // At stored level 20 the game opens on the menu, where the quit hint lives; the default
        // start goes straight to the board.
        using var s = Panels.Start(Panels.AtLevel(20));
        using var host = s.Host;
        var menu = Panels.Ui.MenuPanel!;
        Assert.True(menu.ActiveSelf);
        var hint = Panels.Find(menu, "QuitHint");
        Assert.False(hint.ActiveSelf);

        s.Host.PressKey(Key.Escape);
        Assert.True(hint.ActiveInHierarchy);
        Assert.Equal(QuitOnSecondBack.HintText, hint.GetComponentInChildren<Text>()!.Value);
        Assert.False(s.Host.Context.App.QuitRequested);

        // Too late for a second press: the hint goes, and the next press only shows it again.
        s.Host.Advance(QuitOnSecondBack.Window + 0.5);
        Assert.False(hint.ActiveSelf);
        s.Host.PressKey(Key.Escape);
        Assert.True(hint.ActiveSelf);
        Assert.False(s.Host.Context.App.QuitRequested);

        // The window runs anew from the press that showed the hint again. This press falls half a
        // second before its end, so it counts as the second one and quits.
        s.Host.Advance(QuitOnSecondBack.Window - 0.5);
        s.Host.PressKey(Key.Escape);
        Assert.True(s.Host.Context.App.QuitRequested);
    }
}

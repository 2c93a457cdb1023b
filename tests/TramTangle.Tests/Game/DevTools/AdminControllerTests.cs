/*
 * Checks the tester's panel: who can open it, what its buttons do, how it jumps between levels,
 * its log console, and where its card rests on the screen. The tests start a board through one
 * helper that writes the remote switch and the stored flag, then press named buttons or call the
 * controller directly. Results are read from the preferences, the purse, the log and the card's
 * anchored position. A level jump replaces the running board, so those tests keep the earlier
 * SceneManagement instance to tell whether a reload happened.
 */
using System.Numerics;
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;
using TramTangle.Engine.Logging;
using TramTangle.Engine.UI;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.DevTools;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;
using TramTangle.Game.Publisher;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.DevTools;

public class AdminControllerTests
{
    /// <summary>A board at level number, with the remote switch as given and "admin_enabled" stored as given.</summary>
    private static BoardSession Start(bool remoteSwitch, int storedEnabled = 0, int level = 5, Action<HeadlessHost>? also = null) =>
        Panels.Start(host =>
        {
            // The switch is supplied as a config file in the host's data folder, with values as
            // strings, while the stored flag and the level go into the preferences. The optional
            // callback runs last, so a test can add to or override what is set here.
            File.WriteAllText(Path.Combine(host.Context.Data.Root, RemoteConfig.FileName), JsonSerializer.Serialize(
                new Dictionary<string, string>
                {
                    ["LevelSettings"] = "{\"levelSettings\":[]}",
                    ["admin_controller"] = remoteSwitch ? "true" : "false",
                    // The rating prompt would open over the board at level 5.
                    ["Rateus_popup_show_level"] = "99",
                }));
            host.Context.Prefs.SetInt(AdminController.EnabledKey, storedEnabled);
            host.Context.Prefs.SetInt(SceneManagement.LevelKey, level);
            also?.Invoke(host);
        });

    /// <summary>
    /// Read afresh on each use, so after a reload it gives the current controller rather than one
    /// kept from the earlier board.
    /// </summary>
    private static AdminController Admin => AdminController.Instance!;

    private static void TapLevelLabel(BoardSession s, int times)
    {
        // Presses the label on the game panel itself, so the tap count goes through the same
        // control a player touches.
        for (var i = 0; i < times; i++) Panels.Press(s.Host, Panels.Ui.GamePanel!, "LevelPill");
    }

    private static void Press(BoardSession s, string button) => Panels.Press(s.Host, Admin.AdminPanel!, button);

    /// <summary>The coins and the count of each booster, in booster order.</summary>
    private static (int Coins, List<int> Boosters) Purse()
    {
        // Enum.GetValues returns a fixed order and ToList takes a snapshot, so two purses taken at
        // different times can be compared item by item.
        var data = DataManager.Instance!;
        return (data.Coin, Enum.GetValues<BoosterType>().Select(data.GetBoosterValue).ToList());
    }

    /// <summary>
    /// With the switch off, neither five taps nor the stored flag opens the panel. With it on, the
    /// stored flag opens it without a tap, and without the flag four taps are too few and the fifth
    /// opens it.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 5, false)]
    [InlineData(false, 1, 0, false)]
    [InlineData(false, 1, 5, false)]
    [InlineData(true, 1, 0, true)]
    [InlineData(true, 0, 4, false)]
    [InlineData(true, 0, 5, true)]
    public void The_panel_opens_only_with_the_remote_switch_on_after_five_taps_or_from_the_stored_flag(
        bool remoteSwitch, int stored, int taps, bool opens)
    {
        using var s = Start(remoteSwitch, stored);
        TapLevelLabel(s, taps);

        Assert.Equal(opens, Admin.AdminPanel!.ActiveInHierarchy);
        Assert.Equal(opens, Admin.IsOpen);
        // Enabled needs the switch as well as a reason, either the stored flag or the five taps;
        // four taps without the flag leave it false.
        Assert.Equal(remoteSwitch && (stored == 1 || opens), Admin.AdminControllerEnabled);
        // The fifth tap resets the count whether or not it opened anything.
        Assert.Equal(taps == 5 ? 0 : taps, Admin.clickCounter);
    }

    [Fact]
    public void Without_the_remote_switch_a_stored_flag_gives_no_gifts_no_jumps_and_no_propeller_key()
    {
        // The flag is stored as on, so the switch alone must hold everything back.
        using var s = Start(remoteSwitch: false, storedEnabled: 1);
        var before = Purse();
        var sequencing = SceneManagement.Instance;

        // The handlers are called directly, past the hidden panel, so each one has to refuse by
        // itself and not rely on its button being out of reach.
        Admin.OpenAdminController();
        Admin.AddCoin();
        Admin.AddBooster();
        Admin.levelIF!.Value = "9";
        Admin.GoToLevel();
        Admin.NextLevelButtonPressed();
        Admin.DebugPanel();
        // The key is held over one step so that the frame's input handling sees it, then released.
        s.Host.Context.Input.SetKey(Key.P, true);
        s.Host.Step();
        s.Host.Context.Input.SetKey(Key.P, false);

        Assert.False(Admin.AdminPanel!.ActiveInHierarchy);
        Assert.False(Admin.debugConsole!.GameObject.ActiveInHierarchy);
        var after = Purse();
        Assert.Equal(before.Coins, after.Coins);
        Assert.Equal(before.Boosters, after.Boosters);
        // Neither the typed 9 nor the next-level call may change the stored level 5.
        Assert.Equal(5, s.Host.Context.Prefs.GetInt(SceneManagement.LevelKey));
        Assert.False(BoosterManager.Instance!.onPropellerMode);
        Assert.False(Panels.Reloads(s.Host, sequencing));
    }

    [Fact]
    public void Open_it_gives_coins_and_boosters_names_the_level_and_cancel_closes_it_for_the_next_run_too()
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1);
        var (coins, boosters) = Purse();

        // The panel is already open from the stored flag, and it shows the board's identifier
        // behind a prefix and the level number in the field.
        Assert.Equal(AdminController.UniqueIdPrefix + s.Level.LevelID, Admin.originalLvlid!.Value);
        Assert.Equal("5", Admin.levelIF!.Value);
        Press(s, "CoinButton");
        Press(s, "BoosterButton");
        var after = Purse();
        // One press gives 1000 coins, and one press gives 5 of each booster type, not 5 in total.
        Assert.Equal(coins + 1000, after.Coins);
        Assert.Equal(boosters.Select(n => n + 5), after.Boosters);

        // The tester's propeller key switches the mode while the panel is open, once per press.
        var modes = new List<bool>();
        // Each press is held for two steps. A handler that reacted to the held key would switch
        // twice per press and record false both times, instead of true and then false.
        for (var press = 0; press < 2; press++)
        {
            s.Host.Context.Input.SetKey(Key.P, true);
            s.Host.Step(2);
            s.Host.Context.Input.SetKey(Key.P, false);
            s.Host.Step();
            modes.Add(BoosterManager.Instance!.onPropellerMode);
        }
        Assert.Equal([true, false], modes);

        Press(s, "CloseButton");
        Assert.False(Admin.AdminPanel!.ActiveInHierarchy);
        // Closing also clears the stored flag that opened the panel here, so it has to be earned
        // again by tapping.
        Assert.Equal(0, s.Host.Context.Prefs.GetInt(AdminController.EnabledKey));
    }

    [Theory]
    [InlineData("NextButton", 5, null, 6)]
    [InlineData("PreviousButton", 5, null, 4)]
    // Level 1 is the first there is: back from it plays it again rather than a level 0.
    [InlineData("PreviousButton", 1, null, 1)]
    [InlineData("GoButton", 5, "12", 12)]
    [InlineData("GoButton", 5, " 3 ", 3)]
    public void A_level_jump_stores_the_number_marks_the_load_as_the_panels_and_reloads(string button, int level, string? typed, int stored)
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1, level: level);
        var sequencing = SceneManagement.Instance;
        // A null leaves the field as the board filled it, since the next and previous buttons do
        // not need a typed number.
        if (typed != null) Admin.levelIF!.Value = typed;

        Press(s, button);

        // The label, the stored level and the mark are checked before the reload is looked for,
        // because the new board overwrites the label and clears the mark.
        Assert.Equal(AdminController.LoadingText, Admin.originalLvlid!.Value);
        Assert.Equal(stored, s.Host.Context.Prefs.GetInt(SceneManagement.LevelKey));
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(SceneManagement.AdminLoadKey));
        Assert.True(Panels.Reloads(s.Host, sequencing));
        // A reload has started but the board takes some time to appear, so the test waits up to
        // three seconds for it before reading the panel again.
        Assert.True(s.Host.AdvanceUntil(() => SceneManagement.Instance?.CurrentBoard != null, 3));
        // The new board clears the mark, names itself on the panel and fills the field with its number.
        Assert.Equal(0, s.Host.Context.Prefs.GetInt(SceneManagement.AdminLoadKey));
        Assert.StartsWith(AdminController.UniqueIdPrefix, Admin.originalLvlid.Value);
        Assert.Equal(stored.ToString(), Admin.levelIF!.Value);
        Assert.True(Admin.AdminPanel!.ActiveInHierarchy);
    }

    /// <summary>
    /// Besides letters and an empty field, zero and negative numbers are refused, because levels
    /// start at 1. The last number is larger than a 32-bit integer can hold (2147483647) and must
    /// be answered like the others instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("abc", "\"abc\" is not a level number")]
    [InlineData("", "An empty field is not a level number")]
    [InlineData("0", "\"0\" is not a level number")]
    [InlineData("-3", "\"-3\" is not a level number")]
    [InlineData("99999999999", "\"99999999999\" is not a level number")]
    public void A_level_text_that_is_not_a_number_is_answered_and_nothing_moves(string typed, string answer)
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1);
        var sequencing = SceneManagement.Instance;
        // Kept to show that a refused jump does not leave the loading text on the label.
        var label = Admin.originalLvlid!.Value;
        Admin.levelIF!.Value = typed;

        Press(s, "GoButton");

        Assert.Equal(label, Admin.originalLvlid.Value);
        // Just the start is compared, so the answer may go on after it. The same words must also
        // reach the log as a warning.
        Assert.StartsWith(answer, Admin.answerText!.Value);
        Assert.Contains(s.Host.Context.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(answer));
        Assert.Equal(5, s.Host.Context.Prefs.GetInt(SceneManagement.LevelKey));
        Assert.Equal(0, s.Host.Context.Prefs.GetInt(SceneManagement.AdminLoadKey));
        Assert.False(Panels.Reloads(s.Host, sequencing));
    }

    [Fact]
    public void The_level_field_takes_digits_and_backspace_from_the_keyboard_and_enter_goes()
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1);
        var sequencing = SceneManagement.Instance;
        Press(s, "LevelField");
        Assert.True(Admin.levelIF!.HasFocus);
        // The field starts as 5 and goes to empty, 2, 2 (X is ignored), 27, 2 and 21, and Enter
        // then jumps to level 21. Deleting the 5 first matters, as digits are added to what is
        // there.
        foreach (var key in new[] { Key.Backspace, Key.Alpha2, Key.X, Key.Alpha7, Key.Backspace, Key.Alpha1, Key.Enter })
        {
            // A step with the key down and another with it up make each entry a separate press.
            s.Host.Context.Input.SetKey(key, true);
            s.Host.Step();
            s.Host.Context.Input.SetKey(key, false);
            s.Host.Step();
        }
        Assert.Equal(21, s.Host.Context.Prefs.GetInt(SceneManagement.LevelKey));
        Assert.True(Panels.Reloads(s.Host, sequencing));
    }

    [Fact]
    public void The_log_console_shows_the_latest_lines_by_level_and_toggles()
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1);
        // Announced before it is logged, because the error below is deliberate.
        s.Host.ExpectError("a tester's error");
        Press(s, "ConsoleButton");
        var console = Admin.debugConsole!;
        Assert.True(console.GameObject.ActiveInHierarchy);
        // The card leaves the middle, where it would hide the lines, for the bottom edge.
        Assert.Equal(new Vector2(0, AdminPanelBuilder.CardSize.Y / 2 - 960), Anchored);

        s.Host.Context.Log.Warning("a <b>tester's</b> warning");
        s.Host.Context.Log.Error("a tester's error");
        s.Host.Step();
        // The newest lines come last, each coloured by its level. The bold tags inside the logged
        // warning are gone, so markup in a message cannot disturb the colouring.
        var lines = console.body!.Value.Split('\n');
        Assert.EndsWith("<color=#FFC83D>a tester's warning</color>", lines[^2]);
        Assert.EndsWith("<color=#FF6B6B>a tester's error</color>", lines[^1]);
        // At least one earlier line stands above the two logged here, and the total stays within
        // the console's limit.
        Assert.InRange(lines.Length, 3, LogConsole.ShownLines);

        Panels.Press(s.Host, console.GameObject, "CloseConsoleButton");
        Assert.False(console.GameObject.ActiveInHierarchy);
    }

    // Popup placement ------------------------------------------------------------------------------

    /// <summary>Canvas point (from its centre, canvas units) to screen pixels; the test screen is 540x960, half a unit a pixel.</summary>
    private static Vector2 Screen(Vector2 canvas) => (canvas + new Vector2(540, 960)) * 0.5f;

    /// <summary>
    /// The card's centre measured from the canvas centre, in canvas units, so (0, 0) is the middle
    /// of the screen.
    /// </summary>
    private static Vector2 Anchored => RectTransform.Of(Admin.AdminPanel!).AnchoredPosition;

    [Fact]
    public void With_no_stored_place_the_card_starts_within_a_unit_of_the_centre()
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1);
        Assert.True(Anchored.Length() <= 1f, $"at {Anchored}");
    }

    [Fact]
    public void A_card_dropped_near_the_left_edge_but_nearer_the_bottom_slides_to_the_bottom_edge_inside_the_safe_area_and_stays_there()
    {
        // A notch: the safe area leaves 30 pixels (60 canvas units) at the bottom.
        using var s = Start(remoteSwitch: true, storedEnabled: 1,
            also: host => host.Context.Screen.SafeAreaOverride = new System.Drawing.RectangleF(0, 30, 540, 930));
        var popup = Admin.AdminPanel!.GetComponent<AdminControllerPopup>()!;
        // Grabbed by its hint line, dropped with its centre 100 units from the left and 60 above the safe area's bottom.
        var grab = new Vector2(0, -412);
        // The pointer ends at drop + grab, not at drop, because the card keeps its offset to the
        // pointer. Its centre therefore moves from the middle to (-440, -840).
        var drop = new Vector2(-440, -840);
        s.Host.PointerDown(Screen(grab));
        s.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // The drag is spread over ten moves with a step after each, so the card follows it
            // frame by frame.
            s.Host.PointerMove(Screen(Vector2.Lerp(grab, drop + grab, i / 10f)));
            s.Host.Step();
        }
        Assert.True(Vector2.Distance(drop, Anchored) < 1, $"dragged to {Anchored}");
        s.Host.PointerUp();
        s.Host.Step();

        // The slide takes a quarter of a second of real time, even with the game's time stopped.
        s.Host.Context.Time.TimeScale = 0;
        // The bottom is nearer (60 against 100), so the card goes there. Half its height is 450,
        // giving y = 60 + 450 - 960 = -450. Half its width is 340, so x is brought in from -440 to
        // 340 - 540 = -200, which keeps the card from hanging over the left edge.
        var target = new Vector2(340 - 540, 60 + 450 - 960);
        // After six steps the card must still be on its way, and after sixteen it must have
        // arrived, which shows a slide and not a jump.
        s.Host.Step(6);
        Assert.True(Vector2.Distance(target, Anchored) > 20, $"already at {Anchored}");
        s.Host.Step(10);
        Assert.True(Vector2.Distance(target, Anchored) < 0.01f, $"at {Anchored}, expected {target}");
        s.Host.Context.Time.TimeScale = 1;

        // The resting place is saved, not the point of release, so the next opening starts from
        // the edge.
        var stored = JsonSerializer.Deserialize<Dictionary<string, float>>(s.Host.Context.Prefs.GetString(AdminControllerPopup.LastPosKey))!;
        Assert.Equal((target.X, target.Y, 0f), (stored["x"], stored["y"], stored["z"]));
        Assert.Equal(target, new Vector2(popup.lastPos.X, popup.lastPos.Y));

        // A landscape window: the card keeps to the bottom edge at the same share of the width.
        s.Host.Context.Screen.SafeAreaOverride = null;
        s.Host.Context.Screen.Width = 1280;
        s.Host.Context.Screen.Height = 720;
        s.Host.Step();
        // The canvas keeps its height of 1920 and widens with the window, to 1920 * 1280 / 720,
        // about 3413. With the notch gone the card rests at 450 - 960 = -510.
        var canvas = new Vector2(1920f * 1280 / 720, 1920);
        Assert.Equal(450 - canvas.Y / 2, Anchored.Y, 0.01f);
        Assert.Equal(popup.normalizedPosition.X * canvas.X, Anchored.X, 0.01f);
    }

    /// <summary>
    /// A readable place is used as it is. For x = 5000 the card stops where its right side meets
    /// the screen's edge, at 540 - 340 = 200, and y is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"x\":-200.0,\"y\":200.5,\"z\":0.0}", -200f, 200.5f)]
    // A place off this screen comes back onto its nearest edge.
    [InlineData("{\"x\":5000,\"y\":0,\"z\":0}", 540f - 340f, 0f)]
    // Unreadable: the centre, with a warning.
    [InlineData("{\"x\":\"left\"}", 0f, 0f)]
    [InlineData("not json", 0f, 0f)]
    public void The_card_opens_where_it_was_left(string stored, float x, float y)
    {
        using var s = Start(remoteSwitch: true, storedEnabled: 1,
            also: host => host.Context.Prefs.SetString(AdminControllerPopup.LastPosKey, stored));
        Assert.True(Vector2.Distance(new Vector2(x, y), Anchored) < 0.01f, $"at {Anchored}");
        // The log names the key exactly when the place could not be read. Those are the two cases
        // that end at the centre, so a zero position doubles as the sign that a warning is
        // expected.
        Assert.Equal(x == 0 && y == 0, s.Host.Context.Log.Lines.Any(l => l.Text.Contains(AdminControllerPopup.LastPosKey)));
    }
}

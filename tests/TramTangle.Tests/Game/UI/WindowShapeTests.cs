/*
 * Measures the menu, the level HUD, the win and lose panels, the pop-ups and the hard-level banner
 * as rectangles on the screen. Each theory brings its panel up and calls Resize, which also steps
 * the host so that the layout follows the new size before anything is read. AssertInsideScreen
 * then walks the visible graphics under a panel, and AssertApart compares two named parts. Both
 * share the Slack tolerance and name the failing object by its path in the scene.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.UI;

/// <summary>
/// The interface in windows of every shape a player may open: a phone's portrait (9:16 and a
/// taller one), 4:3, 16:9 and 21:9. Each test starts at the portrait default and then changes the
/// screen, as a live resize does.
/// </summary>
public class WindowShapeTests
{
    /// <summary>
    /// Width comes first, then height: 540 by 960 is the 9:16 phone, and 450 by 975 the taller one.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 },
        { 800, 600 },
        { 1280, 720 },
        { 2520, 1080 },
        { 450, 975 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_menu_shows_whole_and_nothing_covers_the_level_path(int width, int height)
    {
        // A start at level 20 opens on the menu, while the plain Panels.Start() used for the HUD
        // test goes straight into a level.
        using var s = Panels.Start(Panels.AtLevel(20));
        using var host = s.Host;
        var ui = Panels.Ui;
        Assert.True(ui.MenuPanel!.ActiveSelf);
        Resize(s.Host, width, height);

        AssertInsideScreen(s.Host, ui.MenuPanel, ui.MoneyPanel!, ui.HealthTopPanel!);
        var menu = ui.MenuPanel;
        var path = Enumerable.Range(0, 5).Select(k => Panels.Find(menu, "LevelSlot" + k)).ToList();
        GameObject[] others =
        [
            Panels.Find(menu, "Title"), Panels.Find(menu, "PlayButton"), Panels.Find(menu, "MenuSettingsButton"),
            Panels.Find(ui.MoneyPanel!, "CoinPill"), Panels.Find(ui.HealthTopPanel!, "HeartPill"),
        ];
        // Each of the others is held against the five slots and against the rest of its own group.
        // The filter drops the pairing of an object with itself, which would count as an overlap.
        foreach (var a in others)
            foreach (var b in path.Concat(others).Where(b => b != a))
                AssertApart(s.Host, a, b);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_level_hud_shows_whole_with_its_parts_apart(int width, int height)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        var ui = Panels.Ui;
        Assert.True(ui.GamePanel!.ActiveSelf);
        Resize(s.Host, width, height);

        AssertInsideScreen(s.Host, ui.GamePanel);
        var parts = new[] { "LevelPill", "TimeBadge", "LeaveButton", "RefreshButton", "SettingsButton" }
            .Select(n => Panels.Find(ui.GamePanel, n)).ToList();
        foreach (var a in parts)
            foreach (var b in parts.Where(b => b != a))
                AssertApart(s.Host, a, b);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_win_panel_shows_whole_below_the_coin_counter(int width, int height)
    {
        using var s = Panels.Start(Panels.AtLevel(20));
        using var host = s.Host;
        s.Game.Play();
        s.Game.Win();
        // The win panel opens after a short delay, so it needs this time before it can be
        // measured.
        s.Host.Advance(1);
        var ui = Panels.Ui;
        Assert.True(ui.WinPanel!.ActiveSelf);
        Resize(s.Host, width, height);

        AssertInsideScreen(s.Host, ui.WinPanel, ui.MoneyPanel!);
        var coins = Panels.Find(ui.MoneyPanel!, "CoinPill");
        AssertApart(s.Host, coins, Panels.Find(ui.WinPanel, "Ribbon"));
        AssertApart(s.Host, coins, Panels.Find(ui.WinPanel, "Card"));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_lose_panel_shows_whole_below_the_counters(int width, int height)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        s.Tap("v1");
        s.Game.Fail(FailReason.TimeOut);
        s.Host.Advance(1);
        var ui = Panels.Ui;
        Assert.True(ui.LosePanel!.ActiveSelf);
        Resize(s.Host, width, height);

        AssertInsideScreen(s.Host, ui.LosePanel, ui.MoneyPanel!, ui.HealthTopPanel!);
        foreach (var counter in new[] { Panels.Find(ui.MoneyPanel!, "CoinPill"), Panels.Find(ui.HealthTopPanel!, "HeartPill") })
        {
            AssertApart(s.Host, counter, Panels.Find(ui.LosePanel, "Ribbon"));
            AssertApart(s.Host, counter, Panels.Find(ui.LosePanel, "Card"));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_pop_up_shows_whole(int width, int height)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        var ui = Panels.Ui;
        Resize(s.Host, width, height);
        // Settings has no property used here, so it is looked up by name from the parent of the
        // game panel.
        var settings = Panels.Find(ui.GamePanel!.Transform.Parent!.GameObject, "SettingsPanel");
        foreach (var popup in new[] { ui.giveUpPanel!, ui.outOfLivesPanel!, ui.leavePanel!, ui.refreshPanel!, settings })
        {
            // The step between showing and measuring lets the layout run for the newly active
            // pop-up. Switching it off afterwards means each one is measured without the earlier
            // ones open.
            popup.SetActive(true);
            s.Host.Step();
            AssertInsideScreen(s.Host, popup);
            popup.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_hard_level_banner_runs_across_the_whole_window(int width, int height)
    {
        using var s = Panels.Start();
        using var host = s.Host;
        Resize(s.Host, width, height);
        // Inactive objects are included so that the lookup also works while the banner's control
        // is switched off.
        var control = Objects.FindObjectOfType<TramTangle.Game.Progression.HardLevelScreen>(includeInactive: true)!;
        // AssertInsideScreen demands that its root is active in the hierarchy, so the screen is
        // switched on as well as each band.
        control.hardLevelScreen.SetActive(true);
        foreach (var panels in control.hardLevelPanels)
        {
            panels.hardLevelPanel.SetActive(true);
            s.Host.Step();
            var band = RectTransform.Of(panels.hardLevelPanel).GetScreenRect();
            // The last argument is a number of decimal places, so the band must start at 0 and
            // match the window's width to a tenth of a pixel, tighter than Slack.
            Assert.Equal(0, band.X, 1);
            Assert.Equal(width, band.Width, 1);
            AssertInsideScreen(s.Host, panels.hardLevelPanel);
            panels.hardLevelPanel.SetActive(false);
        }
    }

    private static void Resize(HeadlessHost host, int width, int height)
    {
        host.Context.Screen.Width = width;
        host.Context.Screen.Height = height;
        // Rectangles read before this step could still belong to the old size.
        host.Step();
    }

    // Half a pixel of slack for rounding.
    private const float Slack = 0.5f;

    /// <summary>Every graphic showing under the roots lies inside the window.</summary>
    private static void AssertInsideScreen(HeadlessHost host, params GameObject[] roots)
    {
        var screen = host.Context.Screen;
        foreach (var root in roots)
        {
            // A hidden root would have no active graphics to check and would pass without testing
            // anything, so it fails here instead.
            Assert.True(root.ActiveInHierarchy, root.Name + " is not showing");
            foreach (var g in root.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled))
            {
                var r = g.RectTransform.GetScreenRect();
                // In a window 540 wide, a right edge at 540.4 passes and one at 540.6 fails.
                Assert.True(r.X >= -Slack && r.Y >= -Slack && r.Right <= screen.Width + Slack && r.Bottom <= screen.Height + Slack,
                    $"{Path(g.GameObject)} at {r} leaves the {screen.Width}x{screen.Height} window");
            }
        }
    }

    private static void AssertApart(HeadlessHost host, GameObject a, GameObject b)
    {
        var ra = RectTransform.Of(a).GetScreenRect();
        var rb = RectTransform.Of(b).GetScreenRect();
        // The overlap on an axis is the nearer of the two far edges minus the farther of the two
        // near edges. Spans 0 to 100 and 90 to 150 give 10, touching spans give 0, and a gap gives
        // a negative number.
        var overlapX = MathF.Min(ra.Right, rb.Right) - MathF.Max(ra.X, rb.X);
        var overlapY = MathF.Min(ra.Bottom, rb.Bottom) - MathF.Max(ra.Y, rb.Y);
        // Rectangles collide only when they overlap on both axes, so parts side by side or stacked
        // pass, as do those that intrude by no more than half a pixel.
        Assert.False(overlapX > Slack && overlapY > Slack,
            $"{Path(a)} at {ra} overlaps {Path(b)} at {rb} in a {host.Context.Screen.Width}x{host.Context.Screen.Height} window");
    }

    private static string Path(GameObject go)
    {
        var names = new List<string>();
        // The walk climbs from the object to its topmost parent, so the names are reversed to read
        // from the root down, ending for example in WinPanel/Ribbon.
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

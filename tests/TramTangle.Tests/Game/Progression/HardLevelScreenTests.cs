/*
 * Checks when the hard-level banner and its badge appear, using a small one-vehicle board whose
 * difficulty the test sets. BoardSession starts the game, and the tests then advance its host to
 * moments just before and just after 1.5 seconds. One test plays level 1, where play begins by
 * itself; the other opens on the menu and starts the level by hand.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Progression;

public class HardLevelScreenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_hard_board_shows_its_banner_for_a_second_and_a_half_then_its_badge(int difficulty)
    {
        var b = new LevelSketch(3, 5) { Difficulty = difficulty };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b); // returns 0.35 s after the board was announced
        var screen = Objects.FindObjectOfType<HardLevelScreen>()!;
        // Difficulties 2, 3 and 4 map to panels 0, 1 and 2. For 0 and 1 the result is -2 or -1,
        // which matches no index, so Only(shown) is all false and the same assertions cover boards
        // without a banner.
        var shown = difficulty - 2;

        bool[] Panels() => screen.hardLevelPanels.Select(p => p.hardLevelPanel.ActiveSelf).ToArray();
        // Looks at the hierarchy, not the object's own flag, so a badge under a hidden parent
        // counts as not shown.
        bool[] Badges() => screen.hardLevelPanels.Select(p => p.hardLevelTop.ActiveInHierarchy).ToArray();
        bool[] Only(int i) => Enumerable.Range(0, 3).Select(k => k == i).ToArray();

        Assert.Equal(3, screen.hardLevelPanels.Count);
        Assert.Equal(shown >= 0, screen.hardLevelScreen.ActiveInHierarchy);
        Assert.Equal(Only(shown), Panels());
        Assert.Equal(Only(-1), Badges());
        if (shown >= 0)
        {
            var title = screen.hardLevelPanels[shown].hardLevelPanel.GetComponentsInChildren<TramTangle.Engine.UI.Text>().Select(t => t.Value).ToList();
            Assert.Contains(HardLevelBuilder.Titles[shown], title);
            Assert.Contains("Level 1", title);
        }

        // Advances to 1.45 s after BornAt, not by 1.45 s: with 0.35 s already gone, that is 1.10 s
        // more. The next 0.1 s reaches 1.55 s, so the two checks bracket the 1.5 s limit.
        s.Host.Advance(s.BornAt + 1.45 - s.Host.Time);
        Assert.Equal(shown >= 0, screen.hardLevelScreen.ActiveInHierarchy);
        Assert.Equal(Only(-1), Badges());
        s.Host.Advance(0.1);
        Assert.False(screen.hardLevelScreen.ActiveInHierarchy);
        Assert.Equal(Only(shown), Badges()); // the session has started (level 1), so the play HUD shows
    }

    [Fact]
    public void Behind_the_menu_the_warning_waits_for_the_level_to_start()
    {
        var b = new LevelSketch(3, 5) { Difficulty = 3 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        // Level 16 opens on the menu, unlike level 1, so the session stays unstarted until Play is
        // called.
        using var s = BoardSession.Start(b, host => host.Context.Prefs.SetInt("SceneSaved", 16));
        var screen = Objects.FindObjectsOfType<HardLevelScreen>(includeInactive: true).Single();
        // Longer than the banner's 1.5 s, so a countdown running behind the menu would already
        // have used it up.
        s.Host.Advance(2);
        Assert.Equal(GameStatus.Null, s.Game.GameStatus);
        Assert.False(screen.hardLevelScreen.ActiveInHierarchy);

        UIManager.Instance!.Play();
        s.Host.Step();
        Assert.True(screen.hardLevelPanels[1].hardLevelPanel.ActiveInHierarchy);
        // Measured from Play, and the panel index is 1 because the difficulty is 3.
        s.Host.Advance(1.55);
        Assert.False(screen.hardLevelScreen.ActiveInHierarchy);
        Assert.True(screen.hardLevelPanels[1].hardLevelTop.ActiveInHierarchy);
    }
}

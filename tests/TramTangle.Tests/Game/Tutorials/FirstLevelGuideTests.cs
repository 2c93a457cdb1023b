/*
 * Plays the first level's guide on a real board session: two buses, a hand for each, and an info
 * line shown until the level is won. FirstLevel builds the board, and its arguments can take away
 * either condition for a guide, the level number or the guide list. The tests drag buses to cells,
 * advance the host until a bus is completed or the game is won, then read the hands, the control
 * flags and the stored preference.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Tutorials;
using TramTangle.Tests.Game.UI;

namespace TramTangle.Tests.Game.Tutorials;

public class FirstLevelGuideTests
{
    /// <summary>The first level's board: a red and a blue bus, each under the stop of its colour, both guided.</summary>
    private static BoardSession FirstLevel(int levelNumber = 1, bool guided = true)
    {
        var b = new LevelSketch(4, 5) { LevelTime = 60 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red);
        // Each stop stands at the end of its bus's column, and the buses are locked to vertical
        // moves, so one straight drag is enough to serve it.
        b.Station("s2", 2, 5, ItemType.Blue, ItemType.Blue, ItemType.Blue, ItemType.Blue);
        b.Vehicle("v1", ItemType.Red, 1, 0, AxisLock.Vertical);
        b.Vehicle("v2", ItemType.Blue, 2, 0, AxisLock.Vertical);
        // The order matters: v1 is the first bus allowed to drive, and v2 has to wait until v1 is
        // completed.
        if (guided) b.Guide.AddRange(["v1", "v2"]);
        return BoardSession.Start(b, Panels.AtLevel(levelNumber));
    }

    /// <summary>
    /// One entry for each hand in guide order, so [true, false] means that v1 is the highlighted
    /// bus.
    /// </summary>
    private static bool[] HandsShown(TutorialManager guide) => guide.hands.Select(h => h.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void On_the_first_level_only_the_highlighted_bus_drives_one_at_a_time_with_its_hand_then_none()
    {
        using var s = FirstLevel();
        var guide = TutorialManager.Instance!;
        Assert.Equal(["v1", "v2"], guide.moveItems.Select(m => m.Name));
        Assert.Equal([true, false], HandsShown(guide));
        Assert.False(Panels.TryGrab(s, "v2"));
        Assert.True(Panels.TryGrab(s, "v1"));
        s.Host.Step(2);
        // Grabbing the highlighted bus must not cost it control while it is still to be driven.
        Assert.True(s.Vehicle("v1").GetComponent<MoveItem>()!.canControl);

        s.Drag("v1", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("v1").isCompleted, 5));
        s.Host.Step();
        Assert.Equal([false, true], HandsShown(guide));
        Assert.True(s.Vehicle("v2").GetComponent<MoveItem>()!.canControl);

        s.Drag("v2", 2, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Game.GameStatus == GameStatus.Win, 5));
        // Waits past the delay after which a hand returns, since checking at once would miss one
        // coming back after the win.
        s.Host.Advance(TutorialManager.HandReturnDelay + 0.5);
        Assert.Equal([false, false], HandsShown(guide));
    }

    [Fact]
    public void The_hand_steps_aside_during_a_drag_and_comes_back_from_where_the_bus_was_left()
    {
        using var s = FirstLevel();
        var guide = TutorialManager.Instance!;
        var hand = guide.hands[0].GameObject;
        // The hand and the point it drags from share an index, so entry 0 of both belongs to v1.
        var from = guide.dragFrom[0]!;
        Assert.Equal(s.Cell(1, 0).Z + 0.5f, from.Position.Z, 3);
        s.Drag("v1", 1, 1);
        Assert.False(hand.ActiveSelf);
        s.Host.Advance(TutorialManager.HandReturnDelay + 0.1);
        Assert.True(hand.ActiveSelf);
        // The starting point has followed the bus from row 0 to row 1, keeping the same half-unit
        // offset from the cell.
        Assert.Equal(s.Cell(1, 1).Z + 0.5f, from.Position.Z, 3);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]     // a board whose file names no guide (a tester's chosen level, a test's board)
    public void On_any_other_level_there_is_no_guide_and_every_bus_drives(int levelNumber, bool guided)
    {
        // Either condition alone is enough to leave out the guide: level 2 with a guide list, or
        // level 1 without one. The second bus, refused on the guided board, can then be grabbed at
        // once.
        using var s = FirstLevel(levelNumber, guided);
        Assert.False(TutorialManager.Instance.IsAlive());
        Assert.True(Panels.TryGrab(s, "v2"));
        Assert.Null(Objects.FindObjectOfType<InfoCanvas>(includeInactive: true));
    }

    [Fact]
    public void The_first_level_line_goes_for_good_once_the_level_is_won_and_a_panel_of_the_same_id_stays_hidden()
    {
        using var s = FirstLevel();
        var info = Objects.FindObjectOfType<InfoCanvas>()!;
        Assert.True(info.GameObject.ActiveSelf);
        Assert.False(info.Showed);
        s.Drag("v1", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("v1").isCompleted, 5));
        s.Drag("v2", 2, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Game.GameStatus == GameStatus.Win, 5));
        // It stays for the rest of this level.
        Assert.True(info.GameObject.ActiveSelf);
        // The win stores the flag under the panel's id, although the panel itself stays visible
        // until the level ends.
        Assert.Equal(1, s.Host.Context.Prefs.GetInt(FirstLevelGuideSetup.InfoId + InfoCanvas.ShowedSuffix));
        var again = new GameObject("Again");
        // Kept inactive until the id is set, so the panel knows which stored flag to look up when
        // it wakes.
        again.SetActive(false);
        again.AddComponent<InfoCanvas>().Id = FirstLevelGuideSetup.InfoId;
        again.SetActive(true);
        s.Host.Step();
        Assert.False(again.ActiveSelf);
    }
}

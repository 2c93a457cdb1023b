/*
 * Checks the pointer-over-UI switch as a pause: while it is set, the level clock stands still and
 * a grab on the board fails. The theory sets it, may end the level, clears it by the plain or the
 * forced call, then reads flag, timer and board.
 */
using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.UI;

public class PauseSwitchTests
{
    public enum Ending { StillPlaying, Won, Lost }

    [Theory]
    [InlineData(Ending.StillPlaying, false, true)]
    [InlineData(Ending.Won, false, false)]
    [InlineData(Ending.Lost, false, false)]
    [InlineData(Ending.StillPlaying, true, true)]
    [InlineData(Ending.Won, true, true)]
    [InlineData(Ending.Lost, true, true)]
    public void The_switch_holds_timer_and_board_and_is_cleared_only_during_play_unless_forced(Ending ending, bool forced, bool freed)
    {
        using var s = Panels.Start();
        s.Tap("v1");
        var ui = Panels.Ui;
        ui.SetPointerOverUI(true);
        var held = s.Loop.currentTime;
        s.Host.Advance(1);
        Assert.Equal(held, s.Loop.currentTime);
        Assert.True(ui.IsPointerOverUI);
        Assert.False(Panels.TryGrab(s, "v2"));

        if (ending == Ending.Won) s.Game.Win();
        if (ending == Ending.Lost) s.Game.Fail(FailReason.BombExplode);
        if (forced) ui.SetPointerFalseDelay();
        else ui.SetPointerOverUI(false);

        Assert.Equal(!freed, ui.IsPointerOverUI);
        Assert.Equal(freed, s.Loop.CanUpdateTimer);
        s.Host.Advance(1);
        // The timer counts down, so one freed second takes it to about held - 1; the 0.9 leaves
        // room for frame steps.
        Assert.Equal(freed, s.Loop.currentTime < held - 0.9f);
        if (ending == Ending.StillPlaying) Assert.True(Panels.TryGrab(s, "v2"));
    }
}

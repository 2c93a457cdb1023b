/*
 * Wins the demo level through drags alone, waiting after each one for the vehicle to settle or
 * complete before the next begins.
 */
using TramTangle.Game.Board;
using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.Board;

public class DemoBoardTests
{
    [Fact]
    public void The_demo_board_is_won_by_dragging_like_a_player()
    {
        // The sketch sets only the size; the three collectors and two entry points come with demo:
        // true.
        var b = new LevelSketch(4, 5);
        using var s = BoardSession.Start(b, demo: true);
        var level = s.Level;
        Assert.Equal(3, level.collectors.Count);
        Assert.Equal(2, level.entryPoints.Count);

        s.Drag("v2", 2, 2);
        s.Host.Advance(0.3);
        s.Drag("v1", 1, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("v1").isCompleted, 3));
        // Gives the completed v1 time to clear before v2 moves again.
        s.Host.Advance(1.2);
        s.Drag("v2", 2, 4);
        s.Host.Advance(0.3);
        s.Drag("v2", 1, 4);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("v2").isCompleted, 3));
        s.Host.Advance(1.2);
        s.Drag("v3", 2, 3);
        Assert.True(s.Host.AdvanceUntil(() => s.Game.GameStatus == GameStatus.Win, 3));
        Assert.True(s.Game.LevelStarted);
    }
}

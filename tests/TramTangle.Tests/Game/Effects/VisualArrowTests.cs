/*
 * Starts a small board in a BoardSession and checks which axis arrows its vehicles show, before
 * and after one of them fills up. Shown finds the VisualArrow beneath a named vehicle and asks it
 * about its horizontal and its vertical visual.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Effects;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Effects;

public class VisualArrowTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    private static (bool horizontal, bool vertical) Shown(BoardSession s, string vehicle)
    {
        var arrow = s.Vehicle(vehicle).GetComponentInChildren<VisualArrow>()!;
        return (arrow.Shows(arrow.horizontalVisual), arrow.Shows(arrow.verticalVisual));
    }

    [Fact]
    public void Arrows_show_each_vehicles_axis_and_an_iced_one_shows_none_until_a_completion_thaws_it()
    {
        var b = new LevelSketch(4, 4);
        b.Station("s1", 0, 4, R, R, R, R);
        b.Vehicle("red", R, 0, 2, AxisLock.Vertical);
        b.Vehicle("free", B, 3, 0, AxisLock.Free);
        // One layer of ice, so the single completion of the red vehicle is enough to thaw it.
        b.Vehicle("iced", B, 1, 0, AxisLock.Horizontal, change: v => v with { Ice = 1 });
        using var s = BoardSession.Start(b);
        Assert.Equal((false, true), Shown(s, "red"));
        Assert.Equal((true, true), Shown(s, "free"));
        Assert.Equal((false, false), Shown(s, "iced"));

        // No vehicle is moved: the red one fills where it stands, and has 3 s to do so.
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("red").isCompleted, 3));
        s.Host.Step();
        Assert.Equal((true, false), Shown(s, "iced"));
        // The one that filled up drives away with its arrows put away.
        Assert.Equal((false, false), Shown(s, "red"));
    }
}

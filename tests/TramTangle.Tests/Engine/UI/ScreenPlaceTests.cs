/*
 * Verifies that moving a UI element to another parent leaves its pivot at the same point on
 * screen. The element starts under one rect and moves to a second whose anchor, scale and rotation
 * vary by case, so copying the old local position would not be enough.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Engine.UI;

public class ScreenPlaceTests
{
    [Theory]
    [InlineData(0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0.6f, 0f)]
    [InlineData(0.5f, 0.5f, 1.5f, 30f)]
    public void Re_parenting_an_element_keeps_its_pivot_on_screen_whatever_the_new_parent_layout(
        float anchorX, float anchorY, float parentScale, float parentTurn)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = UiBuild.Canvas("Canvas", 0);
        var from = UiBuild.Rect(canvas.Transform, "From", new Vector2(0.3f, 0.6f), new Vector2(40, -20), new Vector2(500, 500));
        var to = UiBuild.Rect(canvas.Transform, "To", new Vector2(anchorX, anchorY), new Vector2(-70, 90), new Vector2(200, 120));
        to.Transform.LocalScale = new Vector3(parentScale);
        to.Transform.LocalEulerAngles = new Vector3(0, 0, parentTurn);
        var item = UiBuild.Rect(from.Transform, "Item", new Vector2(0.5f), new Vector2(15, 25), new Vector2(90, 90));
        // Moves the item off its anchored place and gives it a depth, so both must survive the
        // move.
        item.Transform.LocalPosition = new Vector3(-33, 47, 2);
        // Has to be read before the move, while the old parent still determines the position.
        var before = item.LocalToScreenPoint(Vector2.Zero);

        ScreenPlace.SetParentKeepingScreenPlace(item.Transform, to.Transform);

        Assert.Same(to.Transform, item.Transform.Parent);
        Assert.True(Vector2.Distance(before, item.LocalToScreenPoint(Vector2.Zero)) < 1e-3f);
        // Depth is carried over as it is, not divided by the new parent's scale, which would turn
        // 2 into about 1.33 in the 1.5 case.
        Assert.Equal(2f, item.Transform.LocalPosition.Z);
    }
}

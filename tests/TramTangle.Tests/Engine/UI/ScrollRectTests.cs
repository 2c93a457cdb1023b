/*
 * Drives a ScrollRect with simulated pointer input and checks scrolling, limits, clicks and
 * clipping. Setup builds the view, its content and one clickable item, and Drag plays a press and
 * five moves with a host step after each. Pointer positions are in pixels while content positions
 * are in canvas units, so a pixel of drag moves the content by two units. The movement spent on
 * starting the drag does not scroll.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

/// <summary>A 1000 x 1000 view at the canvas's bottom-left (screen 0..500) over 2000 units of content
/// hung from its top; the content's anchored y runs from 0 (top shown) to 1000 (bottom shown).</summary>
public class ScrollRectTests
{
    private static (ScrollRect scroll, RectTransform content, List<string> clicks) Setup(HeadlessHost host, ScrollMovementType type)
    {
        var canvas = MakeCanvas();
        var view = Box(canvas.Transform, "Scroll", 0, 0, 1000, 1000);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // The content stretches to the view's width, and anchor and pivot both sit at the top
        // edge, so anchored y is 0 when the top is shown and grows as the content moves up.
        var content = Element(view.Transform, "Content", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 2000));
        scroll.Content = content;
        scroll.MovementType = type;
        var clicks = new List<string>();
        var item = Box(content.Transform, "Item", 100, 1700, 400, 200); // canvas y 700..900 while at the top
        item.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks.Add("item"));
        host.Step();
        return (scroll, content, clicks);
    }

    /// <summary>Presses at from, crosses the drag threshold, then moves the rest in steps.</summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 to, bool release = true)
    {
        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= 5; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / 5f));
            host.Step();
        }
        if (!release) return;
        host.PointerUp();
        host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (scroll, content, _) = Setup(host, ScrollMovementType.Elastic);
        // The drag begins at the first step (24 px, past the threshold): the rest, 96 px = 192 units, moves the content.
        Drag(host, new Vector2(250, 200), new Vector2(250, 320), release: false);
        Assert.True(scroll.IsDragging);
        Assert.Equal(192, content.AnchoredPosition.Y, 2);
        // The scrollable range is 2000 - 1000 = 1000 units, and the normalized position runs the
        // other way, from 1 at the top to 0 at the bottom.
        Assert.Equal(1 - 192 / 1000f, scroll.VerticalNormalizedPosition, 3);

        host.PointerUp();
        host.Step();
        Assert.False(scroll.IsDragging);
        Assert.True(scroll.Velocity > 0); // flick carries on upward
        // The release leaves some velocity, so the test waits for the coasting to end before it
        // checks where the content came to rest.
        Assert.True(host.AdvanceUntil(() => scroll.Velocity == 0, 10));
        Assert.True(content.AnchoredPosition.Y > 192 && content.AnchoredPosition.Y <= 1000.01f);
    }

    [Theory]
    [InlineData(ScrollMovementType.Clamped)]
    [InlineData(ScrollMovementType.Elastic)]
    public void Content_stays_within_its_ends(ScrollMovementType type)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (scroll, content, _) = Setup(host, type);

        // Pull down past the top.
        Drag(host, new Vector2(250, 300), new Vector2(250, 100), release: false);
        var pulled = content.AnchoredPosition.Y;
        if (type == ScrollMovementType.Clamped) Assert.Equal(0, pulled, 3);
        else Assert.True(pulled < -10 && pulled > -400, $"elastic overshoot {pulled}");
        host.PointerUp();
        host.Step();
        // Gives the elastic content time to spring back to its end.
        host.Advance(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 2);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // Fling far up past the bottom.
        Drag(host, new Vector2(250, 20), new Vector2(250, 900));
        host.Advance(2);
        Assert.Equal(1000, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Normalized_position_can_be_set()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (scroll, content, _) = Setup(host, ScrollMovementType.Clamped);
        scroll.VerticalNormalizedPosition = 0.25f;
        // (1 - 0.25) * 1000 = 750 units up from the top position.
        Assert.Equal(750, content.AnchoredPosition.Y, 2);
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_tap_clicks_an_item_but_a_drag_starting_on_it_scrolls_instead()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (_, content, clicks) = Setup(host, ScrollMovementType.Clamped);
        // The centre of the item, which covers screen x 50..250 and y 350..450 while the content
        // is at its top.
        var onItem = new Vector2(150, 400);
        host.Click(onItem);
        Assert.Equal(new[] { "item" }, clicks);

        // A wobble under the threshold is still a tap.
        host.PointerDown(onItem);
        host.Step();
        host.PointerMove(onItem + new Vector2(4, 5));
        host.Step();
        host.PointerUp();
        host.Step();
        Assert.Equal(2, clicks.Count);

        // The item travels with the pointer, so the release still happens over it. The click count
        // stays at 2 because the press became a drag, not because the pointer left the button.
        Drag(host, onItem, onItem + new Vector2(0, 60));
        Assert.Equal(2, clicks.Count);
        // The drag is 120 units long but part of it goes into crossing the threshold, so the check
        // leaves room for that.
        Assert.True(content.AnchoredPosition.Y > 50);
    }

    [Fact]
    public void Items_scrolled_out_of_the_view_are_clipped_for_hits()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var entered = host.Enter();
        var (scroll, _, _) = Setup(host, ScrollMovementType.Clamped);
        var ui = host.Context.Ui;
        scroll.VerticalNormalizedPosition = 0.5f; // item now at canvas y 1200..1400, above the view
        // The point lies inside the item's own rect but above the view's top edge at 1000, so only
        // clipping can make the raycast miss.
        Assert.Null(ui.Raycast(Screen(300, 1300)));
        scroll.VerticalNormalizedPosition = 1f;
        Assert.Equal("Item", ui.Raycast(Screen(300, 800))?.Name);
    }
}

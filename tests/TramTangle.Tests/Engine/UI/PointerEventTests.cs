/*
 * Checks which component receives pointer events and in what order they arrive. Recorder writes
 * each event as text, so a whole gesture can be compared as one list, while ClickOnly counts
 * clicks to show that a click can go to a different receiver than the down and up around it. The
 * pointer positions are raw pixels from the bottom-left corner, where one canvas unit is half a
 * pixel.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class PointerEventTests
{
    private sealed class Recorder : Component, IUiPointerDownHandler, IUiPointerUpHandler, IUiPointerClickHandler, IUiDragHandler
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Target is the element that was hit, not the object carrying this component: Card's
        /// recorder writes Icon.
        /// </summary>
        public void OnPointerDown(UiPointerEvent e) => Events.Add($"down {e.Position} {e.Target?.Name}");
        public void OnPointerUp(UiPointerEvent e) => Events.Add($"up {e.Position}");
        public void OnPointerClick(UiPointerEvent e) => Events.Add("click");
        public void OnBeginDrag(UiPointerEvent e) => Events.Add($"begin {e.Position} from {e.PressPosition}");
        public void OnDrag(UiPointerEvent e) => Events.Add($"drag {e.Delta}");
        public void OnEndDrag(UiPointerEvent e) => Events.Add("end");
    }

    private sealed class ClickOnly : Component, IUiPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(UiPointerEvent e) => Clicks++;
    }

    [Fact]
    public void Events_go_to_the_first_handler_up_the_hierarchy()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var card = Box(canvas.Transform, "Card", 0, 0, 400, 400);
        var recorder = card.GameObject.AddComponent<Recorder>();
        var middle = new GameObject("Middle", card.Transform); // no rect: passes its parent's through
        Box(middle.Transform, "Icon", 0, 0, 100, 100);

        // Icon covers 50 by 50 pixels, so (20, 20) hits it. Neither Icon nor Middle has a handler
        // yet, so the events climb to Card.
        host.Click(new Vector2(20, 20));
        Assert.Equal(new[] { "down <20, 20> Icon", "up <20, 20>", "click" }, recorder.Events);

        // A nearer click handler takes the click; down and up still reach the recorder.
        recorder.Events.Clear();
        var near = middle.AddComponent<ClickOnly>();
        host.Click(new Vector2(20, 20));
        Assert.Equal(1, near.Clicks);
        Assert.Equal(new[] { "down <20, 20> Icon", "up <20, 20>" }, recorder.Events);

        // Disabled handlers are skipped.
        near.Enabled = false;
        recorder.Events.Clear();
        host.Click(new Vector2(20, 20));
        Assert.Equal(1, near.Clicks);
        Assert.Contains("click", recorder.Events);
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_and_reports_every_move()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var card = Box(canvas.Transform, "Card", 0, 0, 400, 400);
        var recorder = card.GameObject.AddComponent<Recorder>();

        host.PointerDown(new Vector2(50, 50));
        host.Step();
        host.PointerMove(new Vector2(55, 50)); // under the 10 px threshold
        host.Step();
        // 15 px from the press, so the drag begins here. Its first delta is 65 - 55 = 10, counted
        // from the last frame and not from the press.
        host.PointerMove(new Vector2(65, 50));
        host.Step();
        host.PointerMove(new Vector2(65, 80));
        host.Step();
        host.Step(); // no move: no drag event
        // The release also moves the pointer, so a last drag of 5 comes before up and end. No
        // click follows, although the release is still over Card.
        host.PointerUp(new Vector2(70, 80));
        host.Step();

        Assert.Equal(new[]
        {
            "down <50, 50> Card",
            "begin <65, 50> from <50, 50>", "drag <10, 0>",
            "drag <0, 30>",
            "drag <5, 0>", "up <70, 80>", "end",
        }, recorder.Events);
    }
}

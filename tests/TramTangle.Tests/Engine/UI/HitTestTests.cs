/*
 * Checks which interface element lies under a point, both by asking Raycast directly and by moving
 * a simulated pointer and stepping frames. Raycast works on the scene as it stands, so those tests
 * change the scene and ask again without a step. The hover and press state, read through
 * IsPointerOverUI, HoveredElement and PressBeganOverUI, is checked after steps, because it is
 * updated as frames run. Points are given in canvas units and turned into pointer positions by
 * Screen.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class HitTestTests
{
    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        // Back covers 0 to 600 and Front 200 to 800 on both axes, so (300, 300) lies in both,
        // (150, 300) only in Back, and (900, 900) in neither. The canvas itself is no target,
        // hence the null.
        var back = Box(canvas.Transform, "Back", 0, 0, 600, 600);
        var front = Box(canvas.Transform, "Front", 200, 200, 600, 600);
        var child = Box(back.Transform, "BackChild", 0, 0, 100, 100);
        var ui = host.Context.Ui;

        Assert.Equal("Front", ui.Raycast(Screen(300, 300))?.Name);   // overlap: later sibling
        Assert.Equal("Back", ui.Raycast(Screen(150, 300))?.Name);    // only under Back
        Assert.Equal("BackChild", ui.Raycast(Screen(50, 50))?.Name); // child above its parent
        Assert.Null(ui.Raycast(Screen(900, 900)));

        // As first sibling, Front now lies under Back, so the overlap changes owner.
        front.Transform.SetAsFirstSibling();
        Assert.Equal("Back", ui.Raycast(Screen(300, 300))?.Name);
    }

    [Fact]
    public void Higher_sorting_order_wins_and_equal_orders_stack_by_enabling()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var top = MakeCanvas("Top", 10);
        var bottom = MakeCanvas("Bottom", 0);
        Box(top.Transform, "TopBox", 0, 0, 200, 200);
        Box(bottom.Transform, "BottomBox", 0, 0, 200, 200);
        var ui = host.Context.Ui;

        Assert.Equal("TopBox", ui.Raycast(Screen(100, 100))?.Name);

        top.SortingOrder = 0; // tie: Bottom was enabled later
        Assert.Equal("BottomBox", ui.Raycast(Screen(100, 100))?.Name);

        // Switching off and on moves Top to the end of the tied canvases. Canvases lists them from
        // bottom to top, so Top comes last.
        top.GameObject.SetActive(false);
        top.GameObject.SetActive(true); // re-enabled last: now on top again
        Assert.Equal("TopBox", ui.Raycast(Screen(100, 100))?.Name);
        Assert.Equal(new[] { "Bottom", "Top" }, ui.Canvases.Select(c => c.Name));
    }

    [Fact]
    public void Inactive_disabled_non_target_and_non_blocking_elements_let_the_pointer_through()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var below = Box(canvas.Transform, "Below", 0, 0, 400, 400);
        var above = Box(canvas.Transform, "Above", 0, 0, 400, 400);
        var ui = host.Context.Ui;
        var p = Screen(100, 100);
        Assert.Equal("Above", ui.Raycast(p)?.Name);

        // Each switch is set back before the next one is tried, so a hit on Below can have only
        // one cause.
        above.RaycastTarget = false;
        Assert.Equal("Below", ui.Raycast(p)?.Name);
        above.RaycastTarget = true;

        above.GameObject.SetActive(false);
        Assert.Equal("Below", ui.Raycast(p)?.Name);
        above.GameObject.SetActive(true);

        above.Enabled = false;
        Assert.Equal("Below", ui.Raycast(p)?.Name);
        above.Enabled = true;

        var group = above.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Assert.Equal("Below", ui.Raycast(p)?.Name);
        group.BlocksRaycasts = true;
        Assert.Equal("Above", ui.Raycast(p)?.Name);

        // Below is still active itself; it goes away with its canvas.
        canvas.GameObject.SetActive(false);
        Assert.Null(ui.Raycast(p));
    }

    [Fact]
    public void Is_pointer_over_ui_tracks_the_pointer_and_names_the_hovered_element()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        Box(canvas.Transform, "Panel", 0, 0, 400, 400);
        var ui = host.Context.Ui;

        host.PointerMove(Screen(100, 100));
        host.Step();
        Assert.True(ui.IsPointerOverUI());
        Assert.Equal("Panel", ui.HoveredElementName);

        host.PointerMove(Screen(800, 800));
        host.Step();
        Assert.False(ui.IsPointerOverUI());
        Assert.Null(ui.HoveredElement);

        // A press that began on the panel stays the interface's while held, even off the panel.
        host.PointerDown(Screen(100, 100));
        host.Step();
        host.PointerMove(Screen(800, 800));
        host.Step();
        Assert.True(ui.PressBeganOverUI);
        host.PointerUp();
        host.Step(2);
        Assert.False(ui.PressBeganOverUI);
        // A press begun off the panel isn't claimed, which also shows that nothing is left over
        // from the earlier press.
        host.PointerDown(Screen(800, 800));
        host.Step();
        Assert.False(ui.PressBeganOverUI);
    }

    [Fact]
    public void A_still_pointer_lets_go_of_what_went_away_and_a_press_finds_what_came_under_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var panel = Box(canvas.Transform, "Panel", 0, 0, 400, 400);
        var ui = host.Context.Ui;
        host.PointerMove(Screen(100, 100));
        host.Step(3);
        Assert.Equal("Panel", ui.HoveredElementName);

        panel.GameObject.SetActive(false);
        // The pointer hasn't moved, so the hover has to be checked again in the frame, not just on
        // movement.
        host.Step();
        Assert.Null(ui.HoveredElement);

        // Opened under the pointer without it moving: the press is the new box's.
        Box(canvas.Transform, "Popup", 0, 0, 200, 200);
        // No step runs between creating Popup and pressing, so the hover held from the last frame
        // is still null and the press must look again.
        host.PointerDown(Screen(100, 100));
        host.Step();
        Assert.Equal("Popup", ui.HoveredElementName);
        Assert.True(ui.PressBeganOverUI);
    }

    [Fact]
    public void A_drag_begun_off_the_interface_still_learns_when_it_is_over_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        Box(canvas.Transform, "Panel", 0, 0, 400, 400);
        var ui = host.Context.Ui;
        host.PointerDown(Screen(800, 800));
        host.Step();
        Assert.False(ui.PressBeganOverUI);

        host.PointerMove(Screen(100, 100));
        host.Step();
        // The pointer is still held down here: hover follows it even though the press wasn't the
        // interface's.
        Assert.True(ui.IsPointerOverUI());
        host.PointerUp(Screen(100, 100));
        host.Step();
        Assert.Equal("Panel", ui.HoveredElementName);
    }

    [Fact]
    public void Scaled_and_rotated_elements_hit_in_their_transformed_rect()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        // 200 by 40 around (540, 960), so it spans x 440 to 640 and y 940 to 980.
        var rt = Element(canvas.Transform, "E", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 40));
        rt.GameObject.AddComponent<Image>();
        var ui = host.Context.Ui;
        // Centre of the canvas is (540, 960).
        Assert.Null(ui.Raycast(Screen(540 + 150, 960)));

        rt.Transform.LocalScale = new Vector3(2, 1, 1);
        // Twice as wide, it spans x 340 to 740, so 690 is now inside.
        Assert.NotNull(ui.Raycast(Screen(540 + 150, 960)));
        // A zero scale leaves no area, so even the centre misses.
        rt.Transform.LocalScale = new Vector3(0, 0, 1);
        Assert.Null(ui.Raycast(Screen(540, 960)));

        rt.Transform.LocalScale = Vector3.One;
        rt.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned, it spans x 520 to 560 and y 860 to 1060: x 620 falls outside, y 1040 inside.
        Assert.Null(ui.Raycast(Screen(540 + 80, 960)));   // was inside before turning
        Assert.NotNull(ui.Raycast(Screen(540, 960 + 80))); // now the long side points up
    }

    [Fact]
    public void Masked_children_are_only_hit_inside_the_mask()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var view = Element(canvas.Transform, "View", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        view.GameObject.AddComponent<RectMask>();
        // View spans 100 to 300 on both axes. Item starts 150 higher, at y 250, and ends at 450,
        // so y 280 is in both while y 400 is in Item but outside the mask.
        Box(view.Transform, "Item", 0, 150, 200, 200);
        var ui = host.Context.Ui;

        Assert.Equal("Item", ui.Raycast(Screen(150, 280))?.Name); // inside the view
        Assert.Null(ui.Raycast(Screen(150, 400)));                // item sticks out above the view
    }
}

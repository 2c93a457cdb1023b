/*
 * Checks the list of draw commands that the interface builds from canvases, images, text, groups
 * and masks. Each test sets up a scene under an entered headless host, calls Draw and compares
 * command kinds, colours or rectangles. Elements are placed in canvas units with y pointing up,
 * while commands are in pixels with y pointing down; here one unit is half a pixel and the screen
 * is 960 pixels high.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.UI;

public class DrawListTests
{
    [Fact]
    public void Commands_follow_canvas_order_then_the_hierarchy_depth_first()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Overlay is created first but has the higher order, so creation order alone would give
        // the wrong result. The boxes differ in colour, which serves as their name in the command
        // list.
        var overlay = MakeCanvas("Overlay", 5);
        var main = MakeCanvas("Main", 0);
        Box(overlay.Transform, "O", 0, 0, 10, 10, new Color(0, 0, 0.5f));
        var a = Box(main.Transform, "A", 0, 0, 10, 10, new Color(0.1f, 0, 0));
        Box(a.Transform, "A1", 0, 0, 10, 10, new Color(0.2f, 0, 0));
        Box(main.Transform, "B", 0, 0, 10, 10, new Color(0.3f, 0, 0));
        var hidden = Box(main.Transform, "Hidden", 0, 0, 10, 10, new Color(0.9f, 0, 0));
        hidden.GameObject.SetActive(false);
        Box(main.Transform, "Clear", 0, 0, 10, 10, Color.Clear);

        var colors = Draw(host.Context.Ui).Select(c => c.Color).ToList();
        Assert.Equal(new[] { new Color(0.1f, 0, 0), new Color(0.2f, 0, 0), new Color(0.3f, 0, 0), new Color(0, 0, 0.5f) }, colors);
    }

    [Fact]
    public void Image_shape_fill_corner_and_rotation_reach_the_command()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var image = Box(canvas.Transform, "Bar", 100, 100, 400, 100);
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 40;
        image.PixelsPerUnitMultiplier = 2;
        image.FillAmount = 0.25f;
        image.FillMethod = FillMethod.Vertical;
        var ui = host.Context.Ui;

        var cmd = Draw(ui).Single();
        Assert.Equal(UiDrawKind.Shape, cmd.Kind);
        Assert.Equal(ImageShape.RoundedRectangle, cmd.Shape);
        Assert.Equal(0.25f, cmd.FillAmount);
        Assert.Equal(FillMethod.Vertical, cmd.FillMethod);
        Assert.Equal(10, cmd.CornerRadius, 3); // 40 / 2 canvas units at half a pixel each
        // x is 100 / 2 and the top edge is 960 - (100 + 100) / 2 = 860, with the size halved to
        // 200 by 50.
        AssertRect(new RectangleF(50, 860, 200, 50), cmd.Rect);
        Assert.Equal(0, cmd.Rotation);

        // Fill is limited to 1 at the top, and an empty fill drops the command altogether.
        image.FillAmount = 2;
        Assert.Equal(1, Draw(ui).Single().FillAmount);
        image.FillAmount = 0;
        Assert.Empty(Draw(ui));

        image.FillAmount = 1;
        image.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // counter-clockwise about its bottom-left pivot
        cmd = Draw(ui).Single();
        // The sign flips because y points down in pixel space. The rectangle stays unrotated; the
        // turn is carried by Rotation and Pivot, and the pivot's y is 960 - 50 = 910.
        Assert.Equal(-90, cmd.Rotation, 2);
        Assert.Equal(new Vector2(50, 910), cmd.Pivot);
        AssertRect(new RectangleF(50, 860, 200, 50), cmd.Rect);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_the_subtree()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var panel = Box(canvas.Transform, "Panel", 0, 0, 10, 10, new Color(1, 1, 1, 0.8f));
        Box(panel.Transform, "Child", 0, 0, 10, 10, new Color(1, 1, 1, 1));
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var ui = host.Context.Ui;

        // The panel gives 0.8 * 0.5 = 0.4 and the child 1 * 0.5 = 0.5: the group's alpha reaches
        // the child, the panel's own colour alpha doesn't.
        Assert.Equal(new[] { 0.4f, 0.5f }, Draw(ui).Select(c => c.Color.A));
        group.Alpha = 0;
        Assert.Empty(Draw(ui));
    }

    [Fact]
    public void Masks_clip_their_children_with_nested_clips_intersected()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        var outer = Box(canvas.Transform, "Outer", 0, 0, 400, 400);
        outer.GameObject.AddComponent<RectMask>();
        var inner = Box(outer.Transform, "Inner", 200, 200, 400, 400);
        inner.GameObject.AddComponent<RectMask>();
        Box(inner.Transform, "Item", 0, 0, 100, 100);
        Box(inner.Transform, "FarItem", 1000, 1000, 100, 100); // entirely outside: culled

        var cmds = Draw(host.Context.Ui);
        // A mask's own image comes before its PushClip and so isn't cut by it, and the pops close
        // the clips after the children.
        Assert.Equal(new[] { UiDrawKind.Shape, UiDrawKind.PushClip, UiDrawKind.Shape, UiDrawKind.PushClip, UiDrawKind.Shape, UiDrawKind.PopClip, UiDrawKind.PopClip },
            cmds.Select(c => c.Kind));
        AssertRect(new RectangleF(0, 760, 200, 200), cmds[1].Rect);
        // Inner covers x 100 to 300 and y 660 to 860 in pixels. Cut by outer's 0 to 200 and 760 to
        // 960, that leaves 100 by 100 at (100, 760).
        AssertRect(new RectangleF(100, 760, 100, 100), cmds[3].Rect); // outer ∩ inner
    }

    [Fact]
    public void An_unchanged_interface_builds_equal_commands_frame_after_frame_and_a_change_shows_in_its_own_command_only()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var canvas = MakeCanvas();
        Box(canvas.Transform, "Back", 0, 0, 400, 200, new Color(0.2f, 0.3f, 0.4f));
        var labelRect = Element(canvas.Transform, "Label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 300), new Vector2(400, 80));
        var label = labelRect.GameObject.AddComponent<Text>();
        label.Value = "02:30";
        var front = Box(canvas.Transform, "Front", 0, 500, 100, 100);

        // Must remain a snapshot while Draw runs again, or the comparisons below would set a list
        // against itself.
        var first = Draw(host.Context.Ui);
        host.Advance(0.5);
        var again = Draw(host.Context.Ui);
        Assert.Equal(first, again);

        label.Value = "02:29";
        front.Color = new Color(1f, 0f, 0f);
        var changed = Draw(host.Context.Ui);
        Assert.Equal(first.Count, changed.Count);
        // Compares by position, so the counts must match first.
        var differing = Enumerable.Range(0, first.Count).Where(i => !first[i].Equals(changed[i])).ToList();
        Assert.Equal(new[] { UiDrawKind.Text, UiDrawKind.Shape }, differing.Select(i => changed[i].Kind));
        Assert.Equal("02:29", changed[differing[0]].Text);
        Assert.Equal(new Color(1f, 0f, 0f), changed[differing[1]].Color);
    }
}

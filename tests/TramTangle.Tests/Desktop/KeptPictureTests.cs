using System.Numerics;
using TramTangle.Desktop.Rendering;
using TramTangle.Engine.Rendering;

namespace TramTangle.Tests.Desktop;

/// <summary>Which shapes the window keeps in its drawn-once picture, and when that picture is made again;
/// and the watch over lists made anew every frame that says when a picture of them is out of date.</summary>
public sealed class KeptPictureTests
{
    private const int Settle = StaticLayerPlan.SettleFrames;

    private static readonly StaticLayerPlan.View Portrait =
        new(new Vector3(0, 10, 0), Vector3.Zero, new Vector3(0, 0, -1), 12f, true, 0.1, 100, 540, 960, new Color(0.5f, 0.8f, 0.5f));

    private static readonly object Mesh = new();

    /// <summary>A shape on the board: where it stands now, whether it is see-through, whether it has a rim.</summary>
    private sealed class Shape(float x, bool translucent = false, bool rimmed = false)
    {
        public float X = x;
        public readonly bool Translucent = translucent;
        public readonly bool Rimmed = rimmed;
        public bool Shown = true;

        public StaticLayerPlan.Look Look =>
            new(Mesh, Matrix4x4.CreateTranslation(X, 0, 0), new Color(1, 0, 0, Translucent ? 0.6f : 1f), null,
                Rimmed ? new Color(1, 1, 1) : null, Rimmed ? 0.06f : 0f);
    }

    /// <summary>One frame: the shown shapes offered in order (rimmed ones last, as the renderer does); returns
    /// whether the picture was made and which shapes are in it.</summary>
    private static (bool Made, bool[] Members) Frame(StaticLayerPlan plan, Shape[] shapes, StaticLayerPlan.View? view = null)
    {
        plan.BeginFrame(view ?? Portrait);
        var order = shapes.Where(s => s.Shown && !s.Rimmed).Concat(shapes.Where(s => s.Shown && s.Rimmed)).ToList();
        foreach (var s in order) plan.Offer(s, s.Look, s.Translucent, s.Rimmed);
        var made = plan.EndFrame();
        var members = new bool[shapes.Length];
        for (var i = 0; i < order.Count; i++) members[Array.IndexOf(shapes, order[i])] = plan.IsMember(i);
        return (made, members);
    }

    private static (bool Made, bool[] Members) Run(StaticLayerPlan plan, Shape[] shapes, int frames, Shape? moving = null)
    {
        (bool, bool[]) last = default;
        for (var f = 0; f < frames; f++)
        {
            if (moving != null) moving.X += 0.1f;
            last = Frame(plan, shapes, null);
        }
        return last;
    }

    [Fact]
    public void Resting_shapes_are_kept_once_they_have_settled_and_a_kept_shape_that_moves_is_drawn_live_at_once()
    {
        var plan = new StaticLayerPlan();
        Shape floor = new(0), bus = new(1), tree = new(2);
        var shapes = new[] { floor, bus, tree };

        var early = Run(plan, shapes, Settle);
        Assert.False(plan.UsePicture);
        Assert.Equal(new[] { false, false, false }, early.Members);

        var settled = Frame(plan, shapes);
        Assert.True(settled.Made);
        Assert.Equal(new[] { true, true, true }, settled.Members);
        Assert.True(plan.AllInPicture);

        var resting = Frame(plan, shapes);
        Assert.False(resting.Made);
        Assert.Equal(1, plan.Builds);

        bus.X += 0.25f;
        var moved = Frame(plan, shapes);
        Assert.True(moved.Made);
        Assert.Equal(new[] { true, false, true }, moved.Members);
        Assert.False(plan.AllInPicture);

        // While it moves the picture stands; once it has rested a while it joins again.
        var dragging = Run(plan, shapes, 3 * Settle, moving: bus);
        Assert.Equal(new[] { true, false, true }, dragging.Members);
        Assert.Equal(2, plan.Builds);
        var back = Run(plan, shapes, Settle + 1);
        Assert.Equal(new[] { true, true, true }, back.Members);
        Assert.Equal(3, plan.Builds);
    }

    [Fact]
    public void A_shape_that_goes_away_or_a_new_view_makes_the_picture_again()
    {
        var plan = new StaticLayerPlan();
        Shape floor = new(0), passenger = new(1);
        var shapes = new[] { floor, passenger };
        Run(plan, shapes, Settle + 2);
        Assert.Equal(1, plan.Builds);

        passenger.Shown = false;
        var gone = Frame(plan, shapes);
        Assert.True(gone.Made);
        Assert.Equal(1, plan.PictureCount);

        // A resized window: everything is drawn live until the view has rested, then kept again.
        var wide = Portrait with { Width = 1280, Height = 720 };
        for (var f = 0; f < Settle; f++)
        {
            var resized = Frame(plan, shapes, wide);
            Assert.False(plan.UsePicture);
            Assert.False(resized.Members[0]);
        }
        var kept = Frame(plan, shapes, wide);
        Assert.True(kept.Made);
        Assert.True(kept.Members[0]);
    }

    // Shapes in drawing order: o opaque, t see-through; a capital letter is one that moves.
    // Expected: k kept in the picture, l drawn live.
    [Theory]
    [InlineData("oOo", "klk")] // opaque shapes may be kept after a live one: the depth test sorts them
    [InlineData("tOt", "kll")] // a see-through one after a live one stays live
    [InlineData("oTo", "kll")] // after a live see-through one everything stays live
    [InlineData("too", "kkk")] // with nothing live before it, a see-through one is kept
    public void Reordering_kept_and_live_shapes_never_changes_what_see_through_shapes_blend_over(string order, string expected)
    {
        var plan = new StaticLayerPlan();
        var shapes = order.Select((c, i) => new Shape(i, translucent: char.ToLowerInvariant(c) == 't')).ToArray();
        Run(plan, shapes, Settle + 1);
        for (var i = 0; i < order.Length; i++)
            if (char.IsUpper(order[i])) shapes[i].X += 0.5f;
        var frame = Frame(plan, shapes);
        Assert.Equal(expected, new string(frame.Members.Select(m => m ? 'k' : 'l').ToArray()));
    }

    [Fact]
    public void Rimmed_shapes_are_kept_only_all_together_and_only_while_nothing_else_is_live()
    {
        var plan = new StaticLayerPlan();
        Shape floor = new(0), bus = new(1), head = new(2, rimmed: true), next = new(3, rimmed: true);
        var shapes = new[] { floor, bus, head, next };
        var still = Run(plan, shapes, Settle + 1);
        Assert.Equal(new[] { true, true, true, true }, still.Members);
        Assert.True(plan.RimsInPicture);

        bus.X += 0.5f;
        var busMoved = Frame(plan, shapes);
        Assert.Equal(new[] { true, false, false, false }, busMoved.Members);
        Assert.False(plan.RimsInPicture);

        Run(plan, shapes, Settle + 1);
        next.X += 0.5f;
        var rimMoved = Frame(plan, shapes);
        Assert.Equal(new[] { true, true, false, false }, rimMoved.Members);
    }

    [Fact]
    public void The_watch_tells_how_many_first_items_have_rested_and_whether_a_picture_of_them_is_still_current()
    {
        var watch = new ChangeWatch<int>();
        var list = new List<int> { 1, 2, 3 };
        for (var f = 0; f < 5; f++) watch.Observe(list);
        Assert.Equal(4, watch.SteadyFrames);
        Assert.Equal(3, watch.SteadyPrefix(4));
        var madeAt = watch.Frame;

        list[1] = 20;
        watch.Observe(list);
        Assert.Equal(0, watch.SteadyFrames);
        Assert.Equal(1, watch.SteadyPrefix(4));
        Assert.True(watch.UnchangedSince(1, madeAt));
        Assert.False(watch.UnchangedSince(2, madeAt));

        // Shown content changed under an equal item (a texture drawn again).
        watch.Observe(list);
        watch.MarkChanged(0);
        Assert.False(watch.UnchangedSince(1, madeAt));

        // A shorter list: a picture of more items than are left is out of date.
        list.RemoveAt(2);
        watch.Observe(list);
        Assert.Equal(2, watch.Count);
        Assert.False(watch.UnchangedSince(3, watch.Frame));
        Assert.True(watch.UnchangedSince(2, watch.Frame));
    }
}

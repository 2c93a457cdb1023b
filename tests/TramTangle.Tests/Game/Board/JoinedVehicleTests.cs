/*
 * Plays small boards on a headless host to check how buses joined in a sketch behave as one
 * MoveItemJoint, from its construction through dragging and release to its break-up. Pair and
 * Chain build the boards, Group and Move fetch the joint and its members, and AssertAt turns a
 * bus's first point into a cell check. The tests act through simulated pointer input and then
 * advance the host's clock, because snapping, filling and freeing take simulated time.
 * InputManager, UIManager and BoosterManager are reached through Instance, so a session is started
 * before they are used.
 */
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.Board;

public class JoinedVehicleTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;
    private const ItemType G = ItemType.Green;

    /// <summary>Two one-cell buses side by side on row 1, joined; a station far off keeps the level going.</summary>
    private static BoardSession Pair(Action<LevelSketch>? more = null, Action<TramTangle.Engine.Hosting.HeadlessHost>? beforeLoad = null)
    {
        var b = new LevelSketch(6, 6);
        b.Station("s1", 5, 6, G, G, G, G);
        // Bus a is locked to the vertical axis and b to the horizontal one, so a drag on both axes
        // shows that neither member's lock limits the group.
        b.Vehicle("a", R, 1, 1, AxisLock.Vertical, length: 1);
        b.Vehicle("b", B, 2, 1, AxisLock.Horizontal, length: 1);
        b.Vehicle("g", G, 5, 0, AxisLock.Vertical, length: 1);
        b.Join("a", "b");
        // Extra pieces go into the sketch before Start, so an obstacle added here is already on
        // the board when the group first moves.
        more?.Invoke(b);
        return BoardSession.Start(b, beforeLoad);
    }

    /// <summary>Red a waits under the red stop in column 0; a–b and b–c are linked; a blue stop looks at cell (0,1).</summary>
    private static BoardSession Chain(bool both)
    {
        var b = new LevelSketch(5, 5);
        b.Station("s1", 0, 5, R, R, R, R);
        b.Station("s2", -1, 1, B, B, B, B);
        b.Station("s3", 4, 5, G, G, G, G);
        // Bus a stands at its stop from the start and fills without a drag, so a test only has to
        // wait for isCompleted.
        b.Vehicle("a", R, 0, 3, AxisLock.Vertical);
        // Buses b and c stand side by side in columns 1 and 2. One step left puts b in column 0,
        // within reach of the blue stop.
        b.Vehicle("b", B, 1, 0, AxisLock.Vertical);
        b.Vehicle("c", G, 2, 0, AxisLock.Vertical);
        // With this link alone, b has no partner left once a completes. With b–c added, b still
        // has c, and so nobody is freed yet.
        b.Join("a", "b");
        if (both) b.Join("b", "c");
        return BoardSession.Start(b);
    }

    private static MoveItem Move(BoardSession s, string id) => s.Vehicle(id).GetComponent<MoveItem>()!;

    /// <summary>
    /// Single throws unless exactly one joint exists, so the lookup also checks that linked buses
    /// share one group, even the three of a double link.
    /// </summary>
    private static MoveItemJoint Group(BoardSession s) => s.Host.Context.Scenes.FindObjectsOfType<MoveItemJoint>().Single();

    private static Vector3 Anchor(BoardSession s, string id) => Move(s, id).points[0].Position;

    private static void AssertAt(BoardSession s, string id, int col, int row)
    {
        // Only X and Z are compared, within 0.001 units. Height plays no part in which cell a bus
        // is on.
        var p = Anchor(s, id);
        var c = s.Cell(col, row);
        Assert.True(MathF.Abs(p.X - c.X) < 1e-3f && MathF.Abs(p.Z - c.Z) < 1e-3f, $"{id} is at {p}, not on cell ({col},{row}) at {c}");
    }

    [Fact]
    public void Joined_buses_form_one_group_with_copies_of_their_shapes_and_a_visible_bar()
    {
        using var s = Pair();
        var group = Group(s);
        var a = Move(s, "a");
        var b = Move(s, "b");

        Assert.Equal([a, b], group._moveList);
        Assert.All(new[] { a, b }, m =>
        {
            // A joined member gives up moving by itself: it cannot be controlled, its box is only
            // a trigger and its body is kinematic. Solid contact is left to the copies on the
            // group's body, checked below.
            Assert.True(m.onJoint);
            Assert.False(m.canControl);
            Assert.Same(group.Transform, m.Transform.Parent);
            var own = m.GetComponent<BoxCollider>()!;
            Assert.True(own.IsTrigger);
            Assert.True(m.GetComponent<Rigidbody>()!.IsKinematic);
        });
        Assert.Equal(2, group.curCreatedColliders.Count);
        // Each copy covers its member's body exactly, solid, on the group's own body.
        foreach (var (copy, m) in group.curCreatedColliders.Zip(new[] { a, b }))
        {
            Assert.False(copy.IsTrigger);
            Assert.Same(group.rgd, copy.AttachedRigidbody);
            // Position and size are compared to three decimals on the two ground axes. A shifted
            // or resized copy would make the group stop at places that do not match the buses the
            // player sees.
            var own = m.GetComponent<BoxCollider>()!.Bounds;
            Assert.Equal(own.Center.X, copy.Bounds.Center.X, 3);
            Assert.Equal(own.Center.Z, copy.Bounds.Center.Z, 3);
            Assert.Equal(own.Size.X, copy.Bounds.Size.X, 3);
            Assert.Equal(own.Size.Z, copy.Bounds.Size.Z, 3);
        }
        // The group's points are its members' points in member order, so group.points[0] is the
        // first point of a.
        Assert.Equal(points(a, b), group.points);
        var bar = Assert.Single(group.joints).visualJoint!;
        Assert.True(bar.GameObject.ActiveInHierarchy);
        var plate = bar.GetComponentInChildrenShape();
        // The bar spans the gap between the two bodies, across them, above both roofs.
        Assert.True(plate.Bounds().Max.Y > VehiclePiece.BodyHeight);
        // The plate has to start in the right half of a's cell and end in the left half of b's
        // cell, each at most 0.5 from the centre, so it bridges the gap without reaching past
        // either centre.
        Assert.InRange(plate.Bounds().Min.X, s.Cell(1, 1).X, s.Cell(1, 1).X + 0.5f);
        Assert.InRange(plate.Bounds().Max.X, s.Cell(2, 1).X - 0.5f, s.Cell(2, 1).X);

        static List<Transform> points(MoveItem a, MoveItem b) => [.. a.points, .. b.points];
    }

    /// <summary>
    /// Drags of 1.7, 2.0 and 2.3 units all have to end two columns over, so the snap goes to the
    /// nearest cell and neither rounds down nor up throughout.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 2)]
    [InlineData(2.3f, 2)]
    [InlineData(1.7f, 2)]
    public void A_group_is_dragged_as_one_without_tilting_and_snaps_onto_cells(float dx, int cells)
    {
        using var s = Pair();
        var group = Group(s);
        var input = InputManager.Instance!;
        var picked = 0;
        input.itemSelected += () => picked++;
        var released = 0;
        Action onReleased = () => released++;
        // This event is static and outlives the session, so the handler is taken off again after
        // the release; otherwise it would keep counting releases made by other tests.
        GameLoop.OnAnyItemReleased += onReleased;
        var settled = 0;
        group.OnSettled += _ => settled++;
        var from = Anchor(s, "b");
        var tilt = 0f;

        s.Host.PointerDownAtWorld(from);
        s.Host.Step(2);
        // The press landed on b, yet the input holds the joint and no single item. The group's
        // body also stops being kinematic while it is held.
        Assert.Same(group, input.curJoint);
        Assert.Null(input.curItem);
        Assert.False(group.rgd!.IsKinematic);
        Assert.True(s.Vehicle("a").GetComponent<Outline>()!.Enabled);
        // Diagonally: a vertical and a horizontal bus move together, on both axes.
        for (var i = 1; i <= 30; i++)
        {
            // The pointer covers the way in thirtieths, one frame each, so the group is dragged
            // through the cells between. With dx 2.3, step 15 puts it 1.15 across and 0.5 up.
            s.Host.PointerMoveToWorld(from + new Vector3(dx, 0, 1) * (i / 30f));
            s.Host.Step();
            foreach (var id in new[] { "a", "b" })
            {
                var e = Move(s, id).objectVisualModel!.LocalEulerAngles;
                // Keeps the largest lean seen in any frame for either bus, so a tilt that comes
                // and goes during the drag still fails the zero check at the end.
                tilt = MathF.Max(tilt, MathF.Max(MathF.Abs(e.X), MathF.Abs(e.Z)));
            }
        }
        // The pointer rests for twenty frames before letting go, which gives the group time to
        // catch up, so the snap is judged from where the pointer ended.
        s.Host.Step(20);
        s.Host.PointerUp();
        s.Host.Advance(0.5);
        GameLoop.OnAnyItemReleased -= onReleased;

        Assert.Equal(0f, tilt);
        // For dx 1.7 the expected cells are (3,2) for a and (4,2) for b: both moved two columns
        // and one row, still side by side.
        AssertAt(s, "a", 1 + cells, 2);
        AssertAt(s, "b", 2 + cells, 2);
        Assert.Null(input.curJoint);
        Assert.True(group.rgd.IsKinematic);
        Assert.False(s.Vehicle("a").GetComponent<Outline>()!.Enabled);
        Assert.Equal(group.Transform.Position, group.lastPos);
        Assert.Equal(1, picked);
        Assert.Equal(1, released);
        Assert.Equal(1, settled);
    }

    [Fact]
    public void Picking_up_a_group_first_starts_the_level()
    {
        using var s = Pair();
        Assert.False(s.Game.LevelStarted);
        s.Host.DragWorld(Anchor(s, "a"), s.Cell(1, 3), moveFrames: 20);
        Assert.True(s.Game.LevelStarted);
        Assert.True(s.Loop.CanUpdateTimer);
    }

    /// <summary>Presses on bus a and lets go; whether the press picked up its group.</summary>
    private static bool TryGrab(BoardSession s)
    {
        s.Host.PointerDownAtWorld(Anchor(s, "a"));
        s.Host.Step(2);
        // The hold is read before the pointer goes up, because letting go clears curJoint and
        // would make every attempt look refused.
        var held = InputManager.Instance!.curJoint != null;
        s.Host.PointerUp();
        s.Host.Step();
        return held;
    }

    [Theory]
    [InlineData("none")]
    [InlineData(nameof(UIManager.WinPanel))]
    [InlineData(nameof(UIManager.LosePanel))]
    public void A_group_cannot_be_picked_up_through_an_open_panel(string panel)
    {
        using var s = Pair();
        // The panel is looked up by field name through reflection, so one test body serves both
        // panels. For "none" nothing is opened, and that case proves the same press does pick the
        // group up.
        var open = panel == "none" ? null : (GameObject)typeof(UIManager).GetField(panel)!.GetValue(UIManager.Instance)!;
        open?.SetActive(true);
        Assert.Equal(open == null, TryGrab(s));
        Assert.Equal(open == null, s.Game.LevelStarted);
    }

    [Fact]
    public void A_group_cannot_be_picked_up_under_the_menu_before_play()
    {
        // The preference is written before the board loads, so the game comes up outside play.
        // IsPlaying is checked first, so that the refused press can be put down to that state.
        using var s = Pair(beforeLoad: host => host.Context.Prefs.SetInt("SceneSaved", 20));
        Assert.False(s.Game.IsPlaying());
        Assert.False(TryGrab(s));
        Assert.False(s.Game.LevelStarted);
    }

    [Fact]
    public void A_held_group_is_put_down_when_the_lose_panel_opens_and_the_later_let_go_does_nothing_more()
    {
        using var s = Pair();
        var group = Group(s);
        var releases = 0;
        group.OnReleased += _ => releases++;
        s.Host.PointerDownAtWorld(Anchor(s, "a"));
        s.Host.Step(2);
        s.Host.PointerMoveToWorld(s.Cell(1, 3));
        s.Host.Step(20);

        // The pointer is still down when the panel opens. The group has to be dropped by the panel
        // itself, not by a let-go.
        UIManager.Instance!.LoseActivate(true, FailReason.TimeOut);
        s.Host.Step();
        Assert.Null(InputManager.Instance!.curJoint);
        Assert.True(group.rgd!.IsKinematic);
        Assert.False(s.Vehicle("a").GetComponent<Outline>()!.Enabled);
        // Moving the pointer on to row 5 must not pull the dropped group along; a stays on (1,3),
        // where it was when the panel opened.
        s.Host.PointerMoveToWorld(s.Cell(1, 5));
        s.Host.Advance(0.5);
        var rest = group.Transform.Position;
        AssertAt(s, "a", 1, 3);

        // The real let-go comes late and finds nothing held, so the release count stays at one and
        // the group does not move.
        s.Host.PointerUp();
        s.Host.Advance(0.5);
        Assert.Equal(1, releases);
        Assert.Equal(rest, group.Transform.Position);
    }

    [Fact]
    public void A_group_is_stopped_by_a_blocked_cell_in_its_way()
    {
        using var s = Pair(b => b.Obstacle(4, 1));
        // Bus b leads on the right and meets the blocked cell (4,1) first. It stops on column 3,
        // which holds a on column 2 although the pointer asks for column 4.
        s.Host.DragWorld(Anchor(s, "a"), s.Cell(4, 1), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        AssertAt(s, "a", 2, 1);
        AssertAt(s, "b", 3, 1);
    }

    /// <summary>A marker over cell (4, 2) that does not stop a body: what is tagged, not what is solid, decides.</summary>
    private static void Marker(BoardSession s, string tag)
    {
        // The layer follows the tag, so the marker is found as the kind of thing its tag names.
        // Its box is a trigger, so the group can be dragged over it.
        var layer = tag == ObstacleBehaviour.ObstacleTag ? LayerManager.ObstacleLayerIndex : LayerManager.WallLayerIndex;
        var go = new GameObject("Marker") { Tag = tag, Layer = layer };
        go.Transform.Position = s.Cell(4, 2);
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 0.5f, 0.6f);
    }

    [Theory]
    [InlineData("Obstacle", true)]
    [InlineData("Wall", false)]
    public void A_group_released_partly_over_an_obstacle_stays_but_over_a_wall_slides_back(string tag, bool stays)
    {
        using var s = Pair();
        Marker(s, tag);
        var group = Group(s);
        var rest = group.Transform.Position;
        var released = 0;
        Action onReleased = () => released++;
        GameLoop.OnAnyItemReleased += onReleased;
        var settledAt = new List<Vector3>();
        group.OnSettled += g => settledAt.Add(g.Transform.Position);

        // With a taken to (3,2), b comes to rest on (4,2), right over the marker.
        s.Host.DragWorld(Anchor(s, "a"), s.Cell(3, 2), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        GameLoop.OnAnyItemReleased -= onReleased;

        if (stays)
        {
            AssertAt(s, "a", 3, 2);
            AssertAt(s, "b", 4, 2);
        }
        else
        {
            Assert.Equal(rest, group.Transform.Position);
            AssertAt(s, "a", 1, 1);
        }
        // Sliding back does not count as a release: over a wall the global event stays silent. In
        // both cases the group settles once, at its final position, and lastPos agrees with it.
        Assert.Equal(stays ? 1 : 0, released);
        Assert.Equal([group.Transform.Position], settledAt);
        Assert.Equal(group.Transform.Position, group.lastPos);
    }

    [Fact]
    public void A_member_freed_over_an_obstacle_stays_where_its_group_left_it()
    {
        using var s = Pair();
        Marker(s, ObstacleBehaviour.ObstacleTag);
        s.Host.DragWorld(Anchor(s, "a"), s.Cell(3, 2), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        AssertAt(s, "b", 4, 2);

        // The hammer's way to complete a bus: b goes free over the obstacle, which it may not rest on alone.
        s.Vehicle("a").CollectorCompConfig();
        s.Host.Advance(0.5);

        var b = Move(s, "b");
        Assert.False(b.onJoint);
        AssertAt(s, "b", 4, 2);
        Assert.Equal(b.Transform.Position, b.lastPos);
    }

    [Fact]
    public void Completing_a_member_of_a_single_link_frees_its_partner_which_then_moves_alone()
    {
        using var s = Chain(both: false);
        var group = Group(s);
        var freed = new List<string>();
        group.OnMemberFreed += m => freed.Add(m.Name);
        // The bar is fetched now, because the joints list is empty once a completes and its
        // destruction could not be checked through the group.
        var bar = group.joints[0].visualJoint!.GameObject;

        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("a").isCompleted, 5));
        s.Host.Advance(0.3);

        var b = Move(s, "b");
        Assert.Equal(["b"], freed);
        Assert.False(b.onJoint);
        Assert.True(b.canControl);
        Assert.False(b.GetComponent<BoxCollider>()!.IsTrigger);
        // A freed bus goes back under the level's own parent with its solid box and control
        // restored, and the drag below shows it moves without the group.
        Assert.Same(s.Level.collectorParent, b.Transform.Parent);
        Assert.Empty(group._moveList);
        Assert.Empty(group.joints);
        Assert.Empty(group.curCreatedColliders);
        Assert.True(bar.IsDestroyed);
        AssertAt(s, "b", 1, 0);

        s.Drag("b", 1, 2);
        s.Host.Advance(0.5);
        AssertAt(s, "b", 1, 2);
        AssertAt(s, "c", 2, 0);
    }

    [Fact]
    public void With_links_a_b_and_b_c_completing_a_frees_nobody_and_completing_b_then_frees_c()
    {
        using var s = Chain(both: true);
        var group = Group(s);
        var freed = new List<string>();
        group.OnMemberFreed += m => freed.Add(m.Name);
        Assert.Equal(3, group._moveList.Count);

        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("a").isCompleted, 5));
        s.Host.Advance(0.3);
        Assert.Empty(freed);
        // Bus a is taken out of the members, colliders and points alike, so the group's first
        // point is now b's.
        Assert.Equal([Move(s, "b"), Move(s, "c")], group._moveList);
        Assert.Equal(2, group.curCreatedColliders.Count);
        Assert.Equal(Move(s, "b").points[0], group.points[0]);
        Assert.True(Move(s, "b").onJoint);
        Assert.True(Move(s, "c").onJoint);

        // The group b–c, moved one column left, puts b at the blue stop.
        s.Host.DragWorld(Anchor(s, "c"), s.Cell(1, 0), moveFrames: 30, holdFrames: 20);
        s.Host.Advance(0.5);
        AssertAt(s, "b", 0, 0);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("b").isCompleted, 5));
        s.Host.Advance(0.3);

        Assert.Equal(["c"], freed);
        Assert.False(Move(s, "c").onJoint);
        Assert.Empty(group._moveList);
        AssertAt(s, "c", 1, 0);
        s.Drag("c", 1, 2);
        s.Host.Advance(0.5);
        AssertAt(s, "c", 1, 2);
    }

    [Fact]
    public void In_hammer_mode_a_tap_reaches_the_member_itself()
    {
        using var s = Pair();
        var group = Group(s);
        var boosters = BoosterManager.Instance!;
        var input = InputManager.Instance!;
        MoveItem? announced = null;
        MoveItemJoint? held = null;
        input.itemSelected += () =>
        {
            announced = input.curItem;
            held = input.curJoint;
        };

        // Only the routing is under test here: no blow lands on the member.
        input.itemSelected -= boosters.UseHammer;
        boosters.onHammerMode = true;
        // Raising the update in hammer mode switches the solid copies off, so a tap gets past the
        // group to the member. RaiseBoosterUsed with the mode off turns them on again, and the
        // same tap then picks the group.
        boosters.RaiseBoosterUpdated();
        Assert.All(group.curCreatedColliders, c => Assert.False(c.Enabled));
        s.Tap("b");
        Assert.Same(Move(s, "b"), announced);
        Assert.Null(held);

        boosters.onHammerMode = false;
        boosters.RaiseBoosterUsed();
        Assert.All(group.curCreatedColliders, c => Assert.True(c.Enabled));
        s.Tap("b");
        Assert.Null(announced);
        Assert.Same(group, held);
    }
}

internal static class ShapeTestExtensions
{
    /// <summary>
    /// Picks the first rounded box among the children, and First throws if there is none, so a bar
    /// without a plate fails the test.
    /// </summary>
    public static ShapeRenderer GetComponentInChildrenShape(this Transform t) =>
        t.GameObject.GetComponentsInChildren<ShapeRenderer>().First(r => r.Shape == ShapeKind.RoundedBox);

    /// <summary>The world box of an upright shape.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(this ShapeRenderer r)
    {
        var t = r.Transform;
        var half = r.Size / 2;
        // The limits start at the opposite extremes, so the first corner replaces both and the
        // result depends on real corners only.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Three signs of -1 or 1 give the eight corners. With size 2 and centre 0 on an axis, they
        // lie at -1 and 1 before the transform places them in the world.
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sy in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
        {
            var p = t.TransformPoint(r.Center + new Vector3(sx * half.X, sy * half.Y, sz * half.Z));
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}

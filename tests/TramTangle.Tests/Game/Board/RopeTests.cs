using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class RopeTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;
    private const ItemType G = ItemType.Green;
    private const ItemType P = ItemType.Purple;

    /// <summary>A 4 x 5 board: a red carrier "c" that fills at the station under column 0 once
    /// dragged down, and two buses "t1" and "t2" at the right that ropes may tie.</summary>
    private static LevelSketch Board()
    {
        var b = new LevelSketch(4, 5);
        b.Station("s1", 0, -1, R, R, R, R);
        b.Vehicle("c", R, 0, 2, AxisLock.Vertical);
        b.Vehicle("t1", B, 2, 0, AxisLock.Vertical);
        b.Vehicle("t2", G, 3, 0, AxisLock.Vertical);
        return b;
    }

    private static Rope RopeNamed(BoardSession s, string name) =>
        s.Host.Context.Scenes.FindObjectsOfType<Rope>().Single(r => r.Name == name);

    private static bool Tied(BoardSession s, string vehicle) =>
        s.Vehicle(vehicle).currentRopes.Count > 0 && !s.Vehicle(vehicle).GetComponent<MoveItem>()!.canControl;

    /// <summary>Drags the carrier onto the station's exit and plays until it has completed.</summary>
    private static void Fill(BoardSession s, string carrier = "c")
    {
        var v = s.Vehicle(carrier);
        s.Drag(carrier, 0, 0);
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 5));
    }

    [Fact]
    public void A_rope_ties_its_vehicle_at_0_3_s_and_scissors_claim_it_at_0_5_s()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b, beforeLoad: _ => { });
        // WaitForBoard has run 0.35 s: the rope is on, the scissors have not looked yet.
        var t1 = s.Vehicle("t1");
        var rope = RopeNamed(s, "r1");
        Assert.True(Tied(s, "t1"));
        Assert.Same(rope, Assert.Single(t1.currentRopes)._rope);
        // Drawn in its colour's rope look; the knot's tag shows the colour's symbol.
        Assert.Equal(VisualManager.Instance!.GetMaterialForRope(P), rope._skinnedMeshRenderer!.Color);
        Assert.Contains(rope.GameObject.GetComponentsInChildren<TramTangle.Engine.Rendering.TextMesh>(), t => t.Text == ItemPalette.SymbolOf(P));
        Assert.Null(t1.currentRopes[0]._scissor);
        var scissors = s.Host.Context.Scenes.FindObjectsOfType<ScissorBehaviour>().Single();
        // They ride on the carrier's centre point, above it.
        Assert.Same(s.Vehicle("c")._centerPoint, scissors.Transform.Parent);
        s.Host.Advance(0.2);
        Assert.Same(scissors, t1.currentRopes[0]._scissor);
        Assert.Same(t1, scissors.ropeCollector);
        Assert.Contains(scissors, s.Level.allScissors);
    }

    [Theory]
    // Both ropes on t1: the first is cut and t1 stays tied by the second.
    [InlineData("t1", "t1", false)]
    // One on each: t1 (earlier on the board) is freed, t2 keeps its rope.
    [InlineData("t1", "t2", true)]
    public void Two_ropes_of_one_colour_and_one_pair_of_scissors_cut_only_the_first_rope(string first, string second, bool firstFreed)
    {
        var b = Board();
        b.Rope("r1", first, P);
        b.Rope("r2", second, P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        s.Host.Advance(0.8);
        Fill(s);
        s.Host.Advance(0.6);

        Assert.True(RopeNamed(s, "r1").IsCut);
        Assert.False(RopeNamed(s, "r2").IsCut);
        Assert.Equal(!firstFreed, Tied(s, first));
        Assert.True(Tied(s, second));
        Assert.Same(RopeNamed(s, "r2"), Assert.Single(s.Vehicle(second).currentRopes)._rope);
        Assert.Empty(s.Level.allScissors);
        s.Host.Advance(1.2);
        Assert.Empty(s.Host.Context.Scenes.FindObjectsOfType<ScissorBehaviour>());
        // The cut rope has shrunk away; the other is still there.
        Assert.Equal(0f, RopeNamed(s, "r1").Transform.LocalScale.X);
        Assert.Equal(1f, RopeNamed(s, "r2").Transform.LocalScale.X);
    }

    [Fact]
    public void A_bus_tied_twice_can_be_dragged_only_after_both_ropes_are_cut()
    {
        var b = new LevelSketch(4, 5);
        // Green passengers wait for t1, so the board is not won when d leaves.
        b.Station("s1", 0, -1, R, R, R, R, B, B, B, B, G, G);
        b.Vehicle("c", R, 0, 2, AxisLock.Vertical);
        b.Vehicle("d", B, 1, 2, AxisLock.Free);
        b.Vehicle("t1", G, 3, 0, AxisLock.Vertical);
        b.Rope("r1", "t1", P);
        b.Rope("r2", "t1", G);
        b.Scissors("x1", "c", P);
        b.Scissors("x2", "d", G);
        using var s = BoardSession.Start(b);
        var t1 = s.Vehicle("t1");
        var home = t1.Transform.Position;
        s.Host.Advance(0.8);
        Fill(s, "c");
        s.Host.Advance(0.6);
        Assert.True(RopeNamed(s, "r1").IsCut);
        Assert.True(Tied(s, "t1"));
        s.Drag("t1", 3, 2);
        s.Host.Advance(0.5);
        Assert.Equal(home, t1.Transform.Position);

        s.Host.Advance(3);
        s.Drag("d", 0, 1);
        s.Drag("d", 0, 0);
        Assert.True(s.Host.AdvanceUntil(() => s.Vehicle("d").isCompleted, 5));
        var freedAt = -1.0;
        t1.OnRopesGone += _ => freedAt = s.Host.Time;
        var completedAt = s.Host.Time;
        s.Host.Advance(0.6);
        Assert.False(Tied(s, "t1"));
        // Free 0.5 s after the scissors' vehicle completed: the flight and the closing blades.
        Assert.InRange(freedAt - completedAt, 0.45, 0.55);
        s.Drag("t1", 3, 2);
        s.Host.Advance(0.5);
        Assert.Equal(s.Cell(3, 2).Z, t1.GetComponent<MoveItem>()!.points[0].Position.Z, 2);
    }

    [Fact]
    public void Scissors_on_a_hammered_vehicle_leave_it_as_it_completes_and_still_cut_their_rope()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        s.Host.Advance(0.8);
        var carrier = s.Vehicle("c");
        var scissors = s.Host.Context.Scenes.FindObjectsOfType<ScissorBehaviour>().Single();
        // The hammer completes the vehicle through its bookkeeping and removes it its own way.
        carrier.CollectorCompConfig();
        Assert.Null(scissors.Transform.Parent);
        Objects.Destroy(carrier.GameObject);
        s.Host.Advance(0.6);
        Assert.True(carrier.IsDestroyed);
        Assert.True(RopeNamed(s, "r1").IsCut);
        Assert.False(Tied(s, "t1"));
    }

    [Theory]
    // The scissors listen from 1.0 s; a carrier gone before then leaves the rope tied.
    [InlineData(0.55, false)]
    [InlineData(0.7, true)]
    public void Scissors_cut_only_when_their_vehicle_completes_after_they_are_armed(double after, bool cut)
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        // The board was announced 0.35 s ago; the scissors started with it.
        s.Host.Advance(after);
        s.Vehicle("c").CollectorCompConfig();
        s.Host.Advance(1);
        Assert.Equal(cut, RopeNamed(s, "r1").IsCut);
        Assert.Equal(!cut, Tied(s, "t1"));
    }

    [Fact]
    public void A_tied_bus_under_ice_stays_put_until_both_the_ice_and_the_rope_are_gone()
    {
        var b = Board();
        b.Vehicle("t3", P, 1, 0, AxisLock.Vertical, change: v => v with { Ice = 1 });
        b.Rope("r1", "t3", P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        var move = s.Vehicle("t3").GetComponent<MoveItem>()!;
        s.Host.Advance(0.8);
        // Another vehicle completes first: the ice breaks, the rope still holds.
        s.Vehicle("t2").CollectorCompConfig();
        s.Host.Advance(0.1);
        Assert.Equal(0, s.Vehicle("t3").iceCounter);
        Assert.False(move.canControl);
        Fill(s);
        s.Host.Advance(0.6);
        Assert.True(move.canControl);
    }

    [Fact]
    public void Keep_playing_after_a_stuck_board_has_every_listed_pair_of_scissors_cut_its_rope_once()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Rope("r2", "t2", G);
        b.Scissors("x1", "c", P);
        b.Scissors("x2", "c", G);
        using var s = BoardSession.Start(b);
        s.Host.Advance(0.8);
        Assert.Equal(2, s.Level.allScissors.Count);
        var cuts = 0;
        RopeNamed(s, "r1").OnCut += _ => cuts++;
        RopeNamed(s, "r2").OnCut += _ => cuts++;

        s.Level.UnlockLevel();
        Assert.Empty(s.Level.allScissors);
        s.Host.Advance(0.6);
        Assert.True(RopeNamed(s, "r1").IsCut && RopeNamed(s, "r2").IsCut);
        Assert.False(Tied(s, "t1") || Tied(s, "t2"));
        // The carrier completing later no longer sends its scissors; nothing is cut twice.
        s.Vehicle("c").CollectorCompConfig();
        s.Host.Advance(1.2);
        Assert.Equal(2, cuts);
        Assert.Empty(s.Host.Context.Scenes.FindObjectsOfType<ScissorBehaviour>());
    }

    [Fact]
    public void The_hammer_on_a_tied_bus_sends_the_scissors_that_claimed_its_ropes_and_skips_a_rope_none_claimed()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Rope("r2", "t1", G);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        s.Host.Advance(0.8);
        var t1 = s.Vehicle("t1");

        t1.CutAllRopes();
        s.Host.Advance(0.6);
        Assert.True(RopeNamed(s, "r1").IsCut);
        // No scissors claimed the green rope: it still holds the bus.
        Assert.False(RopeNamed(s, "r2").IsCut);
        Assert.Same(RopeNamed(s, "r2"), Assert.Single(t1.currentRopes)._rope);
        Assert.True(Tied(s, "t1"));
    }

    [Fact]
    public void Scissors_with_no_free_rope_leave_their_vehicle_as_it_completes_and_free_nobody()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Scissors("x1", "c", P);
        // Claimed nothing: the only purple rope went to x1, and there is no green one.
        b.Scissors("x2", "t2", P);
        b.Scissors("x3", "t2", G);
        using var s = BoardSession.Start(b);
        s.Host.Advance(0.8);
        var idle = s.Host.Context.Scenes.FindObjectsOfType<ScissorBehaviour>().Where(x => x.Name != "x1").ToList();
        Assert.All(idle, x => Assert.Null(x.ropePiece));

        s.Vehicle("t2").CollectorCompConfig();
        Assert.All(idle, x => Assert.Null(x.Transform.Parent));
        s.Host.Advance(1.5);
        Assert.All(idle, x => Assert.True(x.IsDestroyed));
        Assert.False(RopeNamed(s, "r1").IsCut);
        Assert.True(Tied(s, "t1"));
    }

    [Fact]
    public void A_cut_rope_plays_its_cut_springs_apart_and_shrinks_away_after_1_2_s()
    {
        var b = Board();
        b.Rope("r1", "t1", P);
        b.Scissors("x1", "c", P);
        using var s = BoardSession.Start(b);
        var rope = RopeNamed(s, "r1");
        // The parts it animates are its own, not the board template's.
        Assert.All(rope.strands, strand => Assert.Same(rope.Transform, strand.Parent));
        Assert.Same(rope.Transform, rope.popParticle!.Transform.Parent);
        Assert.False(rope.popParticle!.ActiveSelf);
        s.Host.Advance(0.8);
        s.Vehicle("c").CollectorCompConfig();
        s.Host.Advance(0.55);
        Assert.Equal((Rope.CutState, 1), (rope._animator!.CurrentState, rope._animator.PlayCount));
        Assert.True(rope.popParticle.ActiveSelf);
        Assert.Equal(1f, rope.Transform.LocalScale.X);
        s.Host.Advance(0.5);
        // The halves have moved out to their sides.
        Assert.True(rope.strands[0].LocalPosition.X < -0.4f && rope.strands[1].LocalPosition.X > 0.4f);
        s.Host.Advance(0.75);
        Assert.Equal(0f, rope.Transform.LocalScale.X);
        Assert.False(rope.IsDestroyed);
    }
}

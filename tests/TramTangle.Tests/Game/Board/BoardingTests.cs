/*
 * Checks how passengers go from a station's queue into the vehicle at its exit, from the first
 * look to the vehicle's departure. Tests sketch a board, start a BoardSession and step it at 60
 * frames a second, because the rules here are about timing: looks 0.3 s apart, sends 0.1 s apart,
 * and about 0.3 s from a send to the landing. A passenger is in myItems from the moment it is
 * sent, whereas isCompleted waits for the last landing, so the two are measured separately. Rises
 * and FramesToFirstBoarding turn those moments into numbers.
 */
using System.Numerics;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Board;

public class BoardingTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    /// <summary>Steps frame by frame and notes the game time of every rise of the counter.</summary>
    private static List<double> Rises(BoardSession s, Func<int> counter, double seconds, Action<double>? eachFrame = null)
    {
        var times = new List<double>();
        var last = counter();
        // Rounded to whole frames at 60 a second: 1.5 s becomes 90 steps.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            s.Host.Step();
            var now = counter();
            // A jump of several in one frame notes the same time once for each, so going from 2 to
            // 4 adds two entries. A fall adds none, and counting goes on from the lower value.
            for (var k = last; k < now; k++) times.Add(s.Host.Time);
            last = now;
            // Runs after the counter has been read, so the callback sees the state of the same
            // frame that a rise was noted in.
            eachFrame?.Invoke(s.Host.Time);
        }
        return times;
    }

    [Fact]
    public void A_matching_queue_boards_one_passenger_every_tenth_and_the_vehicle_completes_when_the_last_lands()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, R, R, R, R);
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        var move = v.GetComponent<MoveItem>()!;
        // Passengers may have been sent while the session was starting. Their times are unknown,
        // so they are counted here and filled in as NaN below, which keeps the total at four.
        var boarded = v.myItems.Count;

        double completedAt = -1, winAt = -1;
        // Null until the fourth passenger is sent, so just the value on that first frame is kept.
        bool? controllableAfterLastSent = null;
        var sent = Rises(s, () => v.myItems.Count, 1.5, t =>
        {
            if (completedAt < 0 && v.isCompleted) completedAt = t;
            if (winAt < 0 && s.Game.GameStatus == GameStatus.Win) winAt = t;
            if (controllableAfterLastSent == null && v.myItems.Count == 4) controllableAfterLastSent = move.canControl;
        });
        sent.InsertRange(0, Enumerable.Repeat(double.NaN, boarded));
        Assert.Equal(4, sent.Count);
        var measured = sent.Where(t => !double.IsNaN(t)).ToList();
        // At least two known times are needed, or the loop below would pass without comparing
        // anything.
        Assert.True(measured.Count >= 2);
        // A tenth of a second is six frames; the range of 5.4 to 7.2 frames accepts six or seven.
        for (var i = 1; i < measured.Count; i++) Assert.InRange(measured[i] - measured[i - 1], 0.09, 0.12);

        Assert.False(controllableAfterLastSent);
        // The win is declared with the last send, before that passenger has landed.
        Assert.Equal(sent[^1], winAt, 3);
        // From the last send to completion is the last passenger's way to its seat, about 0.3 s or
        // 17 to 21 frames.
        Assert.InRange(completedAt - sent[^1], 0.28, 0.35);
        Assert.All(v.myItems, p => Assert.Contains(p.Transform.Parent!, v.mySeats));
        // Passenger number i sits on seat number i, so seats are taken in list order.
        Assert.Equal(Enumerable.Range(0, 4).Select(i => v.mySeats[i]), v.myItems.Select(p => p.Transform.Parent!));
    }

    /// <summary>Frames from the moment a matching vehicle stands at the exit (put there after the
    /// given number of frames) to the frame its first passenger is sent.</summary>
    private static int FramesToFirstBoarding(int arriveAfterFrames)
    {
        // Each call starts a fresh session, so the frame counts of different arrivals are measured
        // from the same starting point.
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var host = s.Host;
        var v = s.Vehicle("v1");
        s.Host.Advance(1);
        Assert.Equal(GameStatus.Playing, s.Game.GameStatus);
        s.Host.Step(arriveAfterFrames);
        // The vehicle is put on rows 3 and 4, next to the station, at its own height. Setting the
        // position instead of dragging fixes the arrival to an exact frame.
        v.Transform.Position = ((s.Cell(1, 3) + s.Cell(1, 4)) / 2) with { Y = v.Transform.Position.Y };
        for (var frames = 1; frames <= 60; frames++)
        {
            s.Host.Step();
            if (v.myItems.Count > 0) return frames;
        }
        // Fails loudly when nobody boards within a second, so that no made-up wait enters the
        // statistics.
        throw new Xunit.Sdk.XunitException("the vehicle at the exit was never boarded");
    }

    [Fact]
    public void A_vehicle_arriving_at_any_moment_between_two_looks_is_boarded_at_the_next_look_at_most_a_period_later()
    {
        const int period = 18; // 0.3 s of 60 frames a second
        var waits = Enumerable.Range(0, period).Select(k => (Arrival: k, Wait: FramesToFirstBoarding(k))).ToList();
        // Looks are one period apart: every boarding falls on the same beat, whenever the vehicle came.
        Assert.Single(waits.Select(w => (w.Arrival + w.Wait) % period).Distinct());
        // So the waits are each whole frame from one up to the full period: never longer, and never
        // earlier than the next look.
        Assert.Equal(Enumerable.Range(1, period), waits.Select(w => w.Wait).Order());
    }

    /// <summary>
    /// In RBRR one red boards and the blue then blocks the reds behind it. BRRR lets nobody on.
    /// With six reds the four seats set the limit, and with two the queue does.
    /// </summary>
    [Theory]
    [InlineData("RRRR", 4, 4)]
    [InlineData("RBRR", 4, 1)]
    [InlineData("BRRR", 4, 0)]
    [InlineData("RRRRRR", 4, 4)]
    [InlineData("RR", 4, 2)]
    public void Boarding_runs_only_while_the_head_matches_and_a_seat_is_free(string queue, int seats, int expected)
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, queue.Select(c => c == 'R' ? R : B).ToArray());
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical, seats: seats);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        s.Host.Advance(2);
        Assert.Equal(expected, v.myItems.Count);
        var st = s.Station("s1");
        // Nobody is lost or made up: those standing in view plus those still waiting as bare types
        // equal the queue less those boarded.
        Assert.Equal(queue.Length - expected, st.myItems.Count + st.itemTypes.Count);
        Assert.True(st.myItems.Count <= st.points.Count);
    }

    [Fact]
    public void A_vehicle_driven_up_to_the_station_is_boarded_within_the_look_ahead_and_the_queue_refills_at_the_tail()
    {
        var b = new LevelSketch(3, 4);
        b.Station("s1", 1, 4, Enumerable.Repeat(R, 7).ToArray());
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical, length: 3, seats: 7);
        using var s = BoardSession.Start(b);
        var st = s.Station("s1");
        var v = s.Vehicle("v1");
        Assert.Equal(3, st.myItems.Count);
        Assert.Equal(4, st.itemTypes.Count);
        // The vehicle covers rows 0 to 2 and leaves row 3 empty, so it is not at the exit and a
        // whole second brings no passenger.
        s.Host.Advance(1);
        Assert.Empty(v.myItems);

        var from = v.GetComponent<MoveItem>()!.points[0].Position;
        double arrivedAt = -1, firstBoarding = -1;
        s.Host.PointerDownAtWorld(from);
        // One frame with the pointer down, so that the press is taken before the first move.
        s.Host.Step();
        var to = s.Cell(1, 1);
        for (var i = 1; i <= 20; i++)
        {
            s.Host.PointerMoveToWorld(Vector3.Lerp(from, to, i / 20f));
            s.Host.Step();
            // At its destination the vehicle covers rows 1 to 3 with its centre on row 2. Arrival
            // is noted once the centre is less than 0.6 short of that.
            if (arrivedAt < 0 && v.Transform.Position.Z > s.Cell(1, 2).Z - 0.6f) arrivedAt = s.Host.Time;
            if (firstBoarding < 0 && v.myItems.Count > 0) firstBoarding = s.Host.Time;
        }
        s.Host.PointerUpAtWorld(to);
        // The look may come after the drag has ended, so up to a second more is watched for the
        // first boarding.
        for (var i = 0; i < 60 && firstBoarding < 0; i++)
        {
            s.Host.Step();
            if (arrivedAt < 0 && v.Transform.Position.Z > s.Cell(1, 2).Z - 0.6f) arrivedAt = s.Host.Time;
            if (firstBoarding < 0 && v.myItems.Count > 0) firstBoarding = s.Host.Time;
        }
        Assert.True(arrivedAt > 0 && firstBoarding > 0);
        // At worst the vehicle just misses a look and waits a full period; one frame is added for
        // the measurement.
        Assert.InRange(firstBoarding - arrivedAt, 0, 0.3 + 1 / 60.0);

        // Each boarding brings one waiting passenger into view until all seven have gone.
        var maxVisible = 0;
        for (var i = 0; i < 120; i++)
        {
            s.Host.Step();
            maxVisible = Math.Max(maxVisible, st.myItems.Count);
            // Three stand in view as long as that many remain, and after that the whole rest: with
            // five gone, both of the last two are visible.
            Assert.True(st.myItems.Count == Math.Min(3, st.myItems.Count + st.itemTypes.Count));
        }
        Assert.Equal(7, v.myItems.Count);
        Assert.Empty(st.myItems);
        Assert.Empty(st.itemTypes);
        Assert.Equal(GameStatus.Win, s.Game.GameStatus);
    }

    [Fact]
    public void A_carried_vehicle_is_filled_first_and_then_its_carrier()
    {
        var b = new LevelSketch(3, 3);
        // The two reds at the head match the carried vehicle and the four blues behind them match
        // the carrier.
        b.Station("s1", 1, 3, R, R, B, B, B, B);
        b.Vehicle("v1", B, 1, 1, AxisLock.Vertical);
        b.Carried("v1", R, 2);
        using var s = BoardSession.Start(b);
        var carrier = s.Vehicle("v1");
        var carried = carrier.secondCollector!;
        Assert.Same(carrier, carried.primaryCollector);
        Assert.Equal(2, s.Level.collectors.Count);

        // Long enough for both sends but not for the last landing, so the carried vehicle is full
        // and not yet complete.
        s.Host.Advance(0.25);
        Assert.Equal(2, carried.myItems.Count);
        Assert.Empty(carrier.myItems);
        // Blue already heads the queue, but the carrier gets nobody until the carried vehicle has
        // completed and the link between the two is cleared.
        Assert.True(s.Host.AdvanceUntil(() => carried.isCompleted, 1));
        Assert.Empty(carrier.myItems);
        Assert.Null(carrier.secondCollector);
        Assert.True(s.Host.AdvanceUntil(() => carrier.isCompleted, 2));
        Assert.All(carrier.myItems, p => Assert.Equal(B, p._type));
        Assert.All(carried.myItems, p => Assert.Equal(R, p._type));
    }

    [Fact]
    public void In_bus_piece_mode_a_passenger_takes_the_next_seat_of_the_first_piece_of_its_colour_with_room()
    {
        var b = new LevelSketch(3, 4);
        b.Station("s1", 1, 4, R, R, R, B, B, R);
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical, length: 3, seats: 6, change: v => v with { Pieces = [new(R, 2), new(B, 2), new(R, 2)] });
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 3));
        var pieces = v._busPieces;
        int PieceOf(ItemBehaviour p) => pieces.FindIndex(x => x._pieceSeats.Contains(p.Transform.Parent!));
        // The third red finds piece 0 full, passes over the blue piece 1 and sits in piece 2. The
        // blues fill piece 1, and the last red takes the other seat of piece 2.
        Assert.Equal(new[] { 0, 0, 2, 1, 1, 2 }, v.myItems.Select(PieceOf));
        Assert.All(pieces, p => Assert.Equal(2, p._pieceItemCount));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(4, false)]
    public void A_completed_vehicle_lifts_drives_off_sideways_and_is_destroyed_four_seconds_later(int col, bool left)
    {
        var b = new LevelSketch(5, 3);
        b.Station("s1", col, 3, R, R, R, R);
        b.Vehicle("v1", R, col, 1, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 2));
        var x0 = v.Transform.Position.X;
        Assert.Equal(left, x0 < -0.2f);
        // On completion the vehicle leaves the level at once, both as a child and in its
        // collectors list, though the object lives on for the drive.
        Assert.Null(v.Transform.Parent);
        Assert.DoesNotContain(v, s.Level.collectors);
        // The lift takes a second and ends at height 6. The extra 0.02 s lets the last frame of
        // the movement pass.
        s.Host.Advance(1.02);
        Assert.Equal(6f, v.Transform.Position.Y, 1);
        s.Host.Advance(1.02);
        Assert.Equal(left ? x0 - 15 : x0 + 15, v.Transform.Position.X, 1);
        // Angles are read from 0 to 360, so a tilt of -9 degrees to the right appears as 351.
        Assert.Equal(left ? 9f : 351f, v.Transform.EulerAngles.Z, 0);
        // These waits add up to 3.94 s, just before the four seconds are over; the next 0.15 s
        // goes past them.
        s.Host.Advance(1.9);
        Assert.False(v.GameObject.IsDestroyed);
        s.Host.Advance(0.15);
        Assert.True(v.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_vehicle_filled_while_held_stays_with_the_pointer_until_it_completes_and_then_lifts_off()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, R, R, R, R);
        b.Vehicle("v1", R, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var v = s.Vehicle("v1");
        var move = v.GetComponent<MoveItem>()!;
        var from = move.points[0].Position;
        var to = s.Cell(1, 1);
        s.Host.PointerDownAtWorld(from);
        s.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            s.Host.PointerMoveToWorld(System.Numerics.Vector3.Lerp(from, to, i / 10f));
            s.Host.Step();
        }
        // All four have been sent, though the last is still on its way. Control is already gone,
        // but the vehicle is not yet complete.
        Assert.True(s.Host.AdvanceUntil(() => v.myItems.Count == 4, 2));
        Assert.False(move.canControl);
        s.Host.PointerUpAtWorld(to);
        s.Host.Step();
        // Releasing the pointer does not clear curItem here; the completion below does.
        Assert.Same(move, InputManager.Instance!.curItem);
        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 1));
        Assert.Null(InputManager.Instance.curItem);
        s.Host.Advance(1.1);
        Assert.Equal(6f, v.Transform.Position.Y, 1);
        Assert.Equal(GameStatus.Win, s.Game.GameStatus);
    }
}

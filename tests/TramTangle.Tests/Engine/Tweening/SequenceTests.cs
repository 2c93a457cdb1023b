/*
 * Exercises tween sequences: how children and callbacks are placed on one timeline, how loops
 * replay it, and who owns a nested tween. Each test creates a temporary headless host, enters it
 * so that new objects and tweens belong to it, builds a sequence, then steps frames of 1/60 s and
 * compares positions and callback logs with values worked out by hand. Build order matters,
 * because Append and Prepend place an item relative to what the sequence already holds.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class SequenceTests
{
    private static Transform NewTransform(string name = "t") => new GameObject(name).Transform;

    [Fact]
    public void Append_join_insert_interval_and_callbacks_run_on_the_timeline()
    {
        // The host is declared before the Enter scope, and using disposes in reverse order, so the
        // scope is left before the host goes away.
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var log = new List<(string what, int frame)>();
        var frame = 0;
        // Reads the captured frame counter when the callback fires, so the log holds the frame on
        // which the timeline reached it.
        void Mark(string what) => log.Add((what, frame));

        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))                 // 0.00 - 0.50
            .Join(t.DOMoveY(2f, 0.25f).SetEase(Ease.Linear))                  // 0.00 - 0.25
            .AppendCallback(() => Mark("a"))                                   // 0.50
            .Append(t.DOMoveX(3f, 0.5f).SetEase(Ease.Linear).OnStart(() => Mark("x2 start"))) // 0.50 - 1.00
            .Insert(0.25f, t.DOMoveZ(1f, 0.25f).SetEase(Ease.Linear))         // 0.25 - 0.50
            .AppendInterval(0.5f)                                              // idle to 1.50
            .AppendCallback(() => Mark("b"))                                   // 1.50
            .InsertCallback(0.1f, () => Mark("early"))
            .OnComplete(() => Mark("done"));
        Assert.Equal(1.5f, seq.Duration, 1e-6f);

        void StepTo(int f)
        {
            // The counter goes up before the step, so callbacks fired inside Step log the number
            // of the frame being run, counted from 1.
            while (frame < f) { frame++; host.Step(); }
        }

        // At 0.25 s the first X move is halfway to 1 and the joined Y move has just ended on 2.
        StepTo(15);
        Assert.Equal(new Vector3(0.5f, 2f, 0f), t.Position, new Vec3Tolerance(1e-4f));
        // At 0.4 s the inserted Z move is 0.15 s into its 0.25 s, which gives 0.6.
        StepTo(24);
        Assert.Equal(0.6f, t.Position.Z, 1e-4f);
        StepTo(45);
        // The second X move read its start (1) when the timeline reached it, so it is halfway to 3.
        Assert.Equal(new Vector3(2f, 2f, 1f), t.Position, new Vec3Tolerance(1e-4f));
        StepTo(90);
        Assert.Equal(new Vector3(3f, 2f, 1f), t.Position);
        // Times turn into frames at 60 per second: 0.1 s is frame 6, 0.5 s is 30 and 1.5 s is 90.
        // Items sharing a time keep the order they were added, so "a" comes before "x2 start", and
        // the sequence's own OnComplete comes last.
        Assert.Equal(new[] { ("early", 6), ("a", 30), ("x2 start", 30), ("b", 90), ("done", 90) }, log);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Each prepend shifts what is already there. After both, the timeline is idle to 0.25 s, moves
    /// Y to 0.5 s and moves X to 1 s.
    /// </summary>
    [Fact]
    public void Prepend_and_prepend_interval_push_the_rest_later()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Prepend(t.DOMoveY(1f, 0.25f).SetEase(Ease.Linear))
            .PrependInterval(0.25f);
        Assert.Equal(1f, seq.Duration, 1e-6f);
        host.Step(15);
        Assert.Equal(Vector3.Zero, t.Position);
        // Frame 23 is 8 frames into the 15-frame Y move, hence 8/15.
        host.Step(8);
        Assert.Equal(new Vector3(0f, 8 / 15f, 0f), t.Position, new Vec3Tolerance(1e-4f));
        host.Step(22);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), t.Position, new Vec3Tolerance(1e-4f));
        host.Step(15);
        Assert.False(seq.IsActive);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.Position);
    }

    [Fact]
    public void One_big_step_fires_every_callback_once_per_pass_in_time_order()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .InsertCallback(0.3f, () => log.Add("c"))
            .InsertCallback(0.1f, () => log.Add("a"))
            .InsertCallback(0.2f, () => log.Add("b"))
            .AppendInterval(0.1f)
            .SetLoops(3);
        // The callback at 0.3 s stretches the empty timeline to 0.3, and the interval is appended
        // after it, giving 0.4.
        Assert.Equal(0.4f, seq.Duration, 1e-6f);
        Time.TimeScale = 60f; // one frame = 1 s of game time
        host.Step();
        // One second covers two full passes of 0.4 s and ends 0.2 s into the third, right on "b".
        // Skipped-over callbacks must still fire, in time order and not in the order they were
        // added.
        Assert.Equal("abcabcab", string.Concat(log));
        host.Step();
        Assert.Equal("abcabcabc", string.Concat(log));
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restart_loops_replay_children_from_their_start_values()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var childCompletes = 0;
        Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => childCompletes++))
            .Append(t.DOMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2);
        // At 0.75 s the first pass has finished X and is halfway through Y.
        host.Step(45);
        Assert.Equal(new Vector3(1f, 0.5f, 0f), t.Position, new Vec3Tolerance(1e-4f));
        host.Step(30);
        // Second pass, a quarter in: the later tween is back on its start too.
        Assert.Equal(new Vector3(0.5f, 0f, 0f), t.Position, new Vec3Tolerance(1e-4f));
        Assert.Equal(1, childCompletes);
        // Frame 120 is 2 s, the end of the second pass. The child's OnComplete has now run once
        // for each pass.
        host.Step(45);
        Assert.Equal(new Vector3(1f, 1f, 0f), t.Position);
        Assert.Equal(2, childCompletes);
    }

    [Fact]
    public void Yoyo_plays_back_with_callbacks_in_reverse_and_ends_on_the_start()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.1f, () => log.Add("a"))
            .InsertCallback(0.4f, () => log.Add("b"))
            .SetLoops(2, LoopType.Yoyo);
        // At 0.75 s the sequence is 0.25 s into the way back. "b" sits at 0.4 s, so it was passed
        // going out and again at 0.6 s coming back, while "a" is not met again until 0.9 s.
        host.Step(45);
        Assert.Equal(0.5f, t.Position.X, 1e-4f);
        Assert.Equal("abb", string.Concat(log));
        host.Step(15);
        Assert.Equal(0f, t.Position.X);
        Assert.Equal("abba", string.Concat(log));
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Once appended, a tween is driven by its sequence: it neither advances by itself nor counts
    /// as a running tween of its own target. Killing the sequence kills the child with it.
    /// </summary>
    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var move = t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        var killedChild = 0;
        move.OnKill(() => killedChild++);
        // The sequence targets the GameObject while the child targets the Transform, which lets
        // the test tell the two DOKill calls apart.
        var seq = Tweens.Sequence().SetDelay(1f).Append(move).SetTarget(t.GameObject);
        Assert.Same(seq, move.Parent);

        host.Step(30);
        Assert.Equal(0f, t.Position.X);                  // not advanced on its own
        Assert.False(Tweens.IsTweening(t));               // only the sequence is top level
        Assert.Equal(0, t.DOKill());
        // Frame 75 is 1.25 s: the 1 s delay plus half of the 0.5 s move.
        host.Step(45);
        Assert.Equal(0.5f, t.Position.X, 1e-4f);
        // Once the sequence has started its timeline is fixed, and Append throws.
        Assert.Throws<InvalidOperationException>(() => seq.Append(t.DOMoveY(1f, 1f)));

        // Counts the sequence alone, not its child, yet the child's OnKill still runs.
        Assert.Equal(1, t.GameObject.DOKill());
        Assert.False(move.IsActive);
        Assert.Equal(1, killedChild);
        host.Step(60);
        Assert.Equal(0.5f, t.Position.X, 1e-4f);
    }

    [Fact]
    public void Nested_sequences_and_complete_reach_the_end()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = NewTransform();
        var calls = 0;
        var inner = Tweens.Sequence()
            .Append(t.DOMoveX(1f, 0.25f))
            .AppendCallback(() => calls++)
            .Append(t.DOMoveY(1f, 0.25f));
        // The inner sequence counts as one 0.5 s item, so the outer lasts 0.5 + 0.5 + 0.5 s.
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).Append(t.DOMoveZ(1f, 0.5f));
        Assert.Equal(1.5f, outer.Duration, 1e-6f);
        // At 0.75 s the inner sequence is 0.25 s in, just where its X move ends and its callback
        // sits.
        host.Step(45);
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(1, calls);
        // Complete jumps through the remaining moves to their end values, but must not repeat the
        // callback that was already passed.
        outer.Complete();
        Assert.Equal(Vector3.One, t.Position);
        Assert.Equal(1, calls);
        Assert.False(outer.IsActive);
    }

    /// <summary>
    /// A sequence's own ease bends its whole time axis, on top of each child's ease. With InQuad,
    /// half the time maps to 0.25 of the timeline, so a linear child stands at 0.25.
    /// </summary>
    [Fact]
    public void Sequence_eases_linearly_by_default_and_can_ease_its_whole_timeline()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var plain = NewTransform("plain");
        var eased = NewTransform("eased");
        var a = Tweens.Sequence().Append(plain.DOMoveX(1f, 1f).SetEase(Ease.Linear));
        Tweens.Sequence().Append(eased.DOMoveX(1f, 1f).SetEase(Ease.Linear)).SetEase(Ease.InQuad);
        Assert.Equal(Ease.Linear, a.Ease);
        host.Step(30);
        Assert.Equal(0.5f, plain.Position.X, 1e-4f);
        Assert.Equal(0.25f, eased.Position.X, 1e-4f);
        host.Step(30);
        Assert.Equal(1f, eased.Position.X);
    }

    private sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Compares by straight-line distance, so the error of the three axes together must stay
        /// within the tolerance, and a distance equal to it still passes.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors that count as equal here can differ in their bits, so a hash of the
        /// components would break the rule that equal values share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}

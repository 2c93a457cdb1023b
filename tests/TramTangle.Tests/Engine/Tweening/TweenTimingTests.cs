/*
 * Checks when tweens start, advance and finish, and which clock they follow. Each test enters a
 * temporary headless host and steps frames of 1/60 s, so a 0.5 s tween must still be running after
 * frame 29 and be done on frame 30. Several tests step to the frame before the end and then one
 * more, to catch finishing early as well as late. Two small components, Mover and Waiter, cover
 * tweens made inside a running frame and routines that wait for one.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class TweenTimingTests
{
    /// <summary>
    /// Starts its tween from within Update, so the tween is born in the middle of a frame and not
    /// before it.
    /// </summary>
    private sealed class Mover : Component
    {
        public Tween? Made;
        public int MadeOnFrame = -1;
        protected internal override void Update()
        {
            // Update runs each frame, so without this check a new tween would be made every time.
            if (Made != null) return;
            Made = Transform.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
            MadeOnFrame = EngineContext.Current.Time.FrameCount;
        }
    }

    [Fact]
    public void Linear_move_is_halfway_at_half_time_and_exact_at_the_end_with_one_completion()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var completes = 0;
        var tween = t.DOMove(new Vector3(2, 4, -6), 0.5f).SetEase(Ease.Linear).OnComplete(() => completes++);

        // Half of the 30 frames, so each axis stands at half its target.
        host.Step(15);
        Assert.Equal(1f, t.Position.X, 1e-4f);
        Assert.Equal(2f, t.Position.Y, 1e-4f);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.25f, tween.Elapsed, 1e-4f);

        host.Step(14);
        Assert.Equal(0, completes);
        // One frame short of the end, the target must not be reached yet.
        Assert.NotEqual(new Vector3(2, 4, -6), t.Position);

        host.Step();
        // Compared without tolerance: the last frame must apply the exact end value, not one close
        // to it.
        Assert.Equal(new Vector3(2, 4, -6), t.Position);
        Assert.Equal(1, completes);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);

        // Moves the object away after completion. A finished tween that still wrote to it would
        // pull it back.
        t.Position = Vector3.Zero;
        host.Step(10);
        Assert.Equal(1, completes);
        Assert.Equal(Vector3.Zero, t.Position);
    }

    [Fact]
    public void Default_ease_is_out_quad_and_can_be_changed_per_host()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var a = new GameObject("a").Transform;
        a.DOMoveX(1f, 0.5f);
        host.Step(15);
        // OutQuad at half time is 1 - 0.5² = 0.75, while InQuad below gives 0.25, so the position
        // tells which ease was used.
        Assert.Equal(0.75f, a.Position.X, 1e-4f);

        // Set before the second tween is made. The setting belongs to this host's tween manager,
        // so the fresh host below still has OutQuad.
        host.Context.Tweens.DefaultEase = Ease.InQuad;
        var b = new GameObject("b").Transform;
        b.DOMoveX(1f, 0.5f);
        host.Step(15);
        Assert.Equal(0.25f, b.Position.X, 1e-4f);
        using var fresh = HeadlessHost.CreateTemporary();
        Assert.Equal(Ease.OutQuad, fresh.Context.Tweens.DefaultEase);
    }

    [Fact]
    public void Delay_comes_first_and_the_start_value_is_read_when_the_tween_starts()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var started = 0;
        var tween = t.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f).OnStart(() => started++);

        // Frame 10 lies inside the 15-frame delay, so nothing has been written yet.
        host.Step(10);
        Assert.Equal(0f, t.Position.X);
        Assert.False(tween.IsStarted);
        t.Position = new Vector3(4, 0, 0); // moved during the delay: the tween must start from here

        // The delay ends on frame 15, and the tween takes x = 4 as its start value.
        host.Step(5);
        Assert.Equal(1, started);
        Assert.Equal(4f, t.Position.X, 1e-4f);
        // Halfway from 4 to 10 is 7. A start value read at creation would have given 5.
        host.Step(15);
        Assert.Equal(7f, t.Position.X, 1e-4f);
        host.Step(14);
        // 29 frames into the move, 44 in total: the delay is added to the duration and takes
        // nothing from it.
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(10f, t.Position.X);
        Assert.False(tween.IsActive);
        Assert.Equal(1, started);
    }

    /// <summary>
    /// Making the tween changes nothing by itself. Even with no duration it waits for the next
    /// update, then applies the value and completes in that same frame.
    /// </summary>
    [Fact]
    public void Zero_duration_applies_the_end_value_on_the_first_update()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var completes = 0;
        t.DOScale(3f, 0f).OnComplete(() => completes++);
        Assert.Equal(Vector3.One, t.LocalScale);
        host.Step();
        Assert.Equal(new Vector3(3), t.LocalScale);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Tween_made_during_a_frame_first_moves_on_the_next_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var mover = new GameObject("m").AddComponent<Mover>();
        // Update makes the tween during this step, and it must not receive any of the frame's
        // time. Its 30 frames count from the next step.
        host.Step();
        Assert.NotNull(mover.Made);
        Assert.Equal(0f, mover.Transform.Position.X);
        Assert.False(mover.Made!.IsStarted);
        host.Step(15);
        Assert.Equal(0.5f, mover.Transform.Position.X, 1e-4f);
        host.Step(14);
        Assert.True(mover.Made.IsActive);
        host.Step();
        Assert.Equal(1f, mover.Transform.Position.X);
        Assert.False(mover.Made.IsActive);
    }

    [Fact]
    public void Callbacks_run_in_order_and_on_complete_sees_the_end_value()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var log = new List<string>();
        var updates = 0;
        // Starts at -1, a value the move never takes, so a callback that did not run cannot pass
        // for one that did.
        float xAtComplete = -1;
        t.DOMoveX(2f, 0.1f)
            .OnStart(() => log.Add("start"))
            .OnUpdate(() => updates++)
            .OnComplete(() => { log.Add("complete"); xAtComplete = t.Position.X; })
            .OnKill(() => log.Add("kill"));
        // The move needs 6 frames and the other 4 show that callbacks stop with it. The last frame
        // counts as an update too, hence 6, and OnKill also follows a normal completion.
        host.Step(10);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        Assert.Equal(6, updates);
        Assert.Equal(2f, xAtComplete);
    }

    [Fact]
    public void Unscaled_tween_runs_while_time_is_stopped_and_a_scaled_one_waits()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var scaled = new GameObject("s").Transform;
        var unscaled = new GameObject("u").Transform;
        scaled.DOMoveX(1f, 0.5f);
        // SetUpdate(true) puts this tween on unscaled time, so a time scale of 0 does not hold it.
        var u = unscaled.DOMoveX(1f, 0.5f).SetUpdate(true).SetEase(Ease.Linear);
        Time.TimeScale = 0;

        host.Step(15);
        Assert.Equal(0.5f, unscaled.Position.X, 1e-4f);
        host.Step(15);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.False(u.IsActive);
        Assert.Equal(0f, scaled.Position.X);

        // At double speed 15 frames give 0.5 s of game time. The scaled tween ends exactly then,
        // as it gained nothing while time stood still.
        Time.TimeScale = 2;
        host.Step(15);
        Assert.Equal(1f, scaled.Position.X);
    }

    [Fact]
    public void Pause_holds_the_tween_and_play_resumes_it()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var tween = t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear);
        host.Step(6);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        var held = t.Position.X;
        // Longer than the whole tween, so time passed while paused would show as a jump on
        // resuming.
        host.Step(30);
        Assert.Equal(held, t.Position.X);
        tween.Play();
        // 6 frames before the pause and 23 after make 29, and the next one finishes the move. The
        // 30 paused frames do not count.
        host.Step(23);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.Equal(1f, t.Position.X);
    }

    [Fact]
    public void Plain_values_delayed_calls_and_virtual_tweens()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var value = 2f;
        var v3 = Vector3.Zero;
        var seen = new List<float>();
        var calls = 0;
        Tweens.To(() => value, x => value = x, 6f, 0.5f).SetEase(Ease.Linear);
        Tweens.To(() => v3, x => v3 = x, new Vector3(1, 2, 3), 0.5f);
        // Reports a value on each of its 6 frames. The first is already one frame in, 10 + 10/6,
        // so the start value 10 is not reported by itself.
        Tweens.Virtual(10f, 20f, 0.1f, seen.Add).SetEase(Ease.Linear);
        Tweens.DelayedCall(0.5f, () => calls++);

        host.Step(15);
        Assert.Equal(4f, value, 1e-4f);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(6, seen.Count);
        Assert.Equal(10f + 10f / 6f, seen[0], 1e-3f);
        // Frame 29 is too early for the delayed call, and frame 30 is exactly 0.5 s.
        host.Step(14);
        Assert.Equal(0, calls);
        host.Step();
        Assert.Equal(1, calls);
        Assert.Equal(6f, value);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        // A delayed call is a single shot and must not come round again.
        host.Step(30);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Routine_can_wait_for_a_tween_to_finish()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("w");
        var waiter = go.AddComponent<Waiter>();
        host.Step();
        Assert.False(waiter.Done);
        // The 0.3 s move takes 18 frames, so 30 leave room for the routine to resume after it.
        host.Step(30);
        Assert.True(waiter.Done);
        Assert.Equal(1f, go.Transform.Position.X);
    }

    /// <summary>
    /// Done is set after the yield, so it stays false for as long as the routine is held by the
    /// tween.
    /// </summary>
    private sealed class Waiter : Component
    {
        public bool Done;
        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            yield return Transform.DOMoveX(1f, 0.3f).WaitForCompletion();
            Done = true;
        }
    }

    /// <summary>
    /// A failing OnUpdate must not stop the move or flood the log. The callback throws on each
    /// update, yet one error is logged, the end value is reached and OnComplete runs once.
    /// </summary>
    [Fact]
    public void An_update_callback_that_throws_every_frame_is_logged_once_and_the_tween_still_completes()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Registered before any frame runs, as the callback already fails on the first update.
        host.ExpectError("Tween OnUpdate callback failed");
        var t = new GameObject("t").Transform;
        var completes = 0;
        t.DOMoveX(1f, 0.5f).OnUpdate(() => throw new InvalidOperationException("update broke")).OnComplete(() => completes++);

        host.Advance(1);

        Assert.Equal(1, completes);
        // The 5 is a number of decimal places here, not a tolerance as in the other float checks.
        Assert.Equal(1f, t.Position.X, 5);
        Assert.Single(host.Context.Log.Lines, l => l.Level == TramTangle.Engine.Logging.LogLevel.Error);
    }
}

/*
 * Checks how coroutines and timed calls on a component advance with the host's frames. Local
 * iterator functions record a frame number, a tick or a log word as they pass their yields, and
 * the tests step the host and compare those records. StartCoroutine itself runs the body up to its
 * first yield, so a record can exist before a frame has run. The later tests cover stopping,
 * refusal and failure.
 */
using System.Collections;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TramTangle.Tests.Engine.Core;

public class RoutineTests
{
    /// <summary>
    /// A bare component, needed because coroutines and delayed calls are started on one.
    /// </summary>
    private sealed class Runner : Component { }

    private static Runner NewRunner() => new GameObject("runner").AddComponent<Runner>();

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_resumes_one_frame_later()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        var steps = new List<int>();
        IEnumerator Body()
        {
            steps.Add(host.Context.Time.FrameCount);
            yield return null;
            steps.Add(host.Context.Time.FrameCount);
            yield return null;
            steps.Add(host.Context.Time.FrameCount);
        }
        r.StartCoroutine(Body());
        Assert.Equal(new[] { 0 }, steps);
        host.Step(2);
        Assert.Equal(new[] { 0, 0, 1 }, steps); // started between frames: the next frame is frame 0
    }

    [Theory]
    [InlineData(0.1, 6)]   // 0.1 s = 6 frames of 1/60 s, despite float sums falling just short
    [InlineData(0.3, 18)]
    [InlineData(1.0, 60)]
    [InlineData(2.0, 120)]
    public void Wait_for_seconds_resumes_on_the_frame_the_time_is_reached(double seconds, int frames)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        // -1 means not resumed yet, since 0 is a real frame number. Checking one step early and
        // then on the step itself catches a wait that ends too soon as well as one that ends too
        // late.
        var resumedAt = -1;
        IEnumerator Body()
        {
            yield return new WaitForSeconds((float)seconds);
            resumedAt = host.Context.Time.FrameCount;
        }
        r.StartCoroutine(Body());
        host.Step(frames - 1);
        Assert.Equal(-1, resumedAt);
        host.Step();
        Assert.Equal(frames - 1, resumedAt); // frame numbers count from 0
    }

    [Fact]
    public void Scaled_waits_stop_with_time_scale_zero_but_unscaled_waits_do_not()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        bool scaled = false, unscaled = false;
        IEnumerator S() { yield return new WaitForSeconds(0.5f); scaled = true; }
        IEnumerator U() { yield return new WaitForSecondsRealtime(0.5f); unscaled = true; }
        r.StartCoroutine(S());
        r.StartCoroutine(U());
        Time.TimeScale = 0;
        // At scale zero frames still run and real time passes, so the real-time wait ends while
        // the scaled one keeps its whole 0.5 s. The 0.5 s advance after the scale returns to 1
        // therefore just suffices.
        host.Advance(1);
        Assert.True(unscaled);
        Assert.False(scaled);
        Time.TimeScale = 1;
        host.Advance(0.5);
        Assert.True(scaled);
    }

    [Fact]
    public void Wait_until_nested_routines_end_of_frame_and_fixed_step()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        var log = new List<string>();
        var flag = false;
        IEnumerator Child()
        {
            log.Add("child-start");
            yield return new WaitForSeconds(0.2f);
            log.Add("child-end");
        }
        IEnumerator Parent()
        {
            yield return new WaitUntil(() => flag);
            log.Add("flag");
            // Yielding an iterator runs it as a nested routine: it starts in the same frame, and
            // Parent goes on only once it has ended.
            yield return Child();
            log.Add("after-child");
            yield return WaitForFixedUpdate.Instance;
            log.Add(host.Context.Time.InFixedStep ? "in-fixed" : "not-fixed");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end-of-frame");
        }
        r.StartCoroutine(Parent());
        host.Advance(0.5);
        Assert.Empty(log);
        flag = true;
        host.Step();
        Assert.Equal(new[] { "flag", "child-start" }, log);
        host.Advance(0.2);
        // Slack for the last two waits: one frame of 1/60 s may hold no fixed step, but two
        // together last 0.033 s and must hold one.
        host.Step(3);
        Assert.Equal(new[] { "flag", "child-start", "child-end", "after-child", "in-fixed", "end-of-frame" }, log);
    }

    [Fact]
    public void Stopping_one_routine_all_routines_and_the_object_going_inactive_or_away_ends_them()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        var ticks = new int[4];
        IEnumerator Tick(int i) { while (true) { ticks[i]++; yield return null; } }
        var first = r.StartCoroutine(Tick(0));
        r.StartCoroutine(Tick(1));
        host.Step();
        r.StopCoroutine(first);
        host.Step();
        // Both ticked once at the start and once in the first frame; only the second was left for
        // the next frame, giving 2 and 3.
        Assert.Equal(new[] { 2, 3 }, ticks[..2]);
        r.StopAllCoroutines();
        host.Step();
        Assert.Equal(3, ticks[1]);

        var other = new GameObject("other").AddComponent<Runner>();
        other.StartCoroutine(Tick(2));
        other.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(1, ticks[2]);
        other.GameObject.SetActive(true);
        host.Step();
        Assert.Equal(1, ticks[2]); // deactivation ended it for good

        var doomed = new GameObject("doomed").AddComponent<Runner>();
        doomed.StartCoroutine(Tick(3));
        Objects.Destroy(doomed.GameObject);
        host.Step(3);
        Assert.Equal(2, ticks[3]); // ran in the frame it was destroyed, then never again
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_is_refused_with_a_log_line()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        r.GameObject.SetActive(false);
        IEnumerator Body() { yield break; }
        // Refusal shows as a null handle and not as an exception, so a caller that keeps the
        // handle must allow for null.
        Assert.Null(r.StartCoroutine(Body()));
        Assert.True(host.Context.Log.Contains("inactive"));
    }

    [Fact]
    public void Delayed_and_repeating_calls_fire_on_time_and_cancel()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var r = NewRunner();
        var once = 0;
        var repeat = new List<int>();
        void Once() => once++;
        void Repeat() => repeat.Add(host.Context.Time.FrameCount);
        r.Invoke(Once, 0.5f);
        // First the delay, then the interval: due at 0.1, 0.35 and 0.6 s. With frames numbered
        // from 0, 0.1 s is the sixth frame, number 5, and 0.35 s the twenty-first, number 20; 0.6
        // s is not reached before the cancel.
        r.InvokeRepeating(Repeat, 0.1f, 0.25f);
        host.Advance(0.48);
        Assert.Equal(0, once);
        host.Advance(0.05);
        Assert.Equal(1, once);
        Assert.Equal(new[] { 5, 20 }, repeat); // 0.1 s and 0.35 s
        // Each mention of Repeat makes a new delegate, so the pending call has to be matched by
        // method and target, not by reference.
        Assert.True(r.IsInvoking(Repeat));
        r.CancelInvoke(Repeat);
        host.Advance(1);
        Assert.Equal(2, repeat.Count);
        Assert.False(r.IsInvoking());
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ended_without_stopping_the_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("Routine on 'runner' failed");
        var r = NewRunner();
        var after = 0;
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("boom"); }
        IEnumerator Good() { while (true) { after++; yield return null; } }
        r.StartCoroutine(Bad());
        r.StartCoroutine(Good());
        host.Step(2);
        // One tick at the start and one in each of two frames; 3 shows that the frame in which Bad
        // throws still gave Good its turn.
        Assert.Equal(3, after);
        Assert.True(host.Context.Log.Contains("boom"));
    }

    [Fact]
    public void A_repeating_call_that_throws_every_time_is_logged_once_with_its_path_and_keeps_its_schedule()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("'Board/runner'");
        var r = new GameObject("runner", new GameObject("Board").Transform).AddComponent<Runner>();
        var good = 0;
        r.InvokeRepeating(() => throw new InvalidOperationException("tick broke"), 0.1f, 0.1f);
        r.InvokeRepeating(() => good++, 0.1f, 0.1f);
        // Due at 0.1, 0.2 and so on up to 1.0 s, ten times; the extra 0.05 s keeps rounding at the
        // last one from mattering. The failing call has the same schedule, yet leaves a single
        // error line.
        host.Advance(1.05);
        Assert.Equal(10, good);
        var line = Assert.Single(host.Context.Log.Lines, l => l.Level == TramTangle.Engine.Logging.LogLevel.Error);
        Assert.Contains("tick broke", line.Text);
    }
}

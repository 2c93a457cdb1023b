/*
 * Checks how looping tweens repeat, where they stop and how they treat time that does not divide
 * evenly into frames. Each test enters a temporary headless host, starts an x move on a fresh
 * object and steps a known number of 1/60 s frames, so the expected position and loop count can be
 * worked out by hand. Delay, completion callbacks and the ease apply as for a single pass, except
 * that OnComplete waits for the last one.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class TweenLoopTests
{
    // A 0.5 s linear move of x from 0 to 1, sampled after the given number of 1/60 s frames.
    [Theory]
    [InlineData(LoopType.Restart, 3, 45, 0.5f, true)]   // second pass, halfway
    [InlineData(LoopType.Restart, 3, 90, 1f, false)]    // done at 1.5 s, on the end value
    [InlineData(LoopType.Yoyo, 2, 45, 0.5f, true)]      // coming back, halfway
    [InlineData(LoopType.Yoyo, 2, 60, 0f, false)]       // an even count ends on the start
    [InlineData(LoopType.Yoyo, 3, 90, 1f, false)]       // an odd count ends on the end
    [InlineData(LoopType.Incremental, 3, 75, 2.5f, true)]
    [InlineData(LoopType.Incremental, 3, 90, 3f, false)]
    public void Finite_loops_land_where_expected(LoopType type, int loops, int frames, float x, bool stillActive)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var completes = 0;
        var tween = t.DOMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completes++);
        // One pass is 30 frames. Incremental at frame 75 has two passes behind it and is halfway
        // through the third, and as each pass starts where the last ended, x is 2.5.
        host.Step(frames);
        Assert.Equal(x, t.Position.X, 1e-4f);
        Assert.Equal(stillActive, tween.IsActive);
        Assert.Equal(stillActive ? 0 : 1, completes);
        // Enough extra frames to finish the cases still running, and to show that those already
        // done do not complete a second time.
        host.Step(60);
        Assert.Equal(1, completes);
        Assert.Equal(loops, tween.CompletedLoops);
    }

    /// <summary>
    /// Three passes of 0.5 s are 90 frames. Rounding in the summed frame times must not end the
    /// tween at frame 89 or hold it past frame 90.
    /// </summary>
    [Fact]
    public void Restart_loops_finish_one_frame_late_at_most_and_not_early()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var tween = t.DOMoveX(1f, 0.5f).SetLoops(3);
        host.Step(89);
        Assert.True(tween.IsActive);
        host.Step();
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Endless_loops_keep_going_and_carry_leftover_time_into_the_next_pass()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var completes = 0;
        // 0.11 s is 6.6 frames: dropping the leftover at each wrap would make every pass 7 frames.
        var tween = t.DOMoveX(1f, 0.11f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        host.Step(600);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0, completes);
        // 600 frames are 10 s, and 10 / 0.11 is 90.9, so 90 passes are complete. With 7-frame
        // passes there would be just 85.
        Assert.Equal(90, tween.CompletedLoops);
        // The 0.1 s left after 90 passes puts x at about 0.909.
        Assert.Equal((10.0 - 90 * 0.11) / 0.11, t.Position.X, 1e-3);

        // An endless tween has no last pass, so Complete puts it on the end value of a pass and
        // runs OnComplete.
        tween.Complete();
        Assert.Equal(1f, t.Position.X);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Delay_comes_once_before_the_first_pass_only()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var tween = t.DOMoveX(1f, 0.25f).SetEase(Ease.Linear).SetDelay(0.5f).SetLoops(2);
        host.Step(29);
        Assert.False(tween.IsStarted);
        // Frame 30 is the end of the 0.5 s delay: the tween starts here, with no time yet spent on
        // the move.
        host.Step();
        Assert.True(tween.IsStarted);
        Assert.Equal(0f, t.Position.X, 1e-4f);
        // 15 frames finish the first pass and 8 go into the second. Had the delay been repeated, x
        // would not be at 8/15.
        host.Step(15 + 8);
        Assert.Equal(8 / 15f, t.Position.X, 1e-4f);
        host.Step(7);
        Assert.False(tween.IsActive);
        Assert.Equal(1f, t.Position.X);
    }
}

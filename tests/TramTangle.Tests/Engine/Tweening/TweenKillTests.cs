/*
 * Covers the ways a tween ends early: killed by a call, with or without jumping to its end, or
 * stopped because its target was destroyed. An explicit kill runs OnKill, and with complete set it
 * also applies the end value and runs OnComplete. Destruction ends the tween without either
 * callback and without logging an error. Each test then steps further frames to show that nothing
 * stirs afterwards.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class TweenKillTests
{
    /// <summary>
    /// Selects which kill call the theory makes, so one set of checks covers them.
    /// </summary>
    public enum KillWay { TransformDOKill, TweensKill, TweenKill, KillAll }

    [Theory]
    [InlineData(KillWay.TransformDOKill, false)]
    [InlineData(KillWay.TransformDOKill, true)]
    [InlineData(KillWay.TweensKill, false)]
    [InlineData(KillWay.TweensKill, true)]
    [InlineData(KillWay.TweenKill, false)]
    [InlineData(KillWay.TweenKill, true)]
    [InlineData(KillWay.KillAll, true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(KillWay way, bool complete)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var t = new GameObject("t").Transform;
        var other = new GameObject("other").Transform;
        int completes = 0, kills = 0;
        var move = t.DOMove(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completes++).OnKill(() => kills++);
        var scale = t.DOScale(2f, 1f);
        // Runs on another target, to show that killing by target or by tween leaves it alone while
        // KillAll takes it too.
        var bystander = other.DOMoveX(1f, 1f);
        // A quarter of the 1 s linear move, so x is 1 of 4 when the kill comes.
        host.Step(15);
        Assert.True(Tweens.IsTweening(t));

        switch (way)
        {
            // The count returned is the number of tweens killed: move and scale for this target,
            // and 3 for KillAll, which includes the bystander.
            case KillWay.TransformDOKill: Assert.Equal(2, t.DOKill(complete)); break;
            case KillWay.TweensKill: Assert.Equal(2, Tweens.Kill(t, complete)); break;
            case KillWay.TweenKill: move.Kill(complete); scale.Kill(complete); break;
            case KillWay.KillAll: Assert.Equal(3, Tweens.KillAll(complete)); break;
        }

        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.False(Tweens.IsTweening(t));
        Assert.Equal(complete ? 1 : 0, completes);
        // OnKill runs exactly once whether or not the tween was completed first.
        Assert.Equal(1, kills);
        Assert.Equal(complete ? 4f : 1f, t.Position.X, 1e-4f);
        Assert.Equal(complete ? new Vector3(2) : t.LocalScale, t.LocalScale);
        Assert.Equal(way != KillWay.KillAll, bystander.IsActive);

        // A further second would carry a surviving tween on, so an unchanged x and unchanged
        // counts show that it is really gone.
        var x = t.Position.X;
        host.Step(60);
        Assert.Equal(x, t.Position.X);
        Assert.Equal(complete ? 1 : 0, completes);
        Assert.Equal(1, kills);
    }

    [Fact]
    public void Destroyed_targets_stop_silently()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("doomed");
        var shape = go.AddComponent<ShapeRenderer>();
        var survivor = new GameObject("survivor").AddComponent<ShapeRenderer>();
        // One counter for update, complete and kill callbacks alike, so any stray call shows up in
        // the total.
        var callbacks = 0;
        var move = go.Transform.DOMoveX(1f, 1f).OnUpdate(() => callbacks++).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        var fade = shape.DOFade(0f, 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        // Still in its delay when the target is destroyed at frame 11, so a tween that has not
        // begun must be dropped as well.
        var ownFade = survivor.DOFade(0f, 1f).SetDelay(0.5f);
        var lonelyShape = survivor.DOColor(Color.Red, 1f);
        host.Step(10);
        var updatesSoFar = callbacks;

        Objects.Destroy(go);
        // Here just the component is destroyed and its GameObject stays, whereas the line above
        // destroys a whole object.
        Objects.Destroy(survivor);
        host.Step();      // destroyed at the end of this frame
        // Runs past the 1 s the move and fade would have needed, so a late OnComplete would be
        // caught.
        host.Step(70);

        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(ownFade.IsActive);
        Assert.False(lonelyShape.IsActive);
        Assert.False(move.IsComplete);
        Assert.Equal(updatesSoFar + 1, callbacks); // the one update of the frame it was destroyed in
        Assert.Equal(0, host.Context.Tweens.ActiveCount);
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// A dead child must not end the sequence or shorten it. The kept move still needs its full 60
    /// frames: 59/60 after frame 59, then exactly 1.
    /// </summary>
    [Fact]
    public void Destroyed_target_inside_a_sequence_is_skipped_while_the_rest_plays_on()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var doomed = new GameObject("doomed").Transform;
        var kept = new GameObject("kept").Transform;
        var seq = Tweens.Sequence()
            .Append(doomed.DOMoveX(1f, 0.5f))
            .Join(kept.DOMoveX(1f, 1f).SetEase(Ease.Linear));
        host.Step(6);
        Objects.DestroyImmediate(doomed.GameObject);
        host.Step(53);
        Assert.True(seq.IsActive);
        Assert.Equal(59 / 60f, kept.Position.X, 1e-4f);
        host.Step();
        Assert.Equal(1f, kept.Position.X);
        Assert.False(seq.IsActive);
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

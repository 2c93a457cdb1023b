/*
 * Checks that running tweens put no load on the garbage collector. It starts endless tweens of
 * many kinds, steps the host until first-use allocations are over, then drives the tween manager
 * directly and measures the bytes allocated.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Tests.Engine.Tweening;

public class TweenAllocationTests
{
    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var host = HeadlessHost.CreateTemporary();
        var ticks = 0;
        var value = 0f;
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("g" + i);
            var shape = go.AddComponent<ShapeRenderer>();
            go.Transform.DOMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => ticks++);
            go.Transform.DORotate(new Vector3(0, 90, 0), 0.9f).SetLoops(-1);
            shape.DOColor(Color.Red, 0.4f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.DOShakePosition(0.5f, 0.2f).SetLoops(-1);
            go.Transform.DOJump(Vector3.One, 1f, 2, 0.6f).SetLoops(-1);
        }
        Tweens.To(() => value, v => value = v, 5f, 0.3f).SetLoops(-1, LoopType.Incremental);
        Tweens.Sequence()
            .Append(new GameObject("s").Transform.DOMoveX(2f, 0.2f))
            .AppendCallback(() => ticks++)
            .InsertCallback(0.1f, () => ticks++)
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);

        // Two seconds outlast the longest pass, 0.9 s, so each loop has wrapped at least once
        // before measuring.
        host.Step(120); // warm every path up, including loop wraps
        var manager = host.Context.Tweens;
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Update is called on the manager itself, which keeps the rest of the host's frame out of
        // the measurement.
        for (var i = 0; i < 300; i++) manager.Update(1f / 60f, 1f / 60f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the tweens really ran, since a manager doing nothing would also allocate
        // nothing.
        Assert.True(ticks > 300 * 20);
        // 20 objects with 5 tweens each, plus the value tween and the sequence. The sequence's
        // child is not counted.
        Assert.Equal(102, manager.ActiveCount);
    }
}

/*
 * Measures a host step whose load is tweens that loop without end, so the amount of work does not
 * run out during a run. Setup starts five tweens on each of 20 objects, plus one on a plain number
 * and one sequence, and OneFrame steps the same host onwards.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Benchmarks;

/// <summary>One tween update over about a hundred looping tweens of every kind (target: no allocation).</summary>
[MemoryDiagnoser]
public class TweenFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Captured by the lambdas below and so shared: the number tween writes it and the
        // sequence's callback adds 1 to it.
        var value = 0f;
        for (var i = 0; i < 20; i++)
        {
            var go = new GameObject("g" + i);
            var shape = go.AddComponent<ShapeRenderer>();
            go.Transform.DOMove(new Vector3(i, 1, 0), 0.7f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.DORotate(new Vector3(0, 90, 0), 0.9f).SetLoops(-1);
            shape.DOColor(Color.Red, 0.4f).SetLoops(-1, LoopType.Yoyo);
            go.Transform.DOShakePosition(0.5f, 0.2f).SetLoops(-1);
            go.Transform.DOJump(Vector3.One, 1f, 2, 0.6f).SetLoops(-1);
        }
        Tweens.To(() => value, v => value = v, 5f, 0.3f).SetLoops(-1, LoopType.Incremental);
        Tweens.Sequence()
            .Append(new GameObject("s").Transform.DOMoveX(2f, 0.2f))
            .AppendCallback(() => value++)
            .AppendInterval(0.1f)
            .SetLoops(-1, LoopType.Yoyo);
        // At 60 frames a second this is 2 s, longer than the 1.4 s the slowest yoyo takes there
        // and back.
        host.Step(120); // every path warm, loop wraps included
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

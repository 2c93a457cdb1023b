/*
 * Measures one host step with physics, shape renderers and tweens live in the same scene. Setup
 * builds the scene once inside the entered host and runs it warm, and OneFrame then steps that
 * same host. Nothing is reset between calls, so the driver's phase and the looping tweens carry on
 * from one measured frame to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Benchmarks;

/// <summary>
/// One headless frame of a board-sized scene: 100 cells, 12 resting vehicles, one vehicle driven
/// by velocity towards a moving target every fixed step, and a looping tween on every vehicle's look.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private HeadlessHost host = null!;
    private Driver driver = null!;

    private sealed class Driver : Component
    {
        public Rigidbody Body = null!;
        /// <summary>
        /// Angle in radians, advanced by 0.02 each fixed step, so one full sweep takes about 314
        /// steps.
        /// </summary>
        public float Phase;

        protected override void FixedUpdate()
        {
            Phase += 0.02f;
            var target = new Vector3(MathF.Sin(Phase) * 3f, 0, 0);
            var v = (target - Transform.Position) * 30f;
            // The mover stands at z = -3 and the target at z = 0; left in, that gap would give 90
            // on Z and use up nearly all of the cap below.
            v.Y = 0;
            v.Z = 0;
            // The cap takes effect when the target is more than 1 unit away, since 1 * 30 = 30.
            if (v.Length() > 30f) v = Vector3.Normalize(v) * 30f;
            Body.Velocity = v;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = new Vector3(0, 20, 0);
        cam.Transform.EulerAngles = new Vector3(90, 0, 0);
        cam.AddComponent<Camera>();

        for (var x = 0; x < 10; x++)
            for (var z = 0; z < 10; z++)
            {
                var cell = new GameObject($"cell{x}_{z}");
                cell.Transform.Position = new Vector3(x - 4.5f, -0.5f, z - 4.5f);
                cell.AddComponent<BoxCollider>().Size = new Vector3(1, 0.2f, 1);
                cell.AddComponent<ShapeRenderer>().Shape = ShapeKind.Plane;
            }
        for (var i = 0; i < 12; i++)
        {
            var bus = new GameObject($"bus{i}");
            // Integer division makes three rows of four: x runs from -4.5 to 4.5 and z is 2, 3.5
            // or 5, clear of the mover's lane at z = -3.
            bus.Transform.Position = new Vector3(-4.5f + i % 4 * 3, 0, 2 + i / 4 * 1.5f);
            bus.AddComponent<Rigidbody>().IsKinematic = true;
            bus.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.5f, 1.9f);
            // Looks animate on a child, as the game's vehicles do: the body's collider stays put.
            var look = new GameObject("look", bus.Transform);
            look.AddComponent<ShapeRenderer>().Shape = ShapeKind.RoundedBox;
            look.Transform.DOScale(1.05f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        var mover = new GameObject("mover");
        mover.Transform.Position = new Vector3(0, 0, -3);
        var body = mover.AddComponent<Rigidbody>();
        body.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        mover.AddComponent<BoxCollider>().Size = new Vector3(1.9f, 0.5f, 0.9f);
        driver = mover.AddComponent<Driver>();
        // FixedUpdate writes to Body, so it must be set before the host first advances.
        driver.Body = body;
        host.Advance(1); // warm every path once
    }

    [Benchmark]
    public void OneFrame() => host.Step();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using static TramTangle.Tests.Engine.Physics.PhysicsScene;

namespace TramTangle.Tests.Engine.Physics;

public class RestingWorldTests
{
    // Moves along x only: y, z and every turn frozen.
    private const RigidbodyConstraints XOnly = RigidbodyConstraints.FreezeAll & ~RigidbodyConstraints.FreezePositionX;

    /// <summary>Drives its body toward a target once told to, by setting the velocity every fixed step.</summary>
    private sealed class Dragger : Component
    {
        public Vector3? Target;

        protected internal override void FixedUpdate()
        {
            if (Target is not { } target) return;
            var delta = target - Transform.Position;
            delta.Y = 0;
            var v = delta / Time.DeltaTime;
            if (v.Length() > 12f) v = Vector3.Normalize(v) * 12f;
            GetComponent<Rigidbody>()!.Velocity = v;
        }
    }

    private sealed record Run(Vector3 Position, Vector3 Velocity, int RestingSteps, int RestingWhileDragged);

    /// <summary>A dynamic mover (offset from its body's origin, so a step re-rounds it) and a kinematic
    /// block: rests for restSeconds, then is dragged into the block for dragSeconds.</summary>
    private static Run Play(float restSeconds, float dragSeconds)
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var mover = Box("Mover", new Vector3(0.3f, 0.5f, 0.25f));
        mover.Center = new Vector3(0.1f, 0, 0.05f);
        Body(mover, kinematic: false, XOnly);
        var drag = mover.GameObject.AddComponent<Dragger>();
        var blocker = Box("Blocker", new Vector3(6, 0.5f, 0), new Vector3(1, 1, 3));
        Body(blocker, kinematic: true, RigidbodyConstraints.FreezeAll);

        host.Advance(restSeconds);
        var resting = host.Context.Physics.RestingSteps;
        drag.Target = new Vector3(20, 0.5f, 0.25f);
        host.Advance(dragSeconds);
        var rb = mover.GameObject.GetComponent<Rigidbody>()!;
        return new Run(mover.Transform.Position, rb.Velocity, resting, host.Context.Physics.RestingSteps - resting);
    }

    [Fact]
    public void WorldAtRestLeavesStepsOutAndPlaysOnExactlyAsIfItHadStepped()
    {
        var rested = Play(restSeconds: 3, dragSeconds: 2);
        var direct = Play(restSeconds: 0.1f, dragSeconds: 2);

        // Standing still and touching nothing, almost every step of the rest is left out.
        Assert.InRange(rested.RestingSteps, 140, 150);
        // A dragged body touching the block keeps the world stepping.
        Assert.InRange(rested.RestingWhileDragged, 0, 10);
        // The rest leaves no trace: the same drag ends bit for bit where it ends without it.
        Assert.Equal(direct.Position, rested.Position);
        Assert.Equal(direct.Velocity, rested.Velocity);
        Assert.InRange(rested.Position.X, 4.85f, 4.9f);
    }
}

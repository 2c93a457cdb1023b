using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class DragStopTests
{
    private const RigidbodyConstraints XOnly = (RigidbodyConstraints)124;

    /// <summary>Drives its body toward a target by setting the velocity every fixed step, as a drag does.</summary>
    private sealed class Dragger : Component, ICollisionHandler
    {
        public Vector3 Target;
        public float MaxSpeed = 30f;
        public int Collisions;

        protected internal override void FixedUpdate()
        {
            var delta = Target - Transform.Position;
            delta.Y = 0;
            var v = delta / Time.DeltaTime;
            if (v.Length() > MaxSpeed) v = Vector3.Normalize(v) * MaxSpeed;
            GetComponent<Rigidbody>()!.Velocity = v;
        }

        public void OnCollisionEnter(Collider other) => Collisions++;
    }

    [Theory]
    // obstacle, its thickness along x, the mover's top speed
    [InlineData(true, 1.0f, 30f)]
    [InlineData(true, 0.1f, 30f)]
    [InlineData(false, 1.0f, 30f)]
    [InlineData(false, 0.1f, 30f)]
    [InlineData(false, 1.0f, 4f)]
    public void VelocityDrivenBodyStopsAtObstacleWithoutTunnellingPushingOrDrifting(bool kinematicBlocker, float thickness, float speed)
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var mover = Box("Mover", new Vector3(0, 0.5f, 0.25f));
        var rb = Body(mover, kinematic: false, XOnly);
        var drag = mover.GameObject.AddComponent<Dragger>();
        // Far beyond the obstacle and off the locked axis: the lock must hold z.
        drag.Target = new Vector3(20, 0.5f, 6f);
        drag.MaxSpeed = speed;

        var obstacleX = 6f;
        var blocker = Box("Blocker", new Vector3(obstacleX, 0.5f, 0), new Vector3(thickness, 1, 3));
        if (kinematicBlocker) Body(blocker, kinematic: true, RigidbodyConstraints.FreezeAll);

        host.Advance(8f / speed + 1f);

        var pos = mover.Transform.Position;
        var face = obstacleX - thickness / 2 - 0.5f;
        Assert.InRange(pos.X, face - 0.05f, face);
        Assert.Equal(0.25f, pos.Z);
        Assert.Equal(0.5f, pos.Y);
        Assert.Equal(new Vector3(obstacleX, 0.5f, 0), blocker.Transform.Position);
        Assert.Equal(Quaternion.Identity, mover.Transform.Rotation);
        Assert.InRange(MathF.Abs(rb.Velocity.X), 0f, 0.5f);
        Assert.Equal(0f, rb.Velocity.Z);
        Assert.Equal(1, drag.Collisions);
        Assert.Equal(new Collider[] { mover }, Physics.OverlapBox(mover.Transform.Position, new Vector3(0.5f)));
    }

    [Theory]
    // what changes once the world runs: the mover's scale, its box's centre, the blocker's scale
    [InlineData("mover scale")]
    [InlineData("mover centre")]
    [InlineData("blocker scale")]
    public void BoxResizedWhileTheWorldRunsBlocksAtItsNewSize(string change)
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var mover = Box("Mover", new Vector3(0, 0.5f, 0));
        Body(mover, kinematic: false, XOnly);
        var drag = mover.GameObject.AddComponent<Dragger>();
        drag.Target = new Vector3(20, 0.5f, 0);
        drag.MaxSpeed = 4;
        var blocker = Box("Blocker", new Vector3(6, 0.5f, 0), new Vector3(1, 1, 3));
        host.Step(3);

        // Each change brings the mover's front face half a unit nearer the blocker's face.
        switch (change)
        {
            case "mover scale": mover.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "mover centre": mover.Center = new Vector3(0.5f, 0, 0); break;
            default: blocker.Transform.LocalScale = new Vector3(2, 1, 1); break;
        }
        host.Advance(3);

        // Unchanged, the mover would stop at 5.
        Assert.InRange(mover.Transform.Position.X, 4.45f, 4.5f);
    }

    [Fact]
    public void BodiesFollowCodeMovesAndDynamicBodyMayPushAnotherDynamicBody()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var mover = Box("Mover", new Vector3(0, 0, 0));
        Body(mover, kinematic: false, XOnly);
        var drag = mover.GameObject.AddComponent<Dragger>();
        drag.Target = new Vector3(20, 0, 0);
        var wall = Box("Wall", new Vector3(30, 0, 0));
        var crate = Box("Crate", new Vector3(3, 0, 0));
        Body(crate, kinematic: false, XOnly);

        host.Step();
        // A static wall moved by code is where the mover now stops.
        wall.Transform.Position = new Vector3(10, 0, 0);
        host.Advance(2);

        Assert.InRange(crate.Transform.Position.X, 8.45f, 9f);
        Assert.InRange(mover.Transform.Position.X, 7.4f, 8f);

        // Teleporting a dynamic body by code moves its body too: it is driven on from there.
        mover.Transform.Position = new Vector3(-5, 0, 0);
        drag.Target = new Vector3(-5, 0, 0);
        host.Step(3);
        Assert.Equal(-5f, mover.Transform.Position.X, 3);
    }
}

/*
 * Checks that layer names and the matrix of ignored layer pairs belong to the entered host, and
 * that the matrix decides which bodies collide. The first test nests two hosts to show that
 * neither sees the other's settings. The second drives a box through a gate on an ignored layer,
 * then back once the pair collides again.
 */
using System.Numerics;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class LayerTests
{
    [Fact]
    public void LayerNamesAndCollisionMatrixBelongToEachHost()
    {
        using var a = NewHost();
        using var _ = a.Enter();
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        Assert.Equal(-1, LayerMask.NameToLayer("GridLayer"));
        Layers.SetName(8, "GridLayer");
        Physics.IgnoreLayerCollision(8, 9);
        // Gives 256 + 32 + 1 = 289: an unknown name adds no bit and raises no error.
        Assert.Equal((1 << 8) | (1 << 5) | 1, LayerMask.GetMask("GridLayer", "UI", "Default", "NoSuchLayer"));
        // Asked in the opposite order to the call that set it, because the pair is symmetric.
        Assert.True(Physics.GetIgnoreLayerCollision(9, 8));
        Assert.Equal(~(1 << 2), Physics.DefaultRaycastLayers);

        using var b = NewHost();
        using (b.Enter())
        {
            Assert.Equal(-1, LayerMask.NameToLayer("GridLayer"));
            Assert.Equal("", LayerMask.LayerToName(8));
            Assert.False(Physics.GetIgnoreLayerCollision(8, 9));
        }

        // Leaving the inner host makes the first one current again, with its names intact.
        Assert.Equal(8, LayerMask.NameToLayer("GridLayer"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void IgnoredLayersPassThroughEachOtherFromTheNextStep()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var mover = Box("Mover", Vector3.Zero);
        mover.GameObject.Layer = 9;
        var rb = Body(mover, kinematic: false, (RigidbodyConstraints)124);
        Box("Gate", new Vector3(3, 0, 0), layer: 8);
        Physics.IgnoreLayerCollision(8, 9);

        for (var i = 0; i < 30; i++)
        {
            // Set before each step so that the box keeps pressing on if something stops it.
            rb.Velocity = new Vector3(10, 0, 0);
            host.Step();
        }
        Assert.True(mover.Transform.Position.X > 4, $"went through: {mover.Transform.Position.X}");

        // Back on a colliding layer pair, the gate stops it on the way back.
        Physics.IgnoreLayerCollision(8, 9, false);
        mover.Transform.Position = new Vector3(6, 0, 0);
        for (var i = 0; i < 60; i++)
        {
            rb.Velocity = new Vector3(-10, 0, 0);
            host.Step();
        }
        // Gate centre 3 plus two half widths of 0.5 puts the contact at 4, with up to 0.05 of gap
        // allowed.
        Assert.InRange(mover.Transform.Position.X, 4f, 4.05f);
    }
}

using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>STUB: the physics world of one host (replaced by the physics work).</summary>
public sealed class PhysicsWorld
{
    private readonly EngineContext context;
    internal PhysicsWorld(EngineContext context) => this.context = context;

    /// <summary>A component was attached to an object (colliders and bodies join the world).</summary>
    internal void OnComponentAdded(Component c) { }

    /// <summary>A component was destroyed (colliders and bodies leave the world).</summary>
    internal void OnComponentRemoved(Component c) { }

    /// <summary>One fixed step: sync transforms, step the world, deliver trigger contacts.</summary>
    internal void Step(float dt) { }

    /// <summary>Input phase: press / drag / release of the primary pointer on colliders.</summary>
    internal void ProcessPointer() { }
}

/*
 * Compares the collider and body counts of the physics world before and after objects cross
 * between templates and the scene. Each change is followed by two steps before the counts are
 * read, and a ray then confirms what the numbers say. One test goes from a template to its copy
 * and the copy's destruction; the other moves a single box under a template and back.
 */
using System.Numerics;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

/// <summary>Objects outside every scene (templates) keep nothing in the physics world; their copies do while they live.</summary>
public class TemplateColliderTests
{
    /// <summary>
    /// Holds two colliders and one body, with the second collider on a child, so a copy must add
    /// exactly 2 and 1 to the counts.
    /// </summary>
    private static GameObject BusTemplate()
    {
        var template = GameObject.CreateTemplate("Bus");
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>().IsKinematic = true;
        new GameObject("Roof", template.Transform).AddComponent<BoxCollider>().IsTrigger = true;
        return template;
    }

    [Fact]
    public void Templates_hold_no_colliders_or_bodies_and_each_copy_joins_the_world_until_destroyed()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var world = host.Context.Physics;
        Box("Wall", new Vector3(5, 0, 0));
        host.Step(2);
        // The wall makes the starting counts non-zero, so the later checks also show that it is
        // left alone.
        var (colliders, bodies) = (world.ColliderCount, world.RigidbodyCount);

        var template = BusTemplate();
        host.Step(2);
        Assert.Equal((colliders, bodies), (world.ColliderCount, world.RigidbodyCount));

        var copy = Objects.Instantiate(template);
        copy.Transform.Position = new Vector3(-3, 0, 0);
        host.Step(2);
        Assert.Equal((colliders + 2, bodies + 1), (world.ColliderCount, world.RigidbodyCount));
        Assert.Equal(colliders + 2, world.LiveColliderCount);
        Assert.True(Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY, out var hit));
        // The bus box and the roof box sit at the same place and either may be the one hit, so the
        // check goes through the body they share.
        Assert.Same(copy, hit.Collider.AttachedRigidbody!.GameObject);

        Objects.Destroy(copy);
        host.Step(2);
        Assert.Equal((colliders, bodies), (world.ColliderCount, world.RigidbodyCount));
        Assert.False(Physics.Raycast(new Vector3(-3, 5, 0), -Vector3.UnitY));
    }

    [Fact]
    public void An_object_put_under_a_template_leaves_the_world_and_comes_back_when_it_returns_to_the_scene()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var world = host.Context.Physics;
        var shelf = GameObject.CreateTemplate("Shelf");
        var box = Box("Crate", new Vector3(2, 0, 0));
        host.Step(2);
        Assert.Equal((1, 1), (world.ColliderCount, world.LiveColliderCount));

        // The crate keeps its world position through both moves, so the ray at x 2 can find it
        // again at the end.
        box.Transform.SetParent(shelf.Transform, true);
        host.Step(2);
        Assert.Equal((0, 0), (world.ColliderCount, world.LiveColliderCount));

        box.Transform.SetParent(new GameObject("Yard").Transform, true);
        host.Step(2);
        Assert.Equal((1, 1), (world.ColliderCount, world.LiveColliderCount));
        Assert.True(Physics.Raycast(new Vector3(2, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box, hit.Collider);
    }
}

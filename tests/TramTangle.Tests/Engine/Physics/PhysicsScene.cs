/*
 * Builds the hosts, boxes, bodies and camera that the physics tests share. A test takes a host
 * from NewHost and enters it before calling the other builders. Box makes a new object with a
 * collider, Body then turns that object into a rigidbody, and Names reduces query results to
 * strings that can be compared in order.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;

/// <summary>Small builders for physics scenes on a headless host.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost NewHost() => HeadlessHost.CreateTemporary();

    public static BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        // Without a size the box is a unit cube, so its faces lie 0.5 from its position; the
        // distances expected in the tests rest on that.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public static Rigidbody Body(Collider collider, bool kinematic, RigidbodyConstraints constraints = RigidbodyConstraints.None)
    {
        // The body goes on the collider's own object, so a compound body with child colliders has
        // to be put together by hand.
        var rb = collider.GameObject.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Constraints = constraints;
        return rb;
    }

    /// <summary>An orthographic main camera 10 units above the board, looking straight down.</summary>
    public static Camera TopDownCamera()
    {
        var go = new GameObject("Camera") { Tag = Tags.MainCamera };
        go.Transform.Position = new Vector3(0, 10, 0);
        go.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 8;
        return cam;
    }

    public static string[] Names(IEnumerable<Collider> colliders) => colliders.Select(c => c.Name).ToArray();
}

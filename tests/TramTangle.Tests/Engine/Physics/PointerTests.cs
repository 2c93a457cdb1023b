/*
 * Plays presses, drags and releases through a headless host and counts the callbacks that reach
 * each object. The pointer is aimed at world points under a top-down camera, and the host must
 * step before queued pointer input shows in the counts. Click is followed directly by asserts, so
 * it runs its own frames. Counts add up over a whole test, so each expected triple includes what
 * went before.
 */
using System.Numerics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Physics;

using TramTangle.Engine.Physics;
using static PhysicsScene;

public class PointerTests
{
    /// <summary>
    /// Compared as one (presses, drags, releases) triple, so an unwanted callback of another kind
    /// fails the same assert.
    /// </summary>
    private sealed class Touchable : Component, IPointerPressHandler, IPointerDragHandler, IPointerReleaseHandler
    {
        public int Presses, Drags, Releases;
        public void OnPointerPressed() => Presses++;
        public void OnPointerDragged() => Drags++;
        public void OnPointerReleased() => Releases++;
        public (int, int, int) Counts => (Presses, Drags, Releases);
    }

    [Fact]
    public void PressDragAndReleaseReachThePressedObjectAndItsBody()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        TopDownCamera();
        var car = new GameObject("Car");
        car.Transform.Position = new Vector3(2, 0, 1);
        var body = car.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var carTouch = car.AddComponent<Touchable>();
        var roof = new GameObject("Roof", car.Transform);
        roof.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        roof.AddComponent<BoxCollider>().IsTrigger = true;   // triggers are pickable
        var roofTouch = roof.AddComponent<Touchable>();
        var sleepy = roof.AddComponent<Touchable>();
        sleepy.Enabled = false;
        var other = Box("Other", new Vector3(-3, 0, 0)).GameObject.AddComponent<Touchable>();

        // The roof is centred on (2, 0.5, 1) and covers x 1.5 to 2.5 and z 0.5 to 1.5, so this
        // point is over it. The car has no collider; it is told because its body owns the roof.
        host.PointerDownAtWorld(new Vector3(2.3f, 0, 1.2f));
        host.Step();
        Assert.Equal((1, 0, 0), roofTouch.Counts);
        Assert.Equal((1, 0, 0), carTouch.Counts);

        // Held and dragged over another collider: still the car's drag.
        host.PointerMoveToWorld(new Vector3(-3, 0, 0));
        host.Step(3);
        host.PointerUpAtWorld(new Vector3(-3, 0, 0));
        // Three steps held gave three drags. These three add the single release and no drag, and
        // the step of the press counted none either: (1, 3, 1).
        host.Step(3);
        Assert.Equal((1, 3, 1), roofTouch.Counts);
        Assert.Equal((1, 3, 1), carTouch.Counts);
        Assert.Equal((0, 0, 0), sleepy.Counts);
        Assert.Equal((0, 0, 0), other.Counts);

        // Empty board: nobody is pressed, nobody released.
        host.Click(host.WorldToScreen(new Vector3(0, 0, -4)));
        Assert.Equal((1, 3, 1), roofTouch.Counts);

        host.Click(host.WorldToScreen(new Vector3(-3, 0, 0)));
        Assert.Equal((1, 0, 1), other.Counts);
    }

    [Fact]
    public void IgnoredLayerDestroyedTargetAndMissingCameraAreSafe()
    {
        using var host = NewHost();
        using var _ = host.Enter();
        var camera = TopDownCamera();
        var hidden = Box("Hidden", new Vector3(1, 0, 0), layer: Layers.IgnoreRaycast).GameObject.AddComponent<Touchable>();
        var below = Box("Below", new Vector3(1, -2, 0)).GameObject.AddComponent<Touchable>();
        var doomed = Box("Doomed", new Vector3(-1, 0, 0)).GameObject.AddComponent<Touchable>();

        // Both boxes lie under this point and Hidden is the higher one, yet the press goes through
        // its layer to Below.
        host.Click(host.WorldToScreen(new Vector3(1, 0, 0)));
        Assert.Equal((0, 0, 0), hidden.Counts);
        Assert.Equal((1, 0, 1), below.Counts);

        // Destroyed at the end of the frame that still drags it; the release finds it gone.
        host.PointerDownAtWorld(new Vector3(-1, 0, 0));
        host.Step();
        Objects.Destroy(doomed.GameObject);
        host.Step(3);
        host.PointerUp();
        host.Step();
        Assert.Equal((1, 1, 0), doomed.Counts);

        // Worked out while the camera is still active, so the click lands on the same spot that
        // pressed Below before.
        var screen = host.WorldToScreen(new Vector3(1, 0, 0));
        camera.GameObject.SetActive(false);
        host.Click(screen);
        Assert.Equal((1, 0, 1), below.Counts);
    }
}

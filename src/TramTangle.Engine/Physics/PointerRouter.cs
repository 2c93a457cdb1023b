using TramTangle.Engine.Hosting;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Physics;

/// <summary>
/// Presses of the primary pointer on colliders: the frame it goes down, a ray from the main camera
/// picks the collider under it; its object (and its rigidbody's object, when that is another one)
/// is told it was pressed, then dragged every later frame while held, then released wherever the
/// pointer goes up. Only enabled components on active objects are told.
/// </summary>
internal sealed class PointerRouter
{
    private GameObject? pressed;
    private GameObject? pressedBody;
    private readonly List<Component> receivers = new();

    private enum Kind { Press, Drag, Release }

    private static string HandlerName(Kind kind) => kind switch
    {
        Kind.Press => nameof(IPointerPressHandler.OnPointerPressed),
        Kind.Drag => nameof(IPointerDragHandler.OnPointerDragged),
        _ => nameof(IPointerReleaseHandler.OnPointerReleased),
    };

    public void Process(EngineContext context, PhysicsWorld physics)
    {
        var input = context.Input;
        if (input.GetMouseButtonDown(0))
        {
            pressed = pressedBody = null;
            var camera = context.Scenes.FindMainCamera();
            if (camera == null) return;
            var ray = camera.ScreenPointToRay(input.Position);
            if (!physics.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClip, Physics.DefaultRaycastLayers,
                    QueryTriggerInteraction.Collide))
                return;
            pressed = hit.Collider.GameObject;
            var rbObject = hit.Collider.AttachedRigidbody?.GameObject;
            pressedBody = rbObject != pressed ? rbObject : null;
            Tell(Kind.Press);
        }
        else if (input.GetMouseButtonUp(0))
        {
            Tell(Kind.Release);
            pressed = pressedBody = null;
        }
        else if (input.GetMouseButton(0))
        {
            Tell(Kind.Drag);
        }
    }

    private void Tell(Kind kind)
    {
        // Read both first: a handler on one may destroy the other.
        var first = pressed;
        var second = pressedBody;
        if (first.IsAlive()) TellObject(first!, kind);
        if (second.IsAlive()) TellObject(second!, kind);
    }

    private void TellObject(GameObject go, Kind kind)
    {
        receivers.Clear();
        receivers.AddRange(go.Components);
        foreach (var c in receivers)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Press when c is IPointerPressHandler h:
                        h.OnPointerPressed();
                        break;
                    case Kind.Drag when c is IPointerDragHandler h:
                        h.OnPointerDragged();
                        break;
                    case Kind.Release when c is IPointerReleaseHandler h:
                        h.OnPointerReleased();
                        break;
                }
            }
            catch (Exception e)
            {
                HookGuard.Report(c, HandlerName(kind), e);
            }
        }
        receivers.Clear();
    }
}

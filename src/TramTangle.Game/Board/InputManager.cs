using System.Numerics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.Monetisation;

namespace TramTangle.Game.Board;

/// <summary>Holds the vehicle being dragged, drives it every physics step and announces selections.</summary>
public sealed class InputManager : Manager<InputManager>
{
    public const float RayLength = 20f;
    public const float DragForce = 30f;

    public MoveItem? curItem;
    public MoveItemJoint? curJoint;
    public Vector3 offset;
    public Vector3 jointOffset;
    public bool canControl = true;
    public PhysicsMaterial? oneDirectionMovementMaterial;
    public PhysicsMaterial? noFricMovementMaterial;

    public event Action? itemSelected;
    public event Action? itemUnselected;

    private static Ray? PointerRay()
    {
        var camera = Camera.Main;
        return camera?.ScreenPointToRay(Input.MousePosition);
    }

    public void SelectItem(MoveItem item)
    {
        if (!canControl || curItem != null) return;
        if (PointerRay() is { } ray)
        {
            var mask = LayerManager.Instance?.GridLayer ?? (1 << LayerManager.GridLayerIndex);
            if (Physics.Raycast(ray, out var hit, RayLength, mask) && hit.Collider.GameObject.GetComponent<Grid>() != null)
            {
                var p = item.Transform.Position;
                offset = new Vector3(hit.Point.X - p.X, 0, hit.Point.Z - p.Z);
            }
        }
        curItem = item;
        item.Select();
        itemSelected?.Invoke();
        var session = GameManager.Instance;
        if (session != null && !session.LevelStarted) session.StartLevel();
        GameLoop.Instance?.ClickItem(); // every pick-up is one move of the level
    }

    /// <summary>A joined group picked up: held by its grab point like a vehicle.</summary>
    public void SelectJoint(MoveItemJoint joint)
    {
        if (curJoint != null) return;
        if (PointerRay() is { } ray)
        {
            var mask = LayerManager.Instance?.GridLayer ?? (1 << LayerManager.GridLayerIndex);
            if (Physics.Raycast(ray, out var hit, RayLength, mask) && hit.Collider.GameObject.GetComponent<Grid>() != null)
            {
                var p = joint.Transform.Position;
                jointOffset = new Vector3(hit.Point.X - p.X, 0, hit.Point.Z - p.Z);
            }
        }
        curJoint = joint;
        itemSelected?.Invoke();
        // A group can be the first thing moved: the countdown and the heart start with it as with a vehicle.
        var session = GameManager.Instance;
        if (session != null && !session.LevelStarted) session.StartLevel();
        GameLoop.Instance?.ClickItem(); // every pick-up is one move of the level
    }

    public void UnSelect(MoveItem item)
    {
        if (curItem == null || curItem != item) return;
        item.UnSelect();
        itemUnselected?.Invoke();
        curItem = null;
    }

    /// <summary>A tap in hammer mode: announced, nothing moves.</summary>
    public void ItemOneTimeClick(MoveItem item)
    {
        curItem = item;
        itemSelected?.Invoke();
        curItem = null;
    }

    /// <summary>Drops the held vehicle or group (the lose panel opening).</summary>
    public void ReleaseCurrentItem()
    {
        // A group under the panel must not keep following the finger either.
        if (curJoint.IsAlive()) curJoint!.Release();
        if (curItem == null) return;
        curItem.objectVisualModel?.DOMoveY(0f, 0.2f);
        curItem.StopControl();
    }

    protected override void FixedUpdate()
    {
        MoveCurrentItem();
        MoveCurrentJoint();
    }

    /// <summary>Every tap is also tested against the rewarded extra cells.</summary>
    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0) || PointerRay() is not { } ray) return;
        var mask = LayerManager.Instance?.RewardedGridLayer ?? (1 << LayerManager.RewardedGridLayerIndex);
        if (Physics.Raycast(ray, out var hit, RayLength, mask))
            hit.Collider.GameObject.GetComponent<RewardedGrid>()?.RewardedGridClicked();
    }

    public void MoveCurrentItem()
    {
        if (curItem == null) return;
        if (!curItem.IsAlive())
        {
            curItem = null;
            return;
        }
        if (PointerRay() is { } ray && Physics.Raycast(ray, out var hit, RayLength))
            curItem.Move(hit.Point - offset, DragForce);
        else
            curItem.Move(Vector3.Zero, 0);
    }

    public void MoveCurrentJoint()
    {
        if (curJoint == null) return;
        if (!curJoint.IsAlive())
        {
            curJoint = null;
            return;
        }
        if (PointerRay() is { } ray && Physics.Raycast(ray, out var hit, RayLength))
            curJoint.Move(hit.Point - jointOffset, DragForce);
        else
            curJoint.Move(Vector3.Zero, 0);
    }
}

using System.Collections;
using System.Numerics;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// Drag of one vehicle: pressed, it follows the finger along its axis with a capped velocity
/// (walls and vehicles stop it through the physics), tilts with its motion, and on release snaps
/// its anchor onto the cell under it or slides back to where it last rested.
/// </summary>
public sealed class MoveItem : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public const float SpeedLimit = 30f;
    public const float LiftHeight = 0.4f;
    public const float SnapTime = 0.1f;
    public const float SlideBackTime = 0.15f;
    public static readonly Vector3 AnchorProbe = new(0.05f, 0.25f, 0.05f);
    public static readonly Vector3 PlaceProbe = new(0.25f, 0.5f, 0.25f);

    public Transform[] points = Array.Empty<Transform>();
    public Rigidbody? rgd;
    public Vector3 lastPos;
    public bool canControl = true;
    public Transform? objectVisualModel;
    public Outline? _outline;
    public bool isHorizontal;
    public bool isVertical;
    public float rotationAmount = 15f;
    public float rotationSpeed = 5f;
    public ItemCollectorBehaviour? _itemCollector;
    public Vector3 offset;
    public Quaternion startRot = Quaternion.Identity;
    public float maxVel = 26f;
    public bool onJoint;
    public Vector3 previousPosition;
    public Vector3 targetRotation;
    public bool isDragging;

    /// <summary>The vehicle came to rest after being put down: snapped onto a cell, or slid back.</summary>
    public event Action<MoveItem>? OnSettled;

    private UIManager? ui;
    private InputManager? input;
    private BoosterManager? boosters;
    private bool resolved;

    // The board is made after the scene's managers: they are there when a vehicle first comes alive.
    protected override void OnEnable()
    {
        if (resolved) return;
        resolved = true;
        ui = Required.Of(this, UIManager.Instance);
        input = Required.Of(this, InputManager.Instance);
        boosters = Required.Of(this, BoosterManager.Instance);
    }

    protected override void Start() => StartCoroutine(SetUp());

    private IEnumerator SetUp()
    {
        _outline = GetComponent<Outline>();
        rgd = GetComponent<Rigidbody>();
        if (rgd != null) rgd.IsKinematic = true;
        lastPos = Transform.Position;
        yield return new WaitForSeconds(0.1f);
        offset = points.Length > 0 ? Flat(points[0].Position - Transform.Position) : Vector3.Zero;
        startRot = Transform.Rotation;
        UnSelect();
        SetOutline(false);
        _itemCollector = GetComponent<ItemCollectorBehaviour>();
        SetRigidbodyMovement();
        if (rgd != null) rgd.Interpolation = RigidbodyInterpolation.None;
        foreach (var capsule in GameObject.GetComponents<CapsuleCollider>())
            capsule.Center = capsule.Center with { Y = 0.2f };
    }

    private bool Completed => _itemCollector is { isCompleted: true };

    private static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    public void SetOutline(bool on)
    {
        if (_outline != null) _outline.Enabled = on;
    }

    public void SetRigidbodyMovement()
    {
        maxVel = SpeedLimit;
        if (rgd == null) return;
        var c = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        if (isHorizontal && !isVertical) c |= RigidbodyConstraints.FreezePositionZ;
        else if (isVertical && !isHorizontal) c |= RigidbodyConstraints.FreezePositionX;
        rgd.Constraints = c;
    }

    public bool MoveItemClickable() =>
        ui is not { IsPointerOverUI: true }
        && input is not { canControl: false }
        && !Context.Ui.IsPointerOverUI();

    public void OnPointerPressed()
    {
        if (!MoveItemClickable()) return;
        if (boosters is { onHammerMode: true })
        {
            if (BoosterTutorialManager.Instance is { } tutorial && !tutorial.CanCloseHammerButton()) tutorial.FinishHammerTutorial();
            input?.ItemOneTimeClick(this);
            return;
        }
        if (canControl) MoveItemClickedSucces();
        else _itemCollector?.CantMoveEffects();
    }

    public void OnPointerReleased()
    {
        if (!MoveItemClickable() || !canControl) return;
        StopControl();
        objectVisualModel?.DOMoveY(0f, 0.2f);
        Context.Haptics.Play(HapticPreset.LightImpact);
    }

    public void MoveItemClickedSucces()
    {
        isDragging = true;
        previousPosition = Transform.Position;
        input?.SelectItem(this);
        SetOutline(true);
        objectVisualModel?.DOMoveY(LiftHeight, 0.2f).SetEase(Ease.InQuad);
        Context.Haptics.Play(HapticPreset.MediumImpact);
    }

    public void StopControl()
    {
        isDragging = false;
        targetRotation = targetRotation with { X = 0, Z = 0 };
        if (rgd != null) rgd.IsKinematic = false;
        var model = objectVisualModel;
        if (model != null)
            Tweens.Virtual(0f, 1f, 0.5f, _ => { if (model.GameObject.IsAlive()) model.LocalRotation = Quaternion.Identity; })
                .SetTarget(model);
        SetOutline(false);
        input?.UnSelect(this);
    }

    /// <summary>Picked up: the body becomes dynamic so the physics can stop it.</summary>
    public void Select()
    {
        if (!canControl || rgd == null) return;
        rgd.IsKinematic = false;
        rgd.Interpolation = RigidbodyInterpolation.Interpolate;
    }

    /// <summary>Put down: at rest again, then settle onto a cell.</summary>
    public void UnSelect()
    {
        if (rgd != null)
        {
            rgd.Velocity = Vector3.Zero;
            rgd.IsKinematic = true;
            rgd.Interpolation = RigidbodyInterpolation.None;
        }
        StartCoroutine(CheckPosition());
    }

    /// <summary>The board cell under an anchor point, if it is over one.</summary>
    public static Grid? CellUnder(Transform anchor)
    {
        var gridMask = LayerManager.Instance?.GridLayer ?? (1 << LayerManager.GridLayerIndex);
        foreach (var c in Physics.OverlapBox(anchor.Position, AnchorProbe, anchor.Rotation, gridMask))
            if (c.GameObject.GetComponent<Grid>() is { } cell) return cell;
        return null;
    }

    /// <summary>Snap the anchor onto the cell under it, then keep the place only if nothing else is there.</summary>
    public IEnumerator CheckPosition()
    {
        if (points.Length == 0 || Completed) yield break;
        var layers = LayerManager.Instance;
        if (CellUnder(points[0]) is not { } cell)
        {
            GoToTheLastPos();
            yield break;
        }
        var snap = Transform.DOMove(cell.Transform.Position - offset, SnapTime);
        yield return new WaitForSeconds(SnapTime);
        // Routines resume before tweens in a frame: land the snap before judging the place.
        if (snap.IsActive) snap.Complete();
        // A vehicle that completed meanwhile is lifting off: its place no longer matters.
        if (Completed) yield break;

        var moveMask = layers?.MoveItemLayer ?? Physics.AllLayers;
        foreach (var point in points)
        {
            foreach (var c in Physics.OverlapBox(point.Position, PlaceProbe, point.Rotation, moveMask))
            {
                var other = c.GameObject.GetComponent<MoveItem>();
                if ((other != null && other != this) || c.CompareTag(GridManager.WallTag) || c.CompareTag(ObstacleBehaviour.ObstacleTag))
                {
                    GoToTheLastPos();
                    yield break;
                }
            }
        }
        GameLoop.RaiseItemMoved();
        GameLoop.RaiseItemReleased();
        lastPos = Transform.Position;
        OnSettled?.Invoke(this);
    }

    /// <summary>Joined into a group: moved by the group, not by the player.</summary>
    public void LockJointMoveItem()
    {
        onJoint = true;
        canControl = false;
        if (rgd != null)
        {
            rgd.Constraints = RigidbodyConstraints.FreezeAll;
            rgd.IsKinematic = true;
            rgd.Interpolation = RigidbodyInterpolation.None;
        }
        // The group's copies take over; lowered, the own shapes are found under them, never before.
        foreach (var shape in BodyShapes())
        {
            shape.IsTrigger = true;
            shape.Center = shape.Center with { Y = -0.15f };
        }
    }

    /// <summary>Freed from its group: a vehicle of its own again, settling onto a cell.</summary>
    public void UnlockJointMoveItem()
    {
        onJoint = false;
        Transform.SetParent(null, true);
        canControl = true;
        // It rests where its group left it: a refused snap must not send it back to where it
        // stood before it was joined.
        lastPos = Transform.Position;
        if (rgd != null)
        {
            rgd.IsKinematic = true;
            rgd.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        foreach (var shape in BodyShapes())
        {
            shape.IsTrigger = false;
            shape.Center = shape.Center with { Y = StandingHeight(shape) };
        }
        SetRigidbodyMovement();
        UnSelect();
        SetOutline(false);
    }

    /// <summary>Where a shape's centre sits on a vehicle at rest: a capsule at its set-up height, a box standing on the ground.</summary>
    public static float StandingHeight(Collider shape) => shape is BoxCollider box ? box.Size.Y / 2 : 0.2f;

    /// <summary>The solid shapes of the vehicle itself: boxes stand in for the capsules of a round-ended body.</summary>
    private IEnumerable<Collider> BodyShapes() =>
        GameObject.GetComponents<Collider>().Where(c => c is BoxCollider or CapsuleCollider);

    public void GoToTheLastPos() =>
        Transform.DOMove(lastPos, SlideBackTime).OnComplete(() =>
        {
            GameLoop.RaiseItemMoved();
            OnSettled?.Invoke(this);
        });

    /// <summary>Drives the body towards the target with a capped velocity and eases the tilt.</summary>
    public void Move(Vector3 target, float force)
    {
        // Height is frozen: only the board plane drives the body.
        var d = Flat(target - Transform.Position);
        var velocity = isHorizontal && !isVertical ? new Vector3(force * d.X, 0, 0)
            : isVertical && !isHorizontal ? new Vector3(0, 0, force * d.Z)
            : force * d;
        var s = velocity.Length();
        if (s > maxVel) velocity *= maxVel / s;
        if (rgd != null) rgd.Velocity = velocity;
        if (s > 0.5f) GameLoop.RaiseItemMoved();

        if (isDragging)
        {
            var delta = Transform.Position - previousPosition;
            targetRotation = new Vector3(
                Math.Clamp(-delta.Z * rotationAmount, -rotationAmount, rotationAmount),
                targetRotation.Y,
                Math.Clamp(delta.X * rotationAmount, -rotationAmount, rotationAmount));
            previousPosition = Transform.Position;
        }
        if (objectVisualModel == null) return;
        var e = objectVisualModel.LocalEulerAngles;
        var t = Math.Clamp(Time.FixedDeltaTime * rotationSpeed, 0f, 1f);
        var yaw = Wrap360(EulerY(startRot));
        var sideways = yaw == 90f || yaw == 270f;
        var x = LerpAngle(e.X, sideways ? targetRotation.Z : targetRotation.X, t);
        var z = LerpAngle(e.Z, sideways ? targetRotation.X : targetRotation.Z, t);
        objectVisualModel.LocalEulerAngles = new Vector3(x, e.Y, z);
    }

    private static float EulerY(Quaternion q) => Euler.ToEuler(q).Y;

    private static float Wrap360(float a)
    {
        var r = a % 360f;
        if (r < 0) r += 360f;
        return MathF.Round(r, 3);
    }

    /// <summary>Shortest-way angle easing.</summary>
    public static float LerpAngle(float a, float b, float t)
    {
        var delta = (b - a) % 360f;
        if (delta < 0) delta += 360f;
        if (delta > 180f) delta -= 360f;
        return a + delta * Math.Clamp(t, 0f, 1f);
    }
}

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
/// A joined group: vehicles linked in pairs, dragged as one rigid piece by a body of its own that
/// carries copies of its members' colliders. The members ride along as its children with their
/// own colliders turned into lowered triggers, so the copies take the presses and the knocks.
/// When a member completes, its links break, partners no other link holds go free, and the group
/// re-forms from what is left.
/// </summary>
public sealed class MoveItemJoint : Component, IPointerPressHandler, IPointerReleaseHandler
{
    public const int maxJointCount = 2;
    public const float FormingDelay = 0.2f;

    public List<MoveItemJointSet> joints = new();
    public List<MoveItem> _moveList = new();
    public List<Transform> points = new();
    public Vector3 offset;
    public Vector3 lastPos;
    public List<Collider> curCreatedColliders = new();
    public Rigidbody? rgd;
    public float maxVel = 26f;

    /// <summary>The member each copy in <see cref="curCreatedColliders"/> was made from, index for index.</summary>
    private readonly List<MoveItem> copiedFrom = new();

    /// <summary>The pointer let go of the group.</summary>
    public event Action<MoveItemJoint>? OnReleased;

    /// <summary>The group came to rest after being let go: snapped onto its cells, or slid back.</summary>
    public event Action<MoveItemJoint>? OnSettled;

    /// <summary>A member's last link broke: it is a vehicle of its own again.</summary>
    public event Action<MoveItem>? OnMemberFreed;

    private InputManager? input;
    private BoosterManager? boosters;
    private UIManager? ui;
    private bool resolved;
    private bool listening;
    private bool held;

    /// <summary>The vehicle whose collider a group copy stands for; null for any other collider.</summary>
    public static ItemCollectorBehaviour? VehicleBehind(Collider copy)
    {
        var joint = copy.GameObject.GetComponent<MoveItemJoint>();
        if (joint == null) return null;
        var i = joint.curCreatedColliders.IndexOf(copy);
        return i < 0 ? null : joint.copiedFrom[i].GetComponent<ItemCollectorBehaviour>();
    }

    protected override void OnEnable()
    {
        if (resolved) return;
        resolved = true;
        input = Required.Of(this, InputManager.Instance);
        boosters = Required.Of(this, BoosterManager.Instance);
        ui = Required.Of(this, UIManager.Instance);
    }

    protected override void Start() => StartCoroutine(SetUp());

    protected override void OnDestroy()
    {
        if (listening && boosters != null)
        {
            boosters.OnBoosterUpdated -= OnBoosterMode;
            boosters.boosterUsed -= OnBoosterMode;
        }
        foreach (var m in _moveList) Unsubscribe(m);
    }

    // The members set themselves up in their first 0.1 s; join them after that.
    private IEnumerator SetUp()
    {
        rgd = GetComponent<Rigidbody>();
        if (rgd != null) rgd.IsKinematic = true;
        yield return new WaitForSeconds(FormingDelay);
        lastPos = Transform.Position;
        ValidateJoints();
        if (rgd != null) rgd.Interpolation = RigidbodyInterpolation.None;
        if (boosters != null)
        {
            boosters.OnBoosterUpdated += OnBoosterMode;
            boosters.boosterUsed += OnBoosterMode;
            listening = true;
        }
    }

    /// <summary>Takes in every vehicle of every link: collider copies, parenting, points, completion watch.</summary>
    public void ValidateJoints()
    {
        foreach (var link in joints)
        {
            foreach (var m in link.moveItems)
            {
                if (!m.IsAlive()) continue;
                if (!_moveList.Contains(m))
                {
                    CopyCapsuleColliders(m, this);
                    m.Transform.SetParent(Transform, true);
                    _moveList.Add(m);
                    points.AddRange(m.points);
                    if (m.GetComponent<ItemCollectorBehaviour>() is { } body) body.OnCollectorCompleted += AnyPieceCompleted;
                }
                m.LockJointMoveItem();
            }
        }
        ValidatePosition();
    }

    public void ValidatePosition()
    {
        if (points.Count == 0) return;
        offset = (points[0].Position - Transform.Position) with { Y = 0 };
        lastPos = Transform.Position;
    }

    /// <summary>
    /// Gives the group the solid shapes of a member: the boxes and capsules on its object, turned
    /// into the group's space. A copy stands where the member's own shape stands at rest, so the
    /// stations' look-ahead still meets it at that height (and finds the member through
    /// <see cref="VehicleBehind"/>).
    /// </summary>
    public void CopyCapsuleColliders(MoveItem? source, MoveItemJoint? target)
    {
        if (source == null || target == null)
        {
            Context.Log.Error("Kaynak veya hedef obje eksik!");
            return;
        }
        var from = source.Transform;
        var to = target.Transform;
        var material = input?.noFricMovementMaterial;
        foreach (var c in source.GameObject.GetComponents<Collider>())
        {
            Collider copy;
            switch (c)
            {
                case CapsuleCollider capsule:
                {
                    var n = target.GameObject.AddComponent<CapsuleCollider>();
                    n.Radius = capsule.Radius;
                    n.Height = capsule.Height;
                    n.Direction = LocalAxis(to, from.TransformDirection(Axis(capsule.Direction)));
                    copy = n;
                    break;
                }
                case BoxCollider box:
                {
                    var n = target.GameObject.AddComponent<BoxCollider>();
                    var size = Vector3.Zero;
                    var scale = from.LossyScale / Safe(to.LossyScale);
                    for (var k = 0; k < 3; k++)
                    {
                        var axis = LocalAxis(to, from.TransformDirection(Axis(k)));
                        size = Set(size, axis, Get(box.Size, k) * Get(scale, k));
                    }
                    n.Size = size;
                    copy = n;
                    break;
                }
                default:
                    continue;
            }
            // From the height the shape has at rest: a member joined before is lowered already.
            copy.Center = to.InverseTransformPoint(from.TransformPoint(c.Center with { Y = MoveItem.StandingHeight(c) }));
            copy.Material = material;
            target.curCreatedColliders.Add(copy);
            target.copiedFrom.Add(source);
        }
    }

    private static Vector3 Safe(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    private static Vector3 Axis(int k) => k switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Get(Vector3 v, int k) => k switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static Vector3 Set(Vector3 v, int k, float value) => k switch
    {
        0 => v with { X = value },
        1 => v with { Y = value },
        _ => v with { Z = value },
    };

    /// <summary>The target's own axis a world direction runs along: x or y only when strictly dominant, else z.</summary>
    private static int LocalAxis(Transform target, Vector3 worldDirection)
    {
        var d = target.InverseTransformDirection(worldDirection);
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y), z = MathF.Abs(d.Z);
        if (x > y && x > z) return 0;
        if (y > x && y > z) return 1;
        return 2;
    }

    public void OnPointerPressed()
    {
        // As for a single vehicle: nothing under the menu or an open panel is picked up (picking
        // a group up starts the level and spends a heart).
        if (ui is { IsPointerOverUI: true } || Context.Ui.IsPointerOverUI()) return;
        held = true;
        input?.SelectJoint(this);
        if (rgd != null)
        {
            rgd.IsKinematic = false;
            rgd.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        SetOutline(true);
        Context.Haptics.Play(HapticPreset.MediumImpact);
    }

    public void OnPointerReleased() => Release();

    /// <summary>Put down: at rest again, then settle; once per pick-up, by the finger or by the lose panel.</summary>
    public void Release()
    {
        if (!held) return;
        held = false;
        if (rgd != null)
        {
            rgd.Velocity = Vector3.Zero;
            rgd.IsKinematic = true;
        }
        if (input != null && input.curJoint == this) input.curJoint = null;
        SetOutline(false);
        Context.Haptics.Play(HapticPreset.LightImpact);
        OnReleased?.Invoke(this);
        StartCoroutine(CheckPosition());
        if (rgd != null) rgd.Interpolation = RigidbodyInterpolation.None;
    }

    private void SetOutline(bool on)
    {
        foreach (var m in _moveList) m.SetOutline(on);
        if (GetComponent<Outline>() is { } rim) rim.Enabled = on;
    }

    /// <summary>Drives the group towards the target with a capped velocity; it never tilts.</summary>
    public void Move(Vector3 target, float force)
    {
        var velocity = force * ((target - Transform.Position) with { Y = 0 });
        var s = velocity.Length();
        if (s > maxVel) velocity *= maxVel / s;
        if (rgd != null) rgd.Velocity = velocity;
        if (s > 0.5f) GameLoop.RaiseItemMoved();
    }

    /// <summary>Snaps the anchor onto the cell under it; the place stands unless another vehicle or a wall is under a point.</summary>
    public IEnumerator CheckPosition()
    {
        if (points.Count == 0 || !points[0].GameObject.IsAlive()) yield break;
        var layers = LayerManager.Instance;
        if (MoveItem.CellUnder(points[0]) is not { } cell)
        {
            GoToTheLastPos();
            yield break;
        }
        var snap = Transform.DOMove(cell.Transform.Position - offset, MoveItem.SnapTime);
        yield return new WaitForSeconds(MoveItem.SnapTime);
        // Routines resume before tweens in a frame: land the snap before judging the place.
        if (snap.IsActive) snap.Complete();

        var moveMask = layers?.MoveItemLayer ?? Physics.AllLayers;
        foreach (var point in points)
        {
            if (!point.GameObject.IsAlive()) continue;
            foreach (var c in Physics.OverlapBox(point.Position, MoveItem.PlaceProbe, point.Rotation, moveMask))
            {
                var other = c.GameObject.GetComponent<MoveItem>();
                // An obstacle under part of a group does not matter: only vehicles and walls do.
                if ((other != null && !_moveList.Contains(other)) || c.CompareTag(GridManager.WallTag))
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

    public void GoToTheLastPos() =>
        Transform.DOMove(lastPos, MoveItem.SlideBackTime).OnComplete(() =>
        {
            GameLoop.RaiseItemMoved();
            OnSettled?.Invoke(this);
        });

    /// <summary>A member completed: its links break, partners no other link holds go free, the rest re-forms.</summary>
    public void AnyPieceCompleted(ItemCollectorBehaviour coll)
    {
        foreach (var m in _moveList) Unsubscribe(m);
        _moveList.Clear();
        points.Clear();
        foreach (var copy in curCreatedColliders)
        {
            if (!copy.IsAlive()) continue;
            // Out of the world now, not at the end of the frame: the group is re-formed at once.
            copy.Enabled = false;
            Objects.Destroy(copy);
        }
        curCreatedColliders.Clear();
        copiedFrom.Clear();

        var done = coll.GetComponent<MoveItem>();
        var partners = new List<MoveItem>();
        foreach (var link in joints.ToList())
        {
            if (done == null || !link.moveItems.Contains(done)) continue;
            foreach (var m in link.moveItems)
                if (m != done && !partners.Contains(m)) partners.Add(m);
            if (link.visualJoint != null) Objects.Destroy(link.visualJoint.GameObject);
            joints.Remove(link);
        }
        foreach (var partner in partners)
        {
            if (!partner.IsAlive() || joints.Any(l => l.moveItems.Contains(partner))) continue;
            partner.UnlockJointMoveItem();
            // Back among the board's vehicles rather than loose in the scene.
            partner.Transform.SetParent(Transform.Parent, true);
            OnMemberFreed?.Invoke(partner);
        }
        ValidateJoints();
        if (boosters is { onHammerMode: true }) OnBoosterMode();
    }

    private void Unsubscribe(MoveItem m)
    {
        if (m.IsAlive() && m.GetComponent<ItemCollectorBehaviour>() is { } body) body.OnCollectorCompleted -= AnyPieceCompleted;
    }

    /// <summary>In hammer mode the copies step aside, so a tap reaches the member vehicles themselves.</summary>
    public void OnBoosterMode()
    {
        var on = boosters is not { onHammerMode: true };
        foreach (var c in curCreatedColliders)
            if (c.IsAlive()) c.Enabled = on;
    }

    /// <summary>Whether the vehicle is one of this group's members now.</summary>
    public bool Holds(MoveItem item) => _moveList.Contains(item);
}

using System.Collections;
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Board;
using TramTangle.Game.Core;

namespace TramTangle.Game.Effects;

/// <summary>
/// Small chevrons on the ground at a vehicle's two ends that show the way it can be dragged:
/// along x, along z, or both for a free one. A vehicle under ice hides them until the ice is gone.
/// </summary>
public sealed class VisualArrow : Component
{
    public const float SettleTime = 0.2f;
    /// <summary>How far past the body's end a chevron's tip reaches.</summary>
    public const float Reach = 0.16f;

    public GameObject? verticalVisual;
    public GameObject? horizontalVisual;
    public MoveItem? move;
    public ItemCollectorBehaviour? collector;
    private bool subscribed;

    private bool BoundToAxis => move != null && move.isHorizontal != move.isVertical;

    protected override void Start() => StartCoroutine(SetUp());

    private IEnumerator SetUp()
    {
        verticalVisual?.SetActive(false);
        horizontalVisual?.SetActive(false);
        move = GetComponentInParent<MoveItem>();
        yield return new WaitForSeconds(SettleTime);
        if (move == null) yield break;
        if (move._itemCollector != null) collector = move._itemCollector;
        horizontalVisual?.SetActive(move.isHorizontal);
        verticalVisual?.SetActive(move.isVertical);
        if (BoundToAxis && InputManager.Instance?.oneDirectionMovementMaterial is { } material)
            for (var t = Transform.Parent; t != null; t = t.Parent)
                foreach (var capsule in t.GameObject.GetComponents<CapsuleCollider>())
                    capsule.Material = material;
        GameLoop.OnAnyItemCompleted += ShowVisuals;
        subscribed = true;
        if (collector?.ice != null) collector.ice.Thawed += ShowVisuals;
        ShowVisuals();
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameLoop.OnAnyItemCompleted -= ShowVisuals;
    }

    public void ShowVisuals()
    {
        if (collector == null || move == null) return;
        // A vehicle that filled up and drives away has no way to be dragged any more.
        var gone = collector.isCompleted;
        if (gone || (collector.iceCounter > 0 && BoundToAxis))
        {
            horizontalVisual?.SetActive(false);
            verticalVisual?.SetActive(false);
            return;
        }
        if (!BoundToAxis) return;
        horizontalVisual?.SetActive(move.isHorizontal);
        verticalVisual?.SetActive(move.isVertical);
    }

    /// <summary>
    /// Adds the arrows to a vehicle whose body reaches halfX and halfZ from its centre along world
    /// x and z: two chevrons per axis, pointing out past the ends, in a deep shade of its colour.
    /// </summary>
    public static VisualArrow Attach(GameObject vehicle, float halfX, float halfZ, Color colour)
    {
        var go = new GameObject("VisualArrow", vehicle.Transform);
        // Laid out in world axes whatever way the vehicle is turned.
        go.Transform.Rotation = Quaternion.Identity;
        go.Transform.LocalPosition = Vector3.Zero;
        var arrow = go.AddComponent<VisualArrow>();
        var ink = ItemPalette.Mix(colour, Color.Black, 0.35f);
        arrow.horizontalVisual = Pair(go.Transform, "Horizontal", Vector3.UnitX, halfX, ink);
        arrow.verticalVisual = Pair(go.Transform, "Vertical", Vector3.UnitZ, halfZ, ink);
        return arrow;
    }

    private static GameObject Pair(Transform parent, string name, Vector3 axis, float half, Color ink)
    {
        var pair = new GameObject(name, parent);
        foreach (var side in new[] { 1f, -1f })
        {
            var dir = axis * side;
            var chevron = new GameObject("Chevron", pair.Transform);
            chevron.Transform.LocalPosition = dir * (half + Reach) + new Vector3(0, 0.02f, 0);
            // Turned so its tip points along dir (local +z is the tip's way).
            chevron.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            foreach (var arm in new[] { 1f, -1f })
            {
                var stroke = new GameObject("Arm", chevron.Transform);
                stroke.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, arm * MathF.PI / 4);
                var r = stroke.AddComponent<ShapeRenderer>();
                r.Shape = ShapeKind.RoundedBox;
                r.CornerRadius = 0.02f;
                r.Size = new Vector3(0.05f, 0.01f, 0.17f);
                r.Center = new Vector3(0, 0, -0.065f);
                r.Color = ink;
            }
        }
        pair.SetActive(false);
        return pair;
    }
}

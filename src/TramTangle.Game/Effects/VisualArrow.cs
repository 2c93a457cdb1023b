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
    public const float Reach = 0.15f;

    public GameObject? verticalVisual;
    public GameObject? horizontalVisual;
    public MoveItem? move;
    public ItemCollectorBehaviour? collector;
    private bool subscribed;
    // Shown and hidden by their renderers: switching objects on and off costs more at every completion.
    private ShapeRenderer[] horizontalShapes = [];
    private ShapeRenderer[] verticalShapes = [];

    /// <summary>Whether the chevrons of that axis are showing.</summary>
    public bool Shows(GameObject? visual) =>
        visual != null && visual.ActiveInHierarchy && (visual == horizontalVisual ? horizontalShapes : verticalShapes) is { Length: > 0 } s && s[0].Enabled;

    private bool BoundToAxis => move != null && move.isHorizontal != move.isVertical;

    protected override void Start() => StartCoroutine(SetUp());

    private IEnumerator SetUp()
    {
        horizontalShapes = horizontalVisual?.GetComponentsInChildren<ShapeRenderer>(true).ToArray() ?? [];
        verticalShapes = verticalVisual?.GetComponentsInChildren<ShapeRenderer>(true).ToArray() ?? [];
        Show(horizontalShapes, false);
        Show(verticalShapes, false);
        move = GetComponentInParent<MoveItem>();
        yield return new WaitForSeconds(SettleTime);
        if (move == null) yield break;
        if (move._itemCollector != null) collector = move._itemCollector;
        Show(horizontalShapes, move.isHorizontal);
        Show(verticalShapes, move.isVertical);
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
            Show(horizontalShapes, false);
            Show(verticalShapes, false);
            return;
        }
        if (!BoundToAxis) return;
        Show(horizontalShapes, move.isHorizontal);
        Show(verticalShapes, move.isVertical);
    }

    private static void Show(ShapeRenderer[] shapes, bool on)
    {
        foreach (var s in shapes) s.Enabled = on;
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

    /// <summary>Two arrowheads pointing out along the axis, past each end of the body. Each is a
    /// stepped wedge of three flat bars, all drawn by the one object (a vehicle's tree stays small:
    /// every object in it costs something whenever the vehicle is re-parented or switched).</summary>
    private static GameObject Pair(Transform parent, string name, Vector3 axis, float half, Color ink)
    {
        var pair = new GameObject(name, parent);
        var across = new Vector3(axis.Z, 0, axis.X);
        foreach (var side in new[] { 1f, -1f })
        {
            var dir = axis * side;
            for (var step = 0; step < Widths.Length; step++)
            {
                var r = pair.AddComponent<ShapeRenderer>();
                r.Shape = ShapeKind.RoundedBox;
                r.CornerRadius = 0.015f;
                r.Size = axis * StepLength + across * Widths[step] + new Vector3(0, 0.01f, 0);
                r.Center = dir * (half + Reach - (Widths.Length - step - 0.5f) * StepLength) + new Vector3(0, 0.02f, 0);
                r.Color = ink;
                r.Enabled = false;
            }
        }
        return pair;
    }

    /// <summary>The wedge's bars from its base to its tip, across the axis.</summary>
    private static readonly float[] Widths = [0.24f, 0.15f, 0.06f];
    private const float StepLength = 0.045f;
}

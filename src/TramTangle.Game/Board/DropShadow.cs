using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>
/// A soft shadow on the ground under a vehicle. The camera looks straight down, so height cannot
/// be seen: the shadow slides away as the body lifts, which is what shows a held vehicle raised.
/// The shadow is an object of its own, outside the vehicle, so the held rim does not trace it.
/// </summary>
public sealed class DropShadow : Component
{
    public const int ShadowSortingOrder = -10;
    public const float GroundY = 0.006f;

    public Transform? model;
    public Vector3 size = new(0.84f, 0.004f, 1.84f);
    public float cornerRadius = 0.2f;
    public float restOffset = 0.06f;
    public float offsetPerUnit = 0.3f;
    public float maxOffset = 0.35f;

    private GameObject? shadow;
    // What the shadow was last placed from; a vehicle at rest leaves it alone.
    private int seenVersion = -1, seenModelVersion = -1, seenShadowVersion = -1;
    private Transform? seenModel;

    /// <summary>The shadow's own object, made when the vehicle starts.</summary>
    public GameObject? Shadow => shadow;

    protected override void Start()
    {
        shadow = new GameObject(GameObject.Name + "-shadow");
        var r = shadow.AddComponent<ShapeRenderer>();
        r.Shape = ShapeKind.RoundedBox;
        r.Size = size;
        r.CornerRadius = cornerRadius;
        r.Color = new Color(0.05f, 0.1f, 0.2f, 0.2f);
        r.SortingOrder = ShadowSortingOrder;
        Follow();
    }

    protected override void LateUpdate() => Follow();

    protected override void OnDestroy()
    {
        if (shadow.IsAlive()) Objects.Destroy(shadow!);
    }

    private void Follow()
    {
        if (shadow == null) return;
        var lifted = model ?? Transform;
        var t = shadow.Transform;
        if (lifted == seenModel && Transform.Version == seenVersion && lifted.Version == seenModelVersion && t.Version == seenShadowVersion) return;
        var height = Math.Clamp(lifted.Position.Y, 0f, 10f);
        var o = MathF.Min(restOffset + height * offsetPerUnit, maxOffset);
        var p = Transform.Position;
        var at = new Vector3(p.X + o, GroundY, p.Z - o);
        var turn = Transform.Rotation;
        if (t.Position != at) t.Position = at;
        if (t.Rotation != turn) t.Rotation = turn;
        seenModel = lifted;
        seenVersion = Transform.Version;
        seenModelVersion = lifted.Version;
        seenShadowVersion = t.Version;
    }
}

using System.Collections;
using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Boosters;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// A barrier across some cells that only a vehicle offering the path's colour may cross. It stands
/// up (its blocking object active) until such a vehicle is picked up; then it sinks so that vehicle
/// can be dragged through. When a vehicle is put down, or a booster changes the board, it tries to
/// rise again, but stays down while a vehicle stands on it.
/// </summary>
public sealed class ColoredPathBehaviour : Component
{
    public const float UpY = -0.5f;
    public const float DownY = -1.37f;
    public const float MoveTime = 0.25f;
    public const float FirstCheckDelay = 0.1f;
    public const float SecondCheckDelay = 1f;
    public const string VehicleTag = ItemCollectorBehaviour.VehicleTag;

    public ItemType Type;
    public GameObject? obstacle;
    public Transform? barrier;
    public List<ShapeRenderer> renderers = new();
    /// <summary>The cells the path covers; a vehicle standing on any of them holds the barrier down.</summary>
    public List<Transform> cells = new();
    public bool barrierActive;

    private Routine? rising;
    private InputManager? input;
    private BoosterManager? boosters;
    private bool subscribed;

    /// <summary>True while the barrier stands up and blocks; false once it has sunk.</summary>
    public bool IsUp { get; private set; }

    /// <summary>The barrier rose (true) or sank (false).</summary>
    public event Action<ColoredPathBehaviour, bool>? BarrierChanged;

    protected override void Start()
    {
        input = Required.Of(this, InputManager.Instance);
        boosters = Required.Of(this, BoosterManager.Instance);
        UpdateColor();
        ActiveBarrier();
        if (input != null)
        {
            input.itemSelected += DeactiveBarrier;
            input.itemUnselected += ActiveBarrier;
        }
        if (boosters != null) boosters.OnBoosterUpdated += ActiveBarrier;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        if (input != null)
        {
            input.itemSelected -= DeactiveBarrier;
            input.itemUnselected -= ActiveBarrier;
        }
        if (boosters != null) boosters.OnBoosterUpdated -= ActiveBarrier;
    }

    public void UpdateColor()
    {
        if (VisualManager.Instance?.GetMaterialForCollector(Type) is not { } colour) return;
        foreach (var r in renderers) r.Color = colour;
    }

    /// <summary>Asks the barrier to rise (once: until it has been lowered again).</summary>
    public void ActiveBarrier()
    {
        if (barrierActive) return;
        barrierActive = true;
        rising = StartCoroutine(ActiveBarrierEnum());
    }

    private IEnumerator ActiveBarrierEnum()
    {
        SetObstacle(true);
        yield return new WaitForSeconds(FirstCheckDelay);
        if (VehicleOnPath())
        {
            yield return new WaitForSeconds(SecondCheckDelay);
            if (VehicleOnPath())
            {
                // Held open by the vehicle parked on it until a matching vehicle is picked up again.
                SetObstacle(false);
                rising = null;
                yield break;
            }
        }
        rising = null;
        SetObstacle(true);
        barrier?.DOLocalMoveY(UpY, MoveTime).SetTarget(barrier);
        SetUp(true);
    }

    /// <summary>Lowers the barrier when the vehicle being picked up offers the path's colour.</summary>
    public void DeactiveBarrier()
    {
        if (!barrierActive) return;
        var body = input?.curItem?._itemCollector ?? input?.curItem?.GetComponent<ItemCollectorBehaviour>();
        if (body == null || !Matches(body, Type)) return;
        if (rising != null)
        {
            StopCoroutine(rising);
            rising = null;
        }
        SetObstacle(false);
        barrierActive = false;
        barrier?.DOLocalMoveY(DownY, MoveTime).SetTarget(barrier);
        SetUp(false);
    }

    /// <summary>The three ways a vehicle offers a path's colour: its own body (one body, no pieces),
    /// the second body it carries (then the front body does not count), or any of its pieces.</summary>
    public static bool Matches(ItemCollectorBehaviour v, ItemType colour)
    {
        var second = v.secondCollector.IsAlive() ? v.secondCollector : null;
        if (second == null && !v.isBusPieceMod && v._type == colour) return true;
        if (second != null && second._type == colour) return true;
        if (v.isBusPieceMod)
            foreach (var piece in v._busPieces)
                if (piece.pieceType == colour) return true;
        return false;
    }

    /// <summary>A ray from under each cell straight up: does it pass through a vehicle? Every hit is
    /// looked at, since the path's own blocking object stands in the same place.</summary>
    private bool VehicleOnPath()
    {
        var mask = LayerManager.Instance?.MoveItemLayer ?? Physics.AllLayers;
        foreach (var cell in cells)
        {
            var from = cell.Position - cell.Up;
            foreach (var hit in Physics.RaycastAll(from, cell.Up, 10f, mask))
                if (hit.Collider.CompareTag(VehicleTag)) return true;
        }
        return false;
    }

    private void SetObstacle(bool on)
    {
        if (obstacle != null && obstacle.ActiveSelf != on) obstacle.SetActive(on);
    }

    private void SetUp(bool up)
    {
        if (IsUp == up) return;
        IsUp = up;
        BarrierChanged?.Invoke(this, up);
    }
}

using System.Collections;
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// A station at the edge of the board with a queue of passengers. Every 0.3 s it looks one cell
/// ahead of its exit; a vehicle there that can take the head passenger is boarded, one passenger
/// every 0.1 s while the head matches. Its looks (sign, queue, door, boarding jump) are in
/// ItemEntryPoint.Looks.cs; its ice is an <see cref="IceBlock"/>.
/// </summary>
public sealed partial class ItemEntryPoint : Component
{
    public const float LookInterval = 0.3f;
    public const float ChainInterval = 0.1f;

    // The waits carry nothing but their length, so every station shares them.
    private static readonly WaitForSeconds LookWait = new(LookInterval);
    private static readonly WaitForSeconds ChainWait = new(ChainInterval);
    public const string DoorOpenAnimation = "DoorOpenAnimation";
    public const string DoorCloseAnimation = "DoorCloseAnimation";

    public float rayLength;
    public Transform? pointsParent;
    public List<Transform> points = new();
    public List<ItemType> itemTypes = new();
    public List<ItemBehaviour> myItems = new();
    public bool isEntryLocked;
    public ItemType _lockType;
    public LockBehaviour? myLock;
    public Transform? chain;
    public ShapeRenderer? entryRenderer;
    public TextMesh? entrySymbol;
    public Transform? busPole;
    public IceBlock? ice;
    public bool limitedMode;
    public bool isPanelOpen;
    public GameObject? barrier;
    public ItemCollectorBehaviour? currentCollector;
    public StateAnimator? doorAnimator;

    private bool startedUp;
    private bool subscribed;
    private GameManager? session;
    private GameLoop? loop;
    private AudioManager? audio;

    private static readonly HostLocal<Action<ItemEntryPoint, ItemCollectorBehaviour, ItemType>?> onPassengerBoarded = new();

    /// <summary>A passenger left this station for a vehicle (raised as the lists change, before its jump).</summary>
    public static event Action<ItemEntryPoint, ItemCollectorBehaviour, ItemType> OnPassengerBoarded
    {
        add => onPassengerBoarded.Value += value;
        remove => onPassengerBoarded.Value -= value;
    }

    /// <summary>Completed vehicles still needed to thaw the station; 0 or less means no ice.</summary>
    public int iceCounter => ice != null ? ice.counter : 0;

    private bool IsIced => iceCounter > 0;

    protected override void OnEnable()
    {
        if (startedUp) return;
        startedUp = true;
        session = Required.Of(this, GameManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        audio = Required.Of(this, AudioManager.Instance);
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameLoop.OnAnyItemCompleted -= OnAnyItemCompleted;
    }

    private LevelProperties? Board => loop?.GetCurrentLevel;

    private IEnumerator StartUp()
    {
        rayLength = 0.8f;
        points = new List<Transform>();
        if (pointsParent != null) AddActiveDescendants(pointsParent, points);
        myItems = new List<ItemBehaviour>();
        if (myLock != null) myLock._entry = this;
        GameLoop.OnAnyItemCompleted += OnAnyItemCompleted;
        subscribed = true;
        if (ice != null)
        {
            ice.Show();
            ice.Broken += MoveItems;
            ice.Broken += ShowSign;
        }
        yield return new WaitForSeconds(0.1f);

        (Board ?? GetComponentInParent<LevelProperties>())?.entryPoints.Add(this);
        var template = loop?.itemPref;
        for (var i = 0; i < points.Count; i++)
        {
            if (itemTypes.Count == 0 || template == null) break;
            var item = Objects.Instantiate(template);
            // At its point from the start, not at the scene origin until the queue is laid out.
            item.Transform.Position = PointPosition(i);
            item._type = itemTypes[0];
            item.ImportType();
            myItems.Add(item);
            FaceStation(item);
            itemTypes.RemoveAt(0);
        }
        yield return new WaitForSeconds(0.1f);

        for (var i = 0; i < myItems.Count; i++) myItems[i].Transform.Position = PointPosition(i);
        ShowHeadOnSign();
        LeaveSpace();
        StartCoroutine(CheckCollisonCo());
        if (limitedMode) UpdateVisual();
    }

    private static void AddActiveDescendants(Transform parent, List<Transform> into)
    {
        foreach (var child in parent.Children)
        {
            // Active relative to the station: the whole tree may still be coming alive.
            if (!child.GameObject.ActiveSelf) continue;
            into.Add(child);
            AddActiveDescendants(child, into);
        }
    }

    /// <summary>No ice, no lock, no closed barrier, a passenger waiting, and the vehicle last seen
    /// at the exit (if any) neither iced nor roped.</summary>
    public bool IsEntryAvaible()
    {
        if (IsIced || isEntryLocked || (limitedMode && !isPanelOpen) || myItems.Count == 0) return false;
        if (currentCollector.IsAlive() && (currentCollector!.iceCounter > 0 || currentCollector.currentRopes.Count > 0)) return false;
        return true;
    }

    public IEnumerator CheckCollisonCo()
    {
        while (true)
        {
            CheckCollision();
            yield return LookWait;
        }
    }

    /// <summary>One look ahead of the exit and, when the vehicle there can take the head, one boarding.</summary>
    public void CheckCollision()
    {
        if (isEntryLocked || IsIced || session is not { GameStatus: GameStatus.Playing }) return;
        if (limitedMode && !isPanelOpen) return;
        var mask = LayerManager.Instance?.MoveItemLayer ?? Physics.DefaultRaycastLayers;
        if (!Physics.Raycast(Transform.Position, Vector3.Normalize(Transform.Forward), out var hit, rayLength, mask)) return;
        if (myItems.Count == 0) return;
        var head = myItems[0];
        // A joined vehicle is met through its group's copy of its shape.
        var vehicle = hit.Collider.GameObject.GetComponent<ItemCollectorBehaviour>() ?? MoveItemJoint.VehicleBehind(hit.Collider);
        if (vehicle == null) return;
        currentCollector = vehicle;
        if (vehicle.iceCounter > 0 || vehicle.currentRopes.Count > 0) return;

        var carried = vehicle.secondCollector;
        if (carried.IsAlive())
        {
            if (carried!._type == head._type && carried.myItems.Count < carried.mySeats.Count)
                StartCoroutine(SendItem(carried, head, null));
            return;
        }
        if (!vehicle.isPanelOpen) return;
        if (vehicle.isBusPieceMod)
        {
            foreach (var piece in vehicle._busPieces)
            {
                if (piece.pieceType != head._type || piece._pieceItemCount >= piece._pieceSeats.Count) continue;
                var seat = piece._pieceSeats[piece._pieceItemCount];
                piece._pieceItemCount++;
                StartCoroutine(SendItem(vehicle, head, seat));
                return;
            }
            return;
        }
        if (vehicle._type == head._type && vehicle.myItems.Count < vehicle.mySeats.Count)
            StartCoroutine(SendItem(vehicle, head, null));
    }

    /// <summary>Moves one passenger into a vehicle: at once in the lists, then a jump into its seat.</summary>
    public IEnumerator SendItem(ItemCollectorBehaviour collector, ItemBehaviour myItem, Transform? seatPos)
    {
        audio?.PlayItemSound();
        myItems.Remove(myItem);
        collector.myItems.Add(myItem);
        onPassengerBoarded.Value?.Invoke(this, collector, myItem._type);
        if (collector.myItems.Count == collector.mySeats.Count) collector.CloseCollector();
        MoveItems();

        var seat = seatPos ?? collector.mySeats[collector.myItems.Count - 1];
        TurnToSeat(myItem, seat);
        Board?.CheckWin();
        JumpIntoSeat(myItem, seat, () =>
        {
            if (collector.IsAlive()) collector.PassengerLanded();
        });
        yield return ChainWait;
        CheckCollision();
    }

    /// <summary>Brings the next waiting passenger into view and moves the queue up.</summary>
    public void MoveItems()
    {
        var template = loop?.itemPref;
        if (itemTypes.Count > 0 && myItems.Count < points.Count && template != null)
        {
            var item = Objects.Instantiate(template.GameObject, Transform).GetComponent<ItemBehaviour>()!;
            item.Transform.Position = points[^1].Position;
            item._type = itemTypes[0];
            item.ImportType();
            GrowIn(item);
            myItems.Add(item);
            FaceStation(item);
            itemTypes.RemoveAt(0);
        }
        ShowQueue();
        if (isEntryLocked || IsIced)
        {
            CancelInvoke(LeaveSpace);
            Invoke(LeaveSpace, 0.2f);
        }
    }

    public void UnlockEntryPoint()
    {
        if (!isEntryLocked) return;
        ShowSign();
        isEntryLocked = false;
        DropChain();
        myLock?.LockUnlocked();
        MoveItems();
    }

    private void OnAnyItemCompleted()
    {
        CompleteIce(0);
        if (!limitedMode) return;
        isPanelOpen = !isPanelOpen;
        UpdateVisual();
    }

    public void UpdateLimitedMode()
    {
        if (!limitedMode) return;
        isPanelOpen = !isPanelOpen;
        UpdateVisual();
    }

    /// <summary>One thaw step (a vehicle completed); the ice breaks breakTime seconds after the last.</summary>
    public void CompleteIce(float breakTime) => ice?.Thaw(breakTime);
}

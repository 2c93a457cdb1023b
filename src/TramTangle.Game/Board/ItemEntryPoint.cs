using System.Collections;
using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// A station at the edge of the board with a queue of passengers. Every 0.3 s it looks one cell
/// ahead of its exit; a vehicle there that can take the head passenger is boarded, one passenger
/// every 0.1 s while the head matches.
/// </summary>
public sealed class ItemEntryPoint : Component
{
    public const float LookInterval = 0.3f;
    public const float ChainInterval = 0.1f;
    public const string DoorOpenAnimation = "DoorOpenAnimation";
    public const string DoorCloseAnimation = "DoorCloseAnimation";

    public float rayLength;
    public Transform? pointsParent;
    public List<Transform> points = new();
    public List<ItemType> itemTypes = new();
    public List<ItemBehaviour> myItems = new();
    public bool isEntryLocked;
    public ItemType _lockType;
    public Component? myLock;
    public Transform? chain;
    public ShapeRenderer? entryRenderer;
    public TextMesh? entrySymbol;
    public Transform? busPole;
    public int iceCounter;
    public int startIceCounter;
    public TextMesh? iceTxt;
    public List<Transform> iceCubes = new();
    public bool limitedMode;
    public bool isPanelOpen;
    public GameObject? barrier;
    public ItemCollectorBehaviour? currentCollector;
    public StateAnimator? doorAnimator;
    public float maxScale = 1.2f;
    public float minScale = 0.85f;

    private bool startedUp;
    private bool subscribed;

    private static readonly HostLocal<Action<ItemEntryPoint, ItemCollectorBehaviour, ItemType>?> onPassengerBoarded = new();

    /// <summary>A passenger left this station for a vehicle (raised as the lists change, before its jump).</summary>
    public static event Action<ItemEntryPoint, ItemCollectorBehaviour, ItemType> OnPassengerBoarded
    {
        add => onPassengerBoarded.Value += value;
        remove => onPassengerBoarded.Value -= value;
    }

    private bool IsIced => iceCounter > 0;

    protected override void OnEnable()
    {
        if (startedUp) return;
        startedUp = true;
        StartCoroutine(StartUp());
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameLoop.OnAnyItemCompleted -= OnAnyItemCompleted;
    }

    private static LevelProperties? Board => GameLoop.Instance?.GetCurrentLevel;

    private IEnumerator StartUp()
    {
        rayLength = 0.8f;
        points = new List<Transform>();
        if (pointsParent != null) AddActiveDescendants(pointsParent, points);
        myItems = new List<ItemBehaviour>();
        GameLoop.OnAnyItemCompleted += OnAnyItemCompleted;
        subscribed = true;
        if (iceTxt != null) iceTxt.GameObject.SetActive(false);
        startIceCounter = iceCounter;
        if (IsIced) ShowIce();
        yield return new WaitForSeconds(0.1f);

        (Board ?? GetComponentInParent<LevelProperties>())?.entryPoints.Add(this);
        var template = GameLoop.Instance?.itemPref;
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

    private void ShowIce()
    {
        if (iceTxt != null)
        {
            iceTxt.GameObject.SetActive(true);
            iceTxt.Transform.EulerAngles = new Vector3(90, 0, 0);
            iceTxt.Text = iceCounter.ToString(CultureInfo.InvariantCulture);
        }
        foreach (var cube in iceCubes)
        {
            cube.LocalScale = new Vector3(maxScale);
            cube.GameObject.SetActive(true);
        }
    }

    private void FaceStation(ItemBehaviour item)
    {
        var e = item.Transform.EulerAngles;
        item.Transform.EulerAngles = new Vector3(e.X, Transform.EulerAngles.Y, e.Z);
    }

    private Vector3 PointPosition(int i) => points.Count == 0 ? Transform.Position : points[Math.Min(i, points.Count - 1)].Position;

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
            yield return new WaitForSeconds(LookInterval);
        }
    }

    /// <summary>One look ahead of the exit and, when the vehicle there can take the head, one boarding.</summary>
    public void CheckCollision()
    {
        if (isEntryLocked || IsIced || GameManager.Instance is not { GameStatus: GameStatus.Playing }) return;
        if (limitedMode && !isPanelOpen) return;
        var mask = LayerManager.Instance?.MoveItemLayer ?? Physics.DefaultRaycastLayers;
        if (!Physics.Raycast(Transform.Position, Vector3.Normalize(Transform.Forward), out var hit, rayLength, mask)) return;
        if (myItems.Count == 0) return;
        var head = myItems[0];
        var vehicle = hit.Collider.GameObject.GetComponent<ItemCollectorBehaviour>();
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
        AudioManager.Instance?.PlayItemSound();
        myItems.Remove(myItem);
        collector.myItems.Add(myItem);
        onPassengerBoarded.Value?.Invoke(this, collector, myItem._type);
        if (collector.myItems.Count == collector.mySeats.Count) collector.CloseCollector();
        MoveItems();

        var t = myItem.Transform;
        Tweens.Sequence().Append(t.DOScale(1.1f, 0.15f)).Append(t.DOScale(1f, 0.15f)).SetTarget(t);
        var seat = seatPos ?? collector.mySeats[collector.myItems.Count - 1];
        var e = t.EulerAngles;
        t.DORotate(new Vector3(e.X, seat.EulerAngles.Y + 90, e.Z), 0.3f);
        myItem.Sit();
        Board?.CheckWin();
        if (myItem.outline != null) myItem.outline.Enabled = false;
        t.SetParent(seat, true);
        t.DOLocalJump(Vector3.Zero, 3f, 1, 0.3f).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (!myItem.IsAlive()) return;
            t.LocalEulerAngles = new Vector3(0, 90, 0);
            t.LocalPosition = Vector3.Zero;
            if (collector.IsAlive()) collector.PassengerLanded();
        });
        yield return new WaitForSeconds(ChainInterval);
        CheckCollision();
    }

    /// <summary>Brings the next waiting passenger into view and moves the queue up.</summary>
    public void MoveItems()
    {
        var template = GameLoop.Instance?.itemPref;
        if (itemTypes.Count > 0 && myItems.Count < points.Count && template != null)
        {
            var item = Objects.Instantiate(template.GameObject, Transform).GetComponent<ItemBehaviour>()!;
            item.Transform.Position = points[^1].Position;
            item._type = itemTypes[0];
            item.ImportType();
            item.Transform.LocalScale = Vector3.Zero;
            item.Transform.DOScale(1f, 0.2f);
            myItems.Add(item);
            FaceStation(item);
            itemTypes.RemoveAt(0);
        }
        ShowHeadOnSign();
        for (var i = 0; i < myItems.Count; i++) myItems[i].Transform.DOMove(PointPosition(i), 0.1f);
        if (myItems.Count == 0)
        {
            if (entryRenderer != null) entryRenderer.Color = VisualManager.Instance?._pipeMaterial ?? entryRenderer.Color;
            if (entrySymbol != null) entrySymbol.Text = "";
            busPole?.DOScale(0f, 0.2f);
        }
        if (isEntryLocked || IsIced)
        {
            CancelInvoke(LeaveSpace);
            Invoke(LeaveSpace, 0.2f);
        }
    }

    private void ShowHeadOnSign()
    {
        if (myItems.Count == 0) return;
        var type = myItems[0]._type;
        var colour = VisualManager.Instance?.GetMaterialForCollector(type);
        if (entryRenderer != null && colour != null) entryRenderer.Color = colour.Value;
        if (entrySymbol != null)
        {
            entrySymbol.Text = VisualManager.Instance?.GetSymbol(type) ?? "";
            if (colour != null) entrySymbol.Color = ItemPalette.SymbolColourOn(colour.Value);
        }
    }

    /// <summary>On a locked or iced station the queue stands one point back, leaving the head point empty.</summary>
    public void LeaveSpace()
    {
        if (!isEntryLocked && !IsIced) return;
        if (entryRenderer != null) entryRenderer.Enabled = false;
        if (entrySymbol != null) entrySymbol.Enabled = false;
        for (var i = 0; i < myItems.Count; i++)
            if (i + 1 < points.Count) myItems[i].Transform.Position = points[i + 1].Position;
    }

    public void UnlockEntryPoint()
    {
        if (!isEntryLocked) return;
        ShowSign();
        isEntryLocked = false;
        if (chain != null)
        {
            var c = chain;
            Tweens.Sequence().AppendInterval(0.5f).Append(c.DOScale(0.7f, 0.2f)).Append(c.DOScale(0f, 0.2f)).SetTarget(c);
        }
        MoveItems();
    }

    private void ShowSign()
    {
        if (entryRenderer != null) entryRenderer.Enabled = true;
        if (entrySymbol != null) entrySymbol.Enabled = true;
    }

    private void OnAnyItemCompleted()
    {
        CompleteIce(0);
        if (!limitedMode) return;
        isPanelOpen = !isPanelOpen;
        UpdateVisual();
    }

    /// <summary>Shows the barrier and plays its door for the current state (an empty station keeps its door).</summary>
    public void UpdateVisual()
    {
        barrier?.SetActive(true);
        if (itemTypes.Count == 0 && myItems.Count == 0) return;
        doorAnimator?.Play(isPanelOpen ? DoorOpenAnimation : DoorCloseAnimation);
        if (barrier != null)
        {
            var t = barrier.Transform;
            t.DOKill();
            t.DOScale(isPanelOpen ? new Vector3(1, 1, 0.05f) : Vector3.One, 0.3f);
        }
    }

    public void UpdateLimitedMode()
    {
        if (!limitedMode) return;
        isPanelOpen = !isPanelOpen;
        UpdateVisual();
    }

    public void CompleteIce(float breakTime)
    {
        if (iceCounter <= 0) return;
        iceCounter--;
        UpdateICEScale();
        if (iceTxt != null)
        {
            var t = iceTxt.Transform;
            Tweens.Sequence().Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(1f, 0.2f)).SetTarget(t);
            iceTxt.Text = iceCounter.ToString(CultureInfo.InvariantCulture);
        }
        if (iceCounter != 0) return;
        iceTxt?.GameObject.SetActive(false);
        if (breakTime <= 0) BreakIce();
        else Invoke(BreakIce, breakTime);
    }

    public void UpdateICEScale()
    {
        if (startIceCounter <= 0) return;
        var target = IceScale.For(iceCounter, startIceCounter, minScale, maxScale);
        foreach (var cube in iceCubes) cube.DOScale(target, 0.3f);
    }

    public void BreakIce()
    {
        IceScale.Scatter(iceCubes, iceCubes.Count);
        Invoke(MeltIce, 0.2f);
        MoveItems();
        ShowSign();
    }

    public void MeltIce()
    {
        foreach (var cube in iceCubes.ToList())
            if (cube.GameObject.IsAlive()) cube.DOScale(0f, 0.4f).OnComplete(() => Objects.Destroy(cube.GameObject));
        iceCubes.Clear();
    }
}

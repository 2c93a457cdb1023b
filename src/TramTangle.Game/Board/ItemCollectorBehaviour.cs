using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// A vehicle with a row of seats. Passengers of its colour board it; when the last one has landed
/// it completes, tells the board and drives off. Variants: ice, closable panels (limited mode),
/// coloured pieces with their own seats, a carried second vehicle filled first, ropes. Its looks
/// (colours, panels, the drive-off) are in ItemCollectorBehaviour.Looks.cs; its ice is an
/// <see cref="IceBlock"/>.
/// </summary>
public sealed partial class ItemCollectorBehaviour : Component
{
    public const float LiftHeight = 6f;
    public const float DriveDistance = 15f;
    public const float DestroyDelay = 4f;

    /// <summary>The tag of a vehicle's object: what a coloured path looks for standing on it.</summary>
    public const string VehicleTag = "ItemCollector";

    public ItemType _type;
    public Transform? _rendererParent;
    public Transform? _centerPoint;
    public List<ShapeRenderer> _renderers = new();
    public List<ItemBehaviour> myItems = new();
    public List<Transform> mySeats = new();
    public MoveItem? myMove;
    public bool isCompleted;
    public IceBlock? ice;
    public ItemCollectorBehaviour? secondCollector;
    public ItemCollectorBehaviour? primaryCollector;
    public bool isBusPieceMod;
    public List<BusPiece> _busPieces = new();
    public bool limitedMode;
    public bool isPanelOpen;
    public List<Transform> pivots = new();
    public List<RopePiece> currentRopes = new();

    public event Action<ItemCollectorBehaviour>? OnCollectorCompleted;
    public event Action? OnIceCompleted;
    /// <summary>The last rope holding the vehicle was cut: it can be dragged again.</summary>
    public event Action<ItemCollectorBehaviour>? OnRopesGone;
    /// <summary>The player pressed the vehicle and the rules refused the drag.</summary>
    public event Action<ItemCollectorBehaviour>? OnDragRefused;

    private bool startedUp;
    private bool subscribed;
    private GameLoop? loop;
    private AudioManager? audio;

    private LevelProperties? Board => loop?.GetCurrentLevel;

    /// <summary>Completions still needed to thaw the vehicle; 0 or less means no ice.</summary>
    public int iceCounter => ice != null ? ice.counter : 0;

    protected override void OnEnable()
    {
        if (startedUp) return;
        startedUp = true;
        loop = Required.Of(this, GameLoop.Instance);
        audio = Required.Of(this, AudioManager.Instance);
        myMove = GetComponent<MoveItem>();
        ImportType();
        GameLoop.OnAnyItemCompleted += AnyItemCompleted;
        subscribed = true;
        (Board ?? GetComponentInParent<LevelProperties>())?.collectors.Add(this);
        if (secondCollector != null)
        {
            secondCollector.primaryCollector = this;
            secondCollector.GameObject.SetActive(true);
        }
        if (ice != null)
        {
            ice.Show();
            if (ice.IsIced && myMove != null) myMove.canControl = false;
            // A thawed bus still tied by a rope stays where it is.
            ice.Thawed += () =>
            {
                if (myMove != null && currentRopes.Count == 0) myMove.canControl = true;
            };
            ice.Broken += () => OnIceCompleted?.Invoke();
        }
        if (limitedMode)
        {
            ShowPanels();
            if (isPanelOpen) OpenPanels();
            else ClosePanels();
        }
        else isPanelOpen = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed) GameLoop.OnAnyItemCompleted -= AnyItemCompleted;
    }

    /// <summary>Free to move: no drag component, part of a joined group, or controllable.</summary>
    public bool IsMoveable() => myMove == null || myMove.onJoint || myMove.canControl;

    /// <summary>The colours this vehicle can take now: the carried vehicle's, else each piece's, else its own.</summary>
    public void AddOfferedColours(List<ItemType> into)
    {
        if (secondCollector.IsAlive()) into.Add(secondCollector!._type);
        else if (isBusPieceMod)
            foreach (var piece in _busPieces) into.Add(piece.pieceType);
        else into.Add(_type);
    }

    /// <summary>The last free seat has been promised: the vehicle can no longer be dragged.</summary>
    public void CloseCollector()
    {
        if (myMove == null) return;
        myMove.SetOutline(false);
        myMove.canControl = false;
    }

    /// <summary>Passengers that have landed on their seats.</summary>
    public int landedCount;

    /// <summary>A passenger has reached its seat. Whatever seats passengers (stations, boosters)
    /// calls this once for each, so the vehicle leaves only with everyone on board.</summary>
    public void PassengerLanded()
    {
        landedCount++;
        CheckController();
    }

    /// <summary>Complete when every seat is taken and the last passenger has landed: earlier
    /// passengers land while later ones are still in the air, and the vehicle must not leave
    /// before the last one is on board.</summary>
    public void CheckController()
    {
        if (myItems.Count != mySeats.Count || landedCount < myItems.Count || isCompleted) return;
        isCompleted = true;
        myMove?.StopControl();
        CollectorCompleted();
    }

    public void CollectorCompleted()
    {
        if (myMove != null) myMove.canControl = false;
        CollectorCompConfig();
        Transform.SetParent(null, true);
        // The level first: looking up a guide that is not there walks the whole scene.
        if (Tutorials.TutorialManager.OnGuidedLevel && Tutorials.TutorialManager.Instance is { } guide) guide.DoTutorial();
        LiftOff();
        Objects.Destroy(GameObject, DestroyDelay);
        Confetti();
    }

    /// <summary>The bookkeeping of completion: off the board's list, colliders off, events raised.</summary>
    public void CollectorCompConfig()
    {
        Board?.collectors.Remove(this);
        limitedMode = false;
        if (primaryCollector != null) primaryCollector.secondCollector = null;
        foreach (var c in GameObject.GetComponentsInChildren<Collider>(true)) c.Enabled = false;
        OnCollectorCompleted?.Invoke(this);
        GameLoop.RaiseItemCompleted();
    }

    public void AnyItemCompleted()
    {
        if (limitedMode)
        {
            if ((Board?.collectors.Count ?? 0) < 4)
            {
                limitedMode = false;
                OpenPanels();
            }
            else if (isPanelOpen) ClosePanels();
            else OpenPanels();
        }
        if (iceCounter > 0) CompleteIce(0);
    }

    public void OpenPanels()
    {
        isPanelOpen = true;
        MovePanels(0.05f, 1f);
    }

    public void ClosePanels()
    {
        isPanelOpen = false;
        MovePanels(1f, 0f);
    }

    /// <summary>One thaw step (another vehicle completed); thawed, the vehicle can be dragged again.</summary>
    public void CompleteIce(float breakTime) => ice?.Thaw(breakTime);

    public void RopeAdded(RopePiece piece)
    {
        if (myMove != null) myMove.canControl = false;
        currentRopes.Add(piece);
    }

    public void RopeWasCut(RopePiece piece)
    {
        if (!currentRopes.Remove(piece) || currentRopes.Count > 0) return;
        // The last rope gone does not thaw a bus still under ice.
        if (myMove != null && iceCounter <= 0) myMove.canControl = true;
        OnRopesGone?.Invoke(this);
    }

    public void CutAllRopes()
    {
        foreach (var piece in currentRopes.ToList())
            piece._scissor?.CutTheRope(this);
    }

    /// <summary>The player touched the vehicle and it cannot move: its ice counter pulses.</summary>
    public void CantMoveEffects()
    {
        ice?.Pulse();
        OnDragRefused?.Invoke(this);
    }
}

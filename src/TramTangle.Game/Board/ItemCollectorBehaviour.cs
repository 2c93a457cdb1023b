using System.Globalization;
using System.Numerics;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;
using TramTangle.Game.Core;
using TramTangle.Game.UI;

namespace TramTangle.Game.Board;

/// <summary>
/// A vehicle with a row of seats. Passengers of its colour board it; when the last one has landed
/// it completes, tells the board and drives off. Variants: ice, closable panels (limited mode),
/// coloured pieces with their own seats, a carried second vehicle filled first, ropes.
/// </summary>
public sealed class ItemCollectorBehaviour : Component
{
    public const float LiftHeight = 6f;
    public const float DriveDistance = 15f;
    public const float DestroyDelay = 4f;

    public ItemType _type;
    public Transform? _rendererParent;
    public Transform? _centerPoint;
    public List<ShapeRenderer> _renderers = new();
    public List<ItemBehaviour> myItems = new();
    public List<Transform> mySeats = new();
    public MoveItem? myMove;
    public bool isCompleted;
    public int iceCounter;
    public int startIceCounter;
    public TextMesh? iceTxt;
    public List<Transform> iceCubes = new();
    public ItemCollectorBehaviour? secondCollector;
    public ItemCollectorBehaviour? primaryCollector;
    public bool isBusPieceMod;
    public List<BusPiece> _busPieces = new();
    public float maxScale = 1.2f;
    public float minScale = 0.85f;
    public bool limitedMode;
    public bool isPanelOpen;
    public List<Transform> pivots = new();
    public List<RopePiece> currentRopes = new();

    public event Action<ItemCollectorBehaviour>? OnCollectorCompleted;
    public event Action? OnIceCompleted;

    private bool startedUp;
    private bool subscribed;

    private static LevelProperties? Board => GameLoop.Instance?.GetCurrentLevel;

    protected override void OnEnable()
    {
        if (startedUp) return;
        startedUp = true;
        startIceCounter = iceCounter;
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
        iceTxt?.GameObject.SetActive(false);
        if (iceCounter > 0)
        {
            if (myMove != null) myMove.canControl = false;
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
        if (limitedMode)
        {
            var collectorColour = VisualManager.Instance?.GetMaterialForCollector(_type);
            for (var i = 0; i < pivots.Count; i++)
            {
                var panel = pivots[i].GameObject.GetComponentInChildren<ShapeRenderer>(true);
                Color? colour = isBusPieceMod
                    ? (i < _busPieces.Count && _busPieces[i]._pieceRenderers.Count > 0 ? _busPieces[i]._pieceRenderers[0].Color : null)
                    : collectorColour;
                if (panel != null && colour != null) panel.Color = Darken(colour.Value);
                pivots[i].GameObject.SetActive(true);
            }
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

    public void ImportType()
    {
        _renderers = new List<ShapeRenderer>();
        if (_rendererParent != null)
            foreach (var r in _rendererParent.GameObject.GetComponentsInChildren<ShapeRenderer>())
                if (r.IsActiveAndEnabled) _renderers.Add(r);
        var visuals = VisualManager.Instance;
        if (visuals == null) return;
        if (isBusPieceMod)
        {
            foreach (var piece in _busPieces)
            {
                var body = visuals.GetMaterialForCollector(piece.pieceType);
                if (body != null) foreach (var r in piece._pieceRenderers) r.Color = body.Value;
                ColourSeats(piece._pieceSeats, visuals.GetMaterialForSeat(piece.pieceType));
            }
            return;
        }
        if (_renderers.Count == 0) return;
        var colour = visuals.GetMaterialForCollector(_type);
        if (colour != null) foreach (var r in _renderers) r.Color = colour.Value;
        ColourSeats(mySeats, visuals.GetMaterialForSeat(_type));
    }

    private static void ColourSeats(List<Transform> seats, Color? colour)
    {
        if (colour == null) return;
        foreach (var seat in seats)
        {
            var r = seat.GameObject.GetComponentInChildren<ShapeRenderer>(true);
            if (r != null) r.Color = colour.Value;
        }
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
        var audio = AudioManager.Instance;
        audio?.PlaySound(audio.collectorCompletedSound, 1, 1, 0);
        audio?.PlayRandomPitch(audio.takeOffSound, 0.8f, 1.2f, 1.2f);
        Context.Haptics.Play(HapticPreset.SoftImpact);

        Transform.DOKill();
        Transform.DOMoveY(LiftHeight, 1f).SetEase(Ease.OutBack).OnComplete(DriveOff);
        foreach (var panel in pivots)
        {
            panel.DOKill();
            panel.LocalScale = Vector3.Zero;
        }
        Objects.Destroy(GameObject, DestroyDelay);
    }

    private void DriveOff()
    {
        if (!GameObject.IsAlive()) return;
        var x = Transform.Position.X;
        var left = x < -0.2f;
        Transform.DOMoveX(left ? x - DriveDistance : x + DriveDistance, 1f).SetEase(Ease.InCubic);
        var y = Transform.EulerAngles.Y;
        Transform.DORotate(new Vector3(0, y, left ? 9f : -9f), 0.5f).SetDelay(0.1f);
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
        foreach (var panel in pivots)
            if (panel.GameObject.IsAlive()) ScalePanelZ(panel, 0.05f);
        foreach (var item in myItems)
            if (item.IsAlive()) item.Transform.DOScale(1f, 0.2f);
    }

    public void ClosePanels()
    {
        isPanelOpen = false;
        foreach (var panel in pivots)
            if (panel.GameObject.IsAlive()) ScalePanelZ(panel, 1f);
        foreach (var item in myItems)
            if (item.IsAlive()) item.Transform.DOScale(0f, 0.2f);
    }

    private static void ScalePanelZ(Transform panel, float z)
    {
        var s = panel.LocalScale;
        panel.DOScale(s with { Z = z }, 0.4f).SetEase(Ease.InOutSine);
    }

    public void CompleteIce(float breakTime)
    {
        iceCounter--;
        UpdateScale();
        if (iceTxt != null)
        {
            var t = iceTxt.Transform;
            Tweens.Sequence().Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(1f, 0.2f)).SetTarget(t);
            iceTxt.Text = iceCounter.ToString(CultureInfo.InvariantCulture);
        }
        if (iceCounter > 0) return;
        if (myMove != null) myMove.canControl = true;
        iceTxt?.GameObject.SetActive(false);
        if (breakTime <= 0) BreakIce();
        else Invoke(BreakIce, breakTime);
    }

    public void UpdateScale()
    {
        if (startIceCounter <= 0) return;
        var target = IceScale.For(iceCounter, startIceCounter, minScale, maxScale);
        foreach (var cube in iceCubes)
            if (cube.GameObject.IsAlive()) cube.DOScale(target, 0.3f);
    }

    public void BreakIce()
    {
        OnIceCompleted?.Invoke();
        IceScale.Scatter(iceCubes, iceCubes.Count);
        Invoke(MeltIce, 0.2f);
    }

    public void MeltIce()
    {
        foreach (var cube in iceCubes.ToList())
            if (cube.GameObject.IsAlive()) cube.DOScale(0f, 0.4f).OnComplete(() => Objects.Destroy(cube.GameObject));
        iceCubes.Clear();
    }

    public void RopeAdded(RopePiece piece)
    {
        if (myMove != null) myMove.canControl = false;
        currentRopes.Add(piece);
    }

    public void RopeWasCut(RopePiece piece)
    {
        currentRopes.Remove(piece);
        if (currentRopes.Count == 0 && myMove != null) myMove.canControl = true;
    }

    public void CutAllRopes()
    {
        foreach (var piece in currentRopes.ToList())
            piece._scissor?.CutTheRope(this);
    }

    public void CantMoveEffects()
    {
        if (iceCounter <= 0 || iceTxt == null) return;
        var t = iceTxt.Transform;
        Tweens.Sequence().Append(t.DOScale(1.2f, 0.2f)).Append(t.DOScale(1f, 0.2f)).SetTarget(t);
    }

    private static Color Darken(Color c) => new(c.R * 0.75f, c.G * 0.75f, c.B * 0.75f, 1f);
}

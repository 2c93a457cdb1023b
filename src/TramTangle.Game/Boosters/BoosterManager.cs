using System.Collections;
using System.Globalization;
using TramTangle.Engine.Haptics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Progression;

namespace TramTangle.Game.Boosters;

/// <summary>
/// Carries out the time freeze and the hammer, and holds the three booster modes the board reads.
/// The buttons call <see cref="UseBooster"/>; the counts live in <see cref="DataManager"/>.
/// </summary>
public sealed class BoosterManager : Manager<BoosterManager>
{
    /// <summary>From the tap to the impact: the hit vehicle goes, or its ice breaks, at this moment.</summary>
    public const float BlowTime = 0.8f;
    public const float RemovalDelay = 0.7f;
    public const float PopInterval = 0.1f;
    public const float CloseUpDelay = 0.5f;
    public const int CloseUpSteps = 10;

    /// <summary>What a hammer blow did, in the order the cases are tried.</summary>
    public enum HammerCase { Ice, Ropes, SecondBody, BusPieces, Plain }

    /// <summary>A passenger, or a colour still waiting out of sight, that a booster takes from a station.</summary>
    public sealed class FoundedItem
    {
        public ItemType _classItemType;
        public ItemEntryPoint _classEntry;
        public ItemBehaviour? _classItem;

        public FoundedItem(ItemEntryPoint entry, ItemBehaviour? item, ItemType type)
        {
            _classEntry = entry;
            _classItem = item;
            _classItemType = type;
        }
    }

    public bool onHammerMode;
    public bool onPropellerMode;
    public bool onTimeFreezeMode;
    public float timeFreezeCounter;
    public HammerVisual? _hammerVisual;
    public List<Transform> _freezeVisuals = new();
    public Text? _freezeTimeText;
    public Image? _freezeRadial;

    /// <summary>A time freeze started or a hammer blow landed.</summary>
    public event Action? boosterUsed;

    /// <summary>After every <see cref="UseBooster"/> and at the end of every blow: the modes may have changed.</summary>
    public event Action? OnBoosterUpdated;

    public List<FoundedItem> _foundedItems = new();
    public int timeFreeze_time = 10;

    /// <summary>A hammer blow was decided: the vehicle hit and what the blow does to it.</summary>
    public event Action<ItemCollectorBehaviour, HammerCase>? Hammered;

    /// <summary>A time freeze started, and one ran out.</summary>
    public event Action? FreezeStarted;
    public event Action? FreezeEnded;

    /// <summary>A booster took a passenger (or a waiting colour) out of a station.</summary>
    public event Action<ItemEntryPoint, ItemType>? ItemPopped;

    private InputManager? input;
    private GameLoop? loop;
    private DataManager? data;
    private bool listening;

    private LevelProperties? Board => loop?.GetCurrentLevel;

    protected override void Start()
    {
        timeFreeze_time = RemoteManager.Instance?.TimeFreeze_Time ?? timeFreeze_time;
        onHammerMode = false;
        input = Required.Of(this, InputManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        data = Required.Of(this, DataManager.Instance);
        if (input != null)
        {
            input.itemSelected += UseHammer;
            listening = true;
        }
        SetFreezeVisuals(false);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (listening && input != null) input.itemSelected -= UseHammer;
    }

    public void RaiseBoosterUsed() => boosterUsed?.Invoke();

    public void RaiseBoosterUpdated() => OnBoosterUpdated?.Invoke();

    /// <summary>The one entry point of the booster buttons.</summary>
    public void UseBooster(BoosterType _type)
    {
        switch (_type)
        {
            case BoosterType.TimeFreeze:
                if (!onTimeFreezeMode && (data?.AddValueToBooster(BoosterType.TimeFreeze, -1) ?? true)) UseFreezeTime();
                break;
            case BoosterType.Hammer:
                onHammerMode = !onHammerMode;
                break;
            case BoosterType.Propeller:
                onPropellerMode = !onPropellerMode;
                break;
        }
        OnBoosterUpdated?.Invoke();
    }

    public void UseFreezeTime()
    {
        timeFreezeCounter = timeFreeze_time;
        onTimeFreezeMode = true;
        boosterUsed?.Invoke();
        Context.Haptics.Play(HapticPreset.RigidImpact);
        BoosterEvent("TimeFreeze");
        if (loop != null) loop.extraTime = 0;
        ShowFreeze();
        SetFreezeVisuals(true);
        FreezeStarted?.Invoke();
    }

    protected override void Update()
    {
        if (!onTimeFreezeMode) return;
        if (timeFreezeCounter >= 0)
        {
            timeFreezeCounter -= Time.DeltaTime;
            ShowFreeze();
        }
        else
        {
            timeFreezeCounter = 0;
            onTimeFreezeMode = false;
            SetFreezeVisuals(false);
            FreezeEnded?.Invoke();
        }
        if (_freezeRadial != null && timeFreeze_time > 0) _freezeRadial.FillAmount = 1f - timeFreezeCounter / timeFreeze_time;
    }

    // The last frame of a freeze takes the counter just below zero; it still reads "0", not "-0".
    private void ShowFreeze()
    {
        if (_freezeTimeText != null)
            _freezeTimeText.Value = MathF.Max(timeFreezeCounter, 0).ToString("0", CultureInfo.InvariantCulture);
    }

    private void SetFreezeVisuals(bool on)
    {
        foreach (var t in _freezeVisuals)
            if (t.GameObject.IsAlive()) t.GameObject.SetActive(on);
    }

    /// <summary>A vehicle was tapped in hammer mode (the input side announces it as the current item).</summary>
    public void UseHammer()
    {
        var collector = input?.curItem?._itemCollector;
        if (!onHammerMode || collector == null) return;
        data?.AddValueToBooster(BoosterType.Hammer, -1);
        BoosterEvent("Hammer");
        // The bar folds back and the other buttons return as the blow starts.
        BoosterButtonController.Instance?.HammerButtonDisableAnimation();
        boosterUsed?.Invoke();
        if (input != null) input.canControl = false;
        DisableHammerMode();

        if (_hammerVisual != null)
            Objects.Instantiate(_hammerVisual).SetPosition(collector._centerPoint ?? collector.Transform);

        if (collector.iceCounter > 0)
        {
            Hammered?.Invoke(collector, HammerCase.Ice);
            ClearCollectorIce(collector, BlowTime);
            Invoke(ReleaseInput, BlowTime);
        }
        else if (collector.currentRopes.Count > 0)
        {
            Hammered?.Invoke(collector, HammerCase.Ropes);
            collector.CutAllRopes();
            Invoke(ReleaseInput, BlowTime);
        }
        else if (collector.secondCollector.IsAlive())
        {
            Hammered?.Invoke(collector, HammerCase.SecondBody);
            ProcessCollector(collector.secondCollector!, BlowTime);
        }
        else
        {
            Hammered?.Invoke(collector, collector.isBusPieceMod ? HammerCase.BusPieces : HammerCase.Plain);
            if (collector.isBusPieceMod) CollectBusPiecesForCollector(collector);
            else CollectItemsForCollector(collector);
            StartCoroutine(RemoveAndDestroyCollectedItems(_foundedItems.ToList()));
            Objects.Destroy(collector.GameObject, BlowTime);
        }
    }

    public void DisableHammerMode()
    {
        onHammerMode = false;
        _foundedItems.Clear();
    }

    /// <summary>All the ice goes at once; the vehicle stays and can move, and the ice breaks at the impact.</summary>
    public void ClearCollectorIce(ItemCollectorBehaviour collector, float time)
    {
        if (collector.ice == null) return;
        // One last thaw step from 1 takes the counter to 0 and breaks the ice after time.
        collector.ice.counter = 1;
        collector.CompleteIce(time);
    }

    public void ProcessCollector(ItemCollectorBehaviour collector, float destTime)
    {
        CollectItemsForCollector(collector);
        StartCoroutine(RemoveAndDestroyCollectedItems(_foundedItems.ToList()));
        Objects.Destroy(collector.GameObject, destTime);
    }

    /// <summary>Fills the vehicle's free seats from every station's queue, then backlog, in station order,
    /// and completes it with what was found.</summary>
    public void CollectItemsForCollector(ItemCollectorBehaviour collector)
    {
        var total = collector.myItems.Count;
        foreach (var entry in Stations())
        {
            total = CollectMatchingItemsFromEntry(entry, collector, total);
            if (total < collector.mySeats.Count) total = CollectMatchingItemTypesFromEntry(entry, collector, total);
        }
        collector.CollectorCompConfig();
    }

    /// <summary>Each piece takes passengers of its colour up to its own seats, the first piece with room first.</summary>
    public void CollectBusPiecesForCollector(ItemCollectorBehaviour collector)
    {
        foreach (var entry in Stations())
        {
            foreach (var item in entry.myItems)
                if (PieceWithRoom(collector, item._type) is { } piece)
                {
                    _foundedItems.Add(new FoundedItem(entry, item, item._type));
                    piece._pieceItemCount++;
                }
            foreach (var type in entry.itemTypes)
                if (PieceWithRoom(collector, type) is { } piece)
                {
                    _foundedItems.Add(new FoundedItem(entry, null, type));
                    piece._pieceItemCount++;
                }
        }
        collector.CollectorCompConfig();
    }

    private static BusPiece? PieceWithRoom(ItemCollectorBehaviour collector, ItemType type)
    {
        foreach (var piece in collector._busPieces)
            if (piece.pieceType == type && piece._pieceItemCount < piece._pieceSeats.Count) return piece;
        return null;
    }

    /// <summary>Matching passengers from anywhere in the visible queue; others are passed over.</summary>
    public int CollectMatchingItemsFromEntry(ItemEntryPoint entry, ItemCollectorBehaviour collector, int totalItem)
    {
        foreach (var item in entry.myItems)
            if (item._type == collector._type && totalItem < collector.mySeats.Count)
            {
                _foundedItems.Add(new FoundedItem(entry, item, item._type));
                totalItem++;
            }
        return totalItem;
    }

    public int CollectMatchingItemTypesFromEntry(ItemEntryPoint entry, ItemCollectorBehaviour collector, int totalItem)
    {
        foreach (var type in entry.itemTypes)
            if (type == collector._type && totalItem < collector.mySeats.Count)
            {
                _foundedItems.Add(new FoundedItem(entry, null, type));
                totalItem++;
            }
        return totalItem;
    }

    /// <summary>Takes what was found out of the stations, pops the visible passengers one by one,
    /// closes the queues up and gives the input back. Works on its own copy of the records.</summary>
    public IEnumerator RemoveAndDestroyCollectedItems(List<FoundedItem> found)
    {
        yield return new WaitForSeconds(RemovalDelay);
        foreach (var f in found)
            if (f._classItem == null && f._classEntry.IsAlive())
            {
                f._classEntry.itemTypes.Remove(f._classItemType);
                ItemPopped?.Invoke(f._classEntry, f._classItemType);
            }
        foreach (var f in found)
        {
            if (f._classItem == null || !f._classEntry.IsAlive()) continue;
            f._classEntry.myItems.Remove(f._classItem);
            ItemPopped?.Invoke(f._classEntry, f._classItemType);
            if (f._classItem.IsAlive()) f._classItem.PopAnimation();
            yield return new WaitForSeconds(PopInterval);
        }
        yield return new WaitForSeconds(CloseUpDelay);
        for (var i = 0; i < CloseUpSteps; i++) MoveAllItemsInEntryPoints();
        Board?.CheckWin();
        ReleaseInput();
    }

    public void MoveAllItemsInEntryPoints()
    {
        foreach (var entry in Stations()) entry.MoveItems();
    }

    public void ReleaseInput()
    {
        if (input != null) input.canControl = true;
        OnBoosterUpdated?.Invoke();
    }

    private IEnumerable<ItemEntryPoint> Stations()
    {
        var board = Board;
        if (board == null) yield break;
        foreach (var entry in board.entryPoints.ToList())
            if (entry.IsAlive()) yield return entry;
    }

    private static void BoosterEvent(string booster) =>
        EventManager.Instance?.BoosterEvent("used", booster, SceneManagement.LoadLastIndex());
}

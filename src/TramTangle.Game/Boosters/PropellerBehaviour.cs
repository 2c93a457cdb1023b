using System.Numerics;
using TramTangle.Engine.Input;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using static TramTangle.Game.Boosters.BoosterManager;

namespace TramTangle.Game.Boosters;

/// <summary>
/// The propeller: the next vehicle picked up is replaced by the one its settings name, in its place.
/// The seated passengers move over, and up to four more of its colour are popped out of the queues.
/// </summary>
public sealed class PropellerBehaviour : Component
{
    public const int MaxTaken = 4;

    public List<FoundedItem> _foundedItems = new();
    public int extraItemCount;

    /// <summary>A vehicle was replaced: the old one, and the one now in its place (none when it just went).</summary>
    public event Action<ItemCollectorBehaviour, ItemCollectorBehaviour?>? Replaced;

    private InputManager? input;
    private BoosterManager? boosters;
    private GameLoop? loop;
    private bool listening;

    private LevelProperties? Board => loop?.GetCurrentLevel;

    protected override void Start()
    {
        input = Required.Of(this, InputManager.Instance);
        boosters = Required.Of(this, BoosterManager.Instance);
        loop = Required.Of(this, GameLoop.Instance);
        if (input == null) return;
        input.itemSelected += UsePropeller;
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening && input != null) input.itemSelected -= UsePropeller;
    }

    protected override void Update()
    {
        // A testers' shortcut: it arms a propeller without spending one, so only the open admin panel allows it.
        if (Input.GetKeyDown(Key.P) && boosters != null && DevTools.AdminController.Instance is { IsOpen: true })
            boosters.onPropellerMode = !boosters.onPropellerMode;
    }

    public void UsePropeller()
    {
        if (boosters is not { onPropellerMode: true }) return;
        var old = input?.curItem?._itemCollector;
        var settings = old?.GetComponent<PropellerSettings>();
        if (old == null || settings == null) return;

        ItemCollectorBehaviour? next = null;
        if (settings.nextCollector != null)
        {
            next = Objects.Instantiate(settings.nextCollector, old.Transform.Parent);
            next.Transform.Position = old.Transform.Position;
            next.Transform.Rotation = old.Transform.Rotation;
            ConfigSeats(old, next);
            var angles = old.Transform.EulerAngles;
            var fix = settings.propSet.FirstOrDefault(p => Vector3.DistanceSquared(p.currentRotation, angles) < 1e-10f);
            if (fix != null)
            {
                next.Transform.Position += fix.additionalPosition;
                next.Transform.EulerAngles = fix.additionalRotation;
            }
        }
        boosters.onPropellerMode = !boosters.onPropellerMode;
        // A booster with a count on its button is spent when it is used, as the other two are.
        DataManager.Instance?.AddValueToBooster(BoosterType.Propeller, -1);
        Replaced?.Invoke(old, next);
        Board?.collectors.Remove(old);
        Objects.Destroy(old.GameObject);
    }

    public void ConfigSeats(ItemCollectorBehaviour oldCollector, ItemCollectorBehaviour newCollector)
    {
        newCollector.isBusPieceMod = oldCollector.isBusPieceMod;
        newCollector._type = oldCollector._type;
        for (var i = 0; i < oldCollector._busPieces.Count && i < newCollector._busPieces.Count; i++)
            newCollector._busPieces[i].pieceType = oldCollector._busPieces[i].pieceType;
        newCollector.ImportType();
        if (!oldCollector.isBusPieceMod)
        {
            var n = oldCollector.myItems.Count;
            var free = oldCollector.mySeats.Count - n;
            extraItemCount = n > 0 && free < MaxTaken ? MaxTaken - free : 0;
            var template = loop?.itemPref;
            for (var i = 0; i < n && i < newCollector.mySeats.Count && template != null; i++)
            {
                var seat = newCollector.mySeats[newCollector.myItems.Count];
                var item = Objects.Instantiate(template, seat);
                item._type = newCollector._type;
                item.ImportType();
                newCollector.myItems.Add(item);
                item.Sit();
                if (item.outline != null) item.outline.Enabled = false;
                item.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
                item.Transform.LocalPosition = Vector3.Zero;
                // Already in its seat: the replacement may complete on these alone.
                newCollector.landedCount++;
            }
            CollectItemsForCollector(newCollector);
        }
        newCollector.CheckController();
    }

    /// <summary>Looks for four passengers of the vehicle's colour, queue before backlog in each station;
    /// only a full four are taken.</summary>
    public void CollectItemsForCollector(ItemCollectorBehaviour collector)
    {
        _foundedItems.Clear();
        var board = Board;
        if (board == null) return;
        foreach (var entry in board.entryPoints.ToList())
        {
            if (!entry.IsAlive()) continue;
            if (extraItemCount >= MaxTaken) break;
            extraItemCount = CollectMatchingItemsFromEntry(entry, collector);
            if (extraItemCount < MaxTaken) extraItemCount = CollectMatchingItemTypesFromEntry(entry, collector);
            if (extraItemCount >= MaxTaken) break;
        }
        if (extraItemCount >= MaxTaken && boosters != null)
            StartCoroutine(boosters.RemoveAndDestroyCollectedItems(_foundedItems.ToList()));
    }

    public int CollectMatchingItemsFromEntry(ItemEntryPoint entry, ItemCollectorBehaviour collector)
    {
        foreach (var item in entry.myItems)
        {
            if (extraItemCount >= MaxTaken) break;
            if (item._type != collector._type) continue;
            _foundedItems.Add(new FoundedItem(entry, item, item._type));
            extraItemCount++;
        }
        return extraItemCount;
    }

    public int CollectMatchingItemTypesFromEntry(ItemEntryPoint entry, ItemCollectorBehaviour collector)
    {
        foreach (var type in entry.itemTypes)
        {
            if (extraItemCount >= MaxTaken) break;
            if (type != collector._type) continue;
            _foundedItems.Add(new FoundedItem(entry, null, type));
            extraItemCount++;
        }
        return extraItemCount;
    }
}

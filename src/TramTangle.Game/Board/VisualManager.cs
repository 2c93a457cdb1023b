/*
 * Answers which colours and symbol belong to an item type. Every getter goes through one linear
 * search of a list, which Awake fills from the palette only when it is still empty, so entries set
 * beforehand are kept. A type without an entry gives null, which callers have to handle.
 */
using TramTangle.Engine.Rendering;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>Maps each colour to the looks of vehicles, passengers, seats and ropes.</summary>
public sealed class VisualManager : Manager<VisualManager>
{
    /// <summary>Shown on the sign of an empty station.</summary>
    public Color _pipeMaterial = new(0.55f, 0.58f, 0.62f);
    public List<ItemVisualClass> _visualList = new();

    protected override void Awake()
    {
        base.Awake();
        if (_visualList.Count == 0) _visualList = ItemPalette.CreateVisualList();
    }

    /// <summary>
    /// The first entry of a type wins, so a second one for the same type is never reached.
    /// </summary>
    private ItemVisualClass? Find(ItemType type)
    {
        foreach (var v in _visualList)
            if (v._colorType == type) return v;
        return null;
    }

    public Color? GetMaterialForItem(ItemType type) => Find(type)?._itemMat;
    public Color? GetMaterialForCollector(ItemType type) => Find(type)?._collectorMat;
    public Color? GetMaterialForSeat(ItemType type) => Find(type)?._seatMat;
    public Color? GetMaterialForRope(ItemType type) => Find(type)?._ropeMat;
    public string? GetSymbol(ItemType type) => Find(type)?._symbol;
}

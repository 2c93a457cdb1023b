using TramTangle.Engine.Rendering;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>The looks of one colour: vehicles and signs, passengers, seats and ropes, and the
/// symbol that tells the colour apart without seeing it.</summary>
public sealed class ItemVisualClass
{
    public ItemType _colorType;
    public Color _collectorMat;
    public Color _itemMat;
    public Color _seatMat;
    public Color _ropeMat;
    public string _symbol = "";
}

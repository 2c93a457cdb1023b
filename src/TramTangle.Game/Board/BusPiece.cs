using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>One coloured piece of a vehicle in bus-piece mode, with its own seats.</summary>
public sealed class BusPiece
{
    public ItemType pieceType;
    public List<ShapeRenderer> _pieceRenderers = new();
    public List<Transform> _pieceSeats = new();
    public int _pieceItemCount;
}

using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>One rope tying a vehicle down, and the scissors that have claimed it (if any).</summary>
public sealed class RopePiece
{
    public ItemType ropeType;
    public Rope? _rope;
    public ScissorBehaviour? _scissor;
}

using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>One rope tying a vehicle down, and the scissor that has claimed it (if any).</summary>
public sealed class RopePiece
{
    public ItemType ropeType;
    public Component? _rope;
    public ScissorBehaviour? _scissor;
}

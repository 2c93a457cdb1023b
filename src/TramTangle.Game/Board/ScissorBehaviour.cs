using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Stand-in until ropes and scissors exist: cutting frees the tied vehicle at once.</summary>
public sealed class ScissorBehaviour : Component
{
    public List<RopePiece> claimed = new();
    public ItemCollectorBehaviour? tied;

    public void CutTheRope(ItemCollectorBehaviour? collector)
    {
        var target = collector ?? tied;
        if (target == null) return;
        foreach (var piece in target.currentRopes.ToList())
            if (piece._scissor == this || collector == null) target.RopeWasCut(piece);
    }
}

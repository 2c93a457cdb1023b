using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>One link of a joined group: the vehicles it holds together and the bar that shows it.</summary>
public sealed class MoveItemJointSet
{
    public List<MoveItem> moveItems = new();

    /// <summary>The visible link; destroyed when the link breaks.</summary>
    public Transform? visualJoint;
}

using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>Marks an obstacle that takes the cell under it out of play.</summary>
public sealed class ObstacleBehaviour : Component
{
    public const string ObstacleTag = "Obstacle";

    public Grid? _removedGrid;
}

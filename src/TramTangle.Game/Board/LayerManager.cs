/*
 * Fixes the layer numbers and derives the ray and overlap masks from them; waking registers the
 * layer names and turns off collisions for broken ice.
 */
using TramTangle.Engine.Physics;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>The physics layers the board casts rays and boxes against.</summary>
public sealed class LayerManager : Manager<LayerManager>
{
    public const int GridLayerIndex = 6;
    public const int MoveItemLayerIndex = 7;
    public const int WallLayerIndex = 8;
    public const int ObstacleLayerIndex = 9;
    public const int RewardedGridLayerIndex = 10;

    /// <summary>Broken ice flies on the layer rays skip, and collides with nothing there.</summary>
    public const int IcePieceLayerIndex = Layers.IgnoreRaycast;

    public LayerMask GridLayer = 1 << GridLayerIndex;
    /// <summary>
    /// Bits 7, 8 and 9 together (128 + 256 + 512 = 896), so a settling vehicle's overlap test also
    /// finds walls and obstacles.
    /// </summary>
    public LayerMask MoveItemLayer = (1 << MoveItemLayerIndex) | (1 << WallLayerIndex) | (1 << ObstacleLayerIndex);
    public LayerMask RewardedGridLayer = 1 << RewardedGridLayerIndex;

    protected override void Awake()
    {
        base.Awake();
        Layers.SetName(GridLayerIndex, "Grid");
        Layers.SetName(MoveItemLayerIndex, "MoveItem");
        Layers.SetName(WallLayerIndex, "Wall");
        Layers.SetName(ObstacleLayerIndex, "Obstacle");
        Layers.SetName(RewardedGridLayerIndex, "RewardedGrid");
        // Layers 0 to 31 include the ice layer itself, so pieces pass through one another too.
        for (var layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(IcePieceLayerIndex, layer);
    }
}

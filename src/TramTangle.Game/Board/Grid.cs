using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;

namespace TramTangle.Game.Board;

/// <summary>One cell of the board: in play on the grid layer, or taken out by an obstacle over it.</summary>
public sealed class Grid : Component, ITriggerHandler
{
    public void ActiveGrid()
    {
        var sprite = GameObject.GetComponentInChildren<ShapeRenderer>(true);
        if (sprite != null) sprite.Enabled = true;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = true;
        GameObject.Layer = LayerManager.GridLayerIndex;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(ObstacleBehaviour.ObstacleTag)) return;
        var obstacle = other.GameObject.GetComponent<ObstacleBehaviour>();
        if (obstacle != null) TakeOutOfPlay(obstacle);
    }

    /// <summary>The obstacle stands over this cell: the cell leaves play until <see cref="ActiveGrid"/>.</summary>
    public void TakeOutOfPlay(ObstacleBehaviour obstacle)
    {
        obstacle._removedGrid = this;
        var sprite = GameObject.GetComponentInChildren<ShapeRenderer>();
        if (sprite != null) sprite.Enabled = false;
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        GameObject.Layer = Layers.Default;
    }
}

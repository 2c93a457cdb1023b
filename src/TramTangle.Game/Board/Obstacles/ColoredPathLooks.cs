using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// How a coloured path shows its barrier from above: the bars shrink as they sink (seen from
/// straight above, height alone would not show), and the colour's symbol sits on the bars while
/// they stand, on the lane while they are down. Labels draw over every shape, so a lane symbol
/// under a vehicle is hidden.
/// </summary>
public sealed class ColoredPathLooks : Component
{
    public ColoredPathBehaviour? path;
    public List<Transform> bars = new();
    public List<TextMesh> barSymbols = new();
    public List<TextMesh> laneSymbols = new();

    private GameLoop? loop;

    protected override void Start() => loop = GameLoop.Instance;

    protected override void LateUpdate()
    {
        if (path?.barrier == null) return;
        var up = Math.Clamp((path.barrier.LocalPosition.Y - ColoredPathBehaviour.DownY)
            / (ColoredPathBehaviour.UpY - ColoredPathBehaviour.DownY), 0f, 1f);
        var across = 0.45f + 0.55f * up;
        var standing = up > 0.5f;
        for (var i = 0; i < bars.Count; i++)
        {
            var scale = new Vector3(across, 1, across);
            if (bars[i].LocalScale != scale) bars[i].LocalScale = scale;
            Show(barSymbols[i], standing);
            Show(laneSymbols[i], !standing && !Covered(laneSymbols[i].Transform.Position));
        }
    }

    private static void Show(TextMesh label, bool on)
    {
        if (label.GameObject.ActiveSelf != on) label.GameObject.SetActive(on);
    }

    private bool Covered(Vector3 at)
    {
        var board = loop?.GetCurrentLevel;
        if (board == null) return false;
        foreach (var vehicle in board.collectors)
        {
            if (!vehicle.IsAlive() || vehicle.myMove == null) continue;
            foreach (var point in vehicle.myMove.points)
            {
                var p = point.Position;
                if (MathF.Abs(p.X - at.X) < 0.5f && MathF.Abs(p.Z - at.Z) < 0.5f) return true;
            }
        }
        return false;
    }
}

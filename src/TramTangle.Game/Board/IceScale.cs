using System.Numerics;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Game.Board;

/// <summary>Ice pieces: their scale while the counter falls, and their scattering when they break.</summary>
public static class IceScale
{
    /// <summary>Shrinks linearly from the largest scale to the smallest as the counter falls to 1.</summary>
    public static float For(int counter, int startCounter, float minScale, float maxScale)
    {
        if (counter < 2 || startCounter <= 1) return minScale;
        var t = Math.Clamp((counter - 1f) / (startCounter - 1f), 0f, 1f);
        return minScale + t * (maxScale - minScale);
    }

    /// <summary>Each piece is knocked away in its own direction before it melts.</summary>
    public static void Scatter(List<Transform> cubes, int seed)
    {
        var random = new Random(seed);
        foreach (var cube in cubes)
        {
            if (!cube.GameObject.IsAlive()) continue;
            var angle = random.NextSingle() * MathF.Tau;
            // An impulse of 1.5 on a light piece: about half a unit of travel before it melts.
            var push = new Vector3(MathF.Cos(angle), 0.3f, MathF.Sin(angle)) * 0.5f;
            cube.DOMove(cube.Position + push, 0.6f);
        }
    }
}

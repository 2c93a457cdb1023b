/*
 * Spawns the chips as children, tweens each outward and down to nothing, then destroys its own
 * GameObject, so one instance plays once.
 */
using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Tweening;

namespace TramTangle.Game.Boosters;

/// <summary>The burst at a hammer's strike: a ring of little chips that fly out, fall and shrink away.</summary>
public sealed class HammerSparks : Component
{
    public const int Count = 8;
    public const float Life = 0.45f;
    public float radius = 1.1f;

    public void Play()
    {
        var random = Context.Random;
        for (var i = 0; i < Count; i++)
        {
            var chip = new GameObject("Chip", Transform).AddComponent<ShapeRenderer>();
            chip.Shape = ShapeKind.Box;
            chip.Size = new Vector3(0.14f);
            chip.Color = i % 2 == 0 ? Color.White : Color.FromBytes(0xFF, 0xD1, 0x4A);
            // Each chip has a 45° slice and strays less than half of it, which keeps the ring
            // even: i = 2 with a random 0.5 gives 2.25 × 45 = 101.25°.
            var angle = (i + random.NextSingle() * 0.5f) * MathF.Tau / Count;
            var t = chip.Transform;
            t.LocalPosition = new Vector3(0, 0.5f, 0);
            t.DOLocalMove(new Vector3(MathF.Cos(angle) * radius, 0.1f, MathF.Sin(angle) * radius), Life).SetEase(Ease.OutQuad);
            t.DOScale(0f, Life).SetEase(Ease.InQuad);
        }
        // The extra 0.05 s lets the tweens finish before their chips go.
        Objects.Destroy(GameObject, Life + 0.05f);
    }
}

/*
 * Plays small sketched levels and follows the confetti of a completed vehicle and the splash of a
 * popped passenger from the pool and back. Effects are found through PoolManager's dictionary by
 * tag, and an active object there is one in use. Each test advances the host in steps chosen
 * around the effect's lifetime, checking place, look and return.
 */
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Effects;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Effects;

public class BoardEffectsTests
{
    private const ItemType R = ItemType.Red;
    private const ItemType B = ItemType.Blue;

    [Fact]
    public void A_completed_vehicle_throws_pooled_confetti_from_its_middle_which_goes_back_to_the_pool_after_two_seconds()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, R, R, R, R);
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical);
        b.Vehicle("v2", B, 0, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var pool = PoolManager.Instance!;
        var v = s.Vehicle("v1");
        // The components are collected before anything plays, so the same objects can be checked
        // later, even while one of them hangs under the vehicle.
        var confetti = pool.PoolDictionary[PoolManager.ConfettiTag].Select(o => o.GetComponent<ParticleBurst>()!).ToList();
        Assert.All(confetti, c => Assert.False(c.GameObject.ActiveSelf));

        Assert.True(s.Host.AdvanceUntil(() => v.isCompleted, 3));
        var burst = Assert.Single(confetti, c => c.GameObject.ActiveSelf);
        Assert.True(burst.Playing);
        Assert.Same(v._centerPoint, burst.Transform.Parent);
        Assert.Equal(EffectTemplates.ConfettiPieces, burst.Shown);

        // The pieces fly out across the board from where the vehicle stood.
        s.Host.Advance(0.5);
        // Distance is measured on the X and Z axes only, so height does not count, and the
        // farthest shown piece decides.
        var spread = Enumerable.Range(0, burst.Shown).Select(burst.PositionOf).Max(p => System.Numerics.Vector2.Distance(
            new(p.X, p.Z), new(v.Transform.Position.X, v.Transform.Position.Z)));
        Assert.InRange(spread, 1f, 6f);

        // Together with the 0.5 s above this makes 2.1 s, just past the two seconds. The burst
        // must be back under the pool before its vehicle is destroyed, or it would be destroyed
        // along with its parent and the pool would shrink.
        s.Host.Advance(1.6);
        Assert.False(burst.GameObject.ActiveSelf);
        Assert.Same(pool.Transform, burst.Transform.Parent);
        // The vehicle goes 4 s after it completed; the confetti stays in the pool.
        s.Host.Advance(2);
        // Some 4.1 s have passed by now: 0.5, 1.6 and 2.
        Assert.True(v.GameObject.IsDestroyed);
        Assert.True(burst.IsAlive());
        Assert.Equal(EffectTemplates.ConfettiPool, pool.PoolDictionary[PoolManager.ConfettiTag].Count);
    }

    [Fact]
    public void A_popped_passenger_splashes_in_its_own_colour_and_the_splash_goes_back_to_the_pool()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, B, R, R);
        b.Vehicle("v1", R, 0, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        var passenger = s.Station("s1").myItems.First(i => i._type == B);
        // Colour and position are read before the pop, because the passenger is destroyed within
        // the next quarter of a second.
        var colour = VisualManager.Instance!.GetMaterialForItem(B)!.Value;
        var at = passenger.Transform.Position;

        passenger.PopAnimation();
        s.Host.Advance(0.25);
        Assert.True(passenger.GameObject.IsDestroyed);
        var splash = Assert.Single(PoolManager.Instance!.PoolDictionary[PoolManager.SplashTag], o => o.ActiveSelf).GetComponent<SplashVisual>()!;
        Assert.Equal(at, splash.Transform.Position);
        Assert.All(splash._particles, p =>
        {
            Assert.True(p.Playing);
            // Only the first Shown entries belong to this splash, so the rest of the array is left
            // out of the colour check.
            Assert.All(p.particles.Take(p.Shown), r => Assert.Equal(colour, r.Color));
        });

        // Its own plop, as the first of a run, at pitch 1.
        var plop = Assert.Single(s.Host.Context.Audio.Recorder!.PlayedNamed(EffectTemplates.SplashSound));
        Assert.Equal(1f, plop.Pitch, 3);

        s.Host.Advance(3);
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.All(splash._particles, p => Assert.False(p.Playing));
    }
}

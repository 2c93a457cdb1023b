using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Sound;

namespace TramTangle.Game.Effects;

/// <summary>The pooled effects of the game scene and the pools that hold them.</summary>
public static class EffectTemplates
{
    public const int ConfettiPieces = 36;
    public const int ConfettiPool = 4;
    /// <summary>A propeller pops up to four at once, a hammer a vehicle's worth.</summary>
    public const int SplashPool = 10;
    public const float ConfettiLife = 2f;
    public const float SplashLife = 3f;
    /// <summary>The splash's own sound in the game's sound table.</summary>
    public const string SplashSound = "splashSound";

    private static readonly Color[] ConfettiColours =
    [
        Color.FromBytes(0xFF, 0x4D, 0x6D), Color.FromBytes(0xFF, 0xC8, 0x3D), Color.FromBytes(0x3D, 0xC8, 0xFF),
        Color.FromBytes(0x6B, 0xE0, 0x6B), Color.FromBytes(0xB3, 0x7B, 0xFF), Color.White,
    ];

    public static List<Pool> GameScenePools() =>
    [
        new Pool(PoolManager.ConfettiTag, Confetti().GameObject, ConfettiPool),
        new Pool(PoolManager.SplashTag, Splash().GameObject, SplashPool),
    ];

    /// <summary>Paper strips in bright colours thrown out over a vehicle that filled up; they
    /// slow, flutter and drift down the screen.</summary>
    public static ParticleBurst Confetti()
    {
        var go = GameObject.CreateTemplate("ConfettiFX");
        var burst = ParticleBurst.Create(go, ConfettiPieces, ShapeKind.Box, new Vector3(0.26f, 0.02f, 0.15f));
        burst.palette = ConfettiColours;
        burst.life = 1.8f;
        burst.speedMin = 3f;
        burst.speedMax = 7f;
        burst.drag = 2.4f;
        burst.drift = new Vector3(0, 0, -1.1f);
        burst.spin = 1.2f;
        burst.shrinkFrom = 0.65f;
        burst.growFrom = 0.4f;
        burst.height = 1.2f;
        return burst;
    }

    /// <summary>A blot that swells and fades, and droplets flung round it, in a colour set when played.</summary>
    public static SplashVisual Splash()
    {
        var go = GameObject.CreateTemplate("SplashFX");
        var splash = go.AddComponent<SplashVisual>();
        splash.splashClip = GameSounds.Get(SplashSound);

        var blot = ParticleBurst.Create(go, 1, ShapeKind.Cylinder, new Vector3(0.5f, 0.02f, 0.5f));
        blot.speedMin = blot.speedMax = 0;
        blot.life = 0.5f;
        blot.growFrom = 0.3f;
        blot.shrinkFrom = 0.35f;
        blot.height = 0.3f;

        var drops = ParticleBurst.Create(go, 9, ShapeKind.Cylinder, new Vector3(0.18f, 0.03f, 0.18f));
        drops.life = 0.55f;
        drops.speedMin = 2.2f;
        drops.speedMax = 3.6f;
        drops.drag = 4.5f;
        drops.shrinkFrom = 0.3f;
        drops.height = 0.35f;

        splash._particles = [blot, drops];
        return splash;
    }
}

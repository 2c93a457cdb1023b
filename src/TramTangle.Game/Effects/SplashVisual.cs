using TramTangle.Engine.Audio;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.UI;

namespace TramTangle.Game.Effects;

/// <summary>The splash of a passenger a booster takes: a blot and droplets in its colour, and a
/// plop that rises in pitch when several go in a row.</summary>
public sealed class SplashVisual : Component, IPoolObject
{
    public List<ParticleBurst> _particles = new();
    public AudioClip? splashClip;

    public void MakeParticleSplash(Color _color)
    {
        foreach (var p in _particles)
        {
            p.SetStartColor(_color);
            p.Play();
        }
        AudioManager.Instance?.PlaySplash(splashClip);
    }

    // Its bursts stand on the same object and hear the pool themselves.
    void IPoolObject.OnObjectSpawn() { }
    void IPoolObject.OnObjectGet() { }
    void IPoolObject.OnObjectDeactive() { }
}

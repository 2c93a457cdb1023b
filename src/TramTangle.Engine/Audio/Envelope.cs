namespace TramTangle.Engine.Audio;

/// <summary>
/// Loudness over a sound's life: rise to full in Attack seconds, fall to the Sustain level (0..1)
/// in Decay seconds, hold, and fade to silence over the last Release seconds. When the three
/// stages are longer than the sound they are shortened in proportion.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>A soft start, a slight drop and a short fade: tones and chords.</summary>
    public static Envelope Default => new(0.005f, 0.05f, 0.7f, 0.05f);

    /// <summary>Strike and die away: clicks, taps, pops.</summary>
    public static Envelope Percussive => new(0.002f, 0.1f, 0f, 0.01f);

    /// <summary>Full level throughout, with fades just long enough to avoid clicks.</summary>
    public static Envelope Flat => new(0.002f, 0f, 1f, 0.002f);

    /// <summary>Loudness (0..1) at t seconds into a sound lasting duration seconds.</summary>
    public float GainAt(float t, float duration)
    {
        if (t < 0 || t > duration || duration <= 0) return 0;
        float a = Math.Max(0, Attack), d = Math.Max(0, Decay), r = Math.Max(0, Release);
        var sustain = Math.Clamp(Sustain, 0f, 1f);
        var total = a + d + r;
        if (total > duration)
        {
            var k = duration / total;
            a *= k;
            d *= k;
            r *= k;
        }
        var releaseStart = duration - r;
        if (t < releaseStart || r <= 0) return Level(t, a, d, sustain);
        return Level(releaseStart, a, d, sustain) * (duration - t) / r;
    }

    private static float Level(float t, float a, float d, float sustain)
    {
        if (t < a) return t / a;
        if (t < a + d) return 1f - (1f - sustain) * (t - a) / d;
        return sustain;
    }
}

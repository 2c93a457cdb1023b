namespace TramTangle.Engine.Audio;

/// <summary>Renders a recipe into 16-bit mono samples.</summary>
internal static class SoundSynth
{
    public static short[] Render(SoundRecipe recipe)
    {
        Validate(recipe);
        var rate = recipe.SampleRate;
        var count = Math.Max(1, (int)Math.Round(recipe.Duration * rate));
        var mix = new float[count];
        var noise = new NoiseSource(recipe.Seed);
        foreach (var layer in recipe.Layers) AddLayer(mix, layer, recipe, rate, noise);

        var peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        var scale = peak > 0 ? Math.Clamp(recipe.Volume, 0f, 1f) / peak : 0f;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * scale, -1f, 1f) * short.MaxValue);
        return samples;
    }

    private static void Validate(SoundRecipe recipe)
    {
        if (!(recipe.Duration > 0 && recipe.Duration <= SoundRecipe.MaxDuration))
            throw new ArgumentOutOfRangeException(nameof(recipe), $"A sound lasts more than 0 and at most {SoundRecipe.MaxDuration} s.");
        if (recipe.SampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(recipe), "Sample rate must be 8000..192000 Hz.");
        if (recipe.Layers.Count == 0)
            throw new ArgumentException("A sound needs at least one layer.", nameof(recipe));
        var nyquist = recipe.SampleRate / 2f;
        foreach (var l in recipe.Layers)
        {
            var minimum = l.Waveform == Waveform.Noise ? 0f : float.Epsilon;
            if (!(l.StartFrequency >= minimum && l.StartFrequency < nyquist && l.EndFrequency >= minimum && l.EndFrequency < nyquist))
                throw new ArgumentOutOfRangeException(nameof(recipe), $"Layer frequencies must be above 0 and below {nyquist} Hz.");
        }
    }

    private static void AddLayer(float[] mix, SoundLayer layer, SoundRecipe recipe, int rate, NoiseSource noise)
    {
        var start = (int)Math.Round(Math.Max(0, layer.Offset) * rate);
        var length = layer.Length is { } l ? (int)Math.Round(l * rate) : mix.Length - start;
        var end = Math.Min(mix.Length, start + Math.Max(0, length));
        if (end <= start) return;
        var span = (end - start) / (float)rate;
        var f0 = layer.StartFrequency;
        var f1 = layer.EndFrequency;
        var phase = 0.0;
        var filtered = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)rate;
            var u = span > 0 ? t / span : 0;
            var f = f0 > 0 && f1 > 0 ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            float value;
            if (layer.Waveform == Waveform.Noise)
            {
                var white = noise.Next();
                if (f <= 0) value = white;
                else
                {
                    var alpha = 1f - MathF.Exp(-2f * MathF.PI * f / rate);
                    filtered += alpha * (white - filtered);
                    value = filtered;
                }
            }
            else
            {
                value = Shape(layer.Waveform, (float)phase);
                phase += f / rate;
                phase -= Math.Floor(phase);
            }
            mix[i] += value * layer.Gain * recipe.Envelope.GainAt(t, span);
        }
    }

    private static float Shape(Waveform waveform, float p) => waveform switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Square => p < 0.5f ? 1f : -1f,
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Waveform.Sawtooth => 2f * p - 1f,
        _ => 0f,
    };

    /// <summary>A small xorshift generator: the same seed always gives the same noise.</summary>
    private sealed class NoiseSource(int seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : (uint)seed * 2654435761u | 1u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}

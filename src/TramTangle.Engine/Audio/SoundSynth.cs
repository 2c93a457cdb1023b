/*
 * Turns a recipe into finished 16-bit samples in one pass per layer. Render checks the recipe
 * first, because the later arithmetic relies on its limits, then has AddLayer sum each layer into
 * a shared float buffer and scales that buffer to the wanted peak. Within a layer, every sample
 * goes through oscillator or noise, drive, filter, tremolo, damping and envelope in turn, with
 * phases and filter state carried from one sample to the next. The noise generator is shared by
 * the layers of a render, while each filtered layer gets a filter of its own.
 */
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
        // Layers draw from this one sequence in list order, so inserting or reordering noise
        // layers changes the noise that later ones get.
        var noise = new NoiseSource(recipe.Seed);
        foreach (var layer in recipe.Layers) AddLayer(mix, layer, recipe, rate, noise);

        var peak = 0f;
        foreach (var s in mix) peak = Math.Max(peak, Math.Abs(s));
        // Layer gains only set the balance between layers, since the mix is rescaled here: a peak
        // of 2 with Volume 0.8 gives scale 0.4. A silent mix gets 0 instead of a division by zero.
        var scale = peak > 0 ? Math.Clamp(recipe.Volume, 0f, 1f) / peak : 0f;
        var samples = new short[count];
        for (var i = 0; i < count; i++)
            samples[i] = (short)Math.Round(Math.Clamp(mix[i] * scale, -1f, 1f) * short.MaxValue);
        return samples;
    }

    private static void Validate(SoundRecipe recipe)
    {
        // Written as a negated range so that NaN, which fails every comparison, is rejected too.
        if (!(recipe.Duration > 0 && recipe.Duration <= SoundRecipe.MaxDuration))
            throw new ArgumentOutOfRangeException(nameof(recipe), $"A sound lasts more than 0 and at most {SoundRecipe.MaxDuration} s.");
        if (recipe.SampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(recipe), "Sample rate must be 8000..192000 Hz.");
        if (recipe.Layers.Count == 0)
            throw new ArgumentException("A sound needs at least one layer.", nameof(recipe));
        var nyquist = recipe.SampleRate / 2f;
        foreach (var l in recipe.Layers)
        {
            // Tones need a frequency above 0, which keeps the glide ratio in AddLayer defined; for
            // noise, 0 is allowed and means unfiltered.
            var minimum = l.Waveform == Waveform.Noise ? 0f : float.Epsilon;
            if (!(l.StartFrequency >= minimum && l.StartFrequency < nyquist && l.EndFrequency >= minimum && l.EndFrequency < nyquist))
                throw new ArgumentOutOfRangeException(nameof(recipe), $"Layer frequencies must be above 0 and below {nyquist} Hz.");
            if (l.Filter != FilterKind.None && !(l.FilterCutoff > 0 && (l.FilterEndCutoff ?? l.FilterCutoff) > 0))
                throw new ArgumentOutOfRangeException(nameof(recipe), "A filtered layer needs a cut-off above 0 Hz.");
        }
    }

    private static void AddLayer(float[] mix, SoundLayer layer, SoundRecipe recipe, int rate, NoiseSource noise)
    {
        var start = (int)Math.Round(Math.Max(0, layer.Offset) * rate);
        var length = layer.Length is { } l ? (int)Math.Round(l * rate) : mix.Length - start;
        // A layer is cut at the end of the sound, and its glide and envelope then fit the
        // shortened span. In a 1 s sound, Offset 0.5 and Length 1 leave a span of 0.5 s.
        var end = Math.Min(mix.Length, start + Math.Max(0, length));
        if (end <= start) return;
        var span = (end - start) / (float)rate;
        var f0 = layer.StartFrequency;
        var f1 = layer.EndFrequency;
        var envelope = layer.Envelope ?? recipe.Envelope;
        var nyquist = rate / 2f;
        var filter = layer.Filter == FilterKind.None ? null : new StateVariableFilter(layer.FilterQ);
        var c0 = layer.FilterCutoff;
        var c1 = layer.FilterEndCutoff ?? c0;
        var drive = layer.Drive > 0 ? layer.Drive : 0f;
        // Dividing by tanh(drive) keeps full scale at 1 while quieter values rise: with drive 2,
        // an input of 0.5 becomes about 0.79.
        var driveNorm = drive > 0 ? 1f / MathF.Tanh(drive) : 1f;
        var phase = 0.0;
        var modPhase = 0.0;
        var filtered = 0f;
        for (var i = start; i < end; i++)
        {
            var t = (i - start) / (float)rate;
            var u = span > 0 ? t / span : 0;
            // Equal steps of u give equal pitch intervals, so 200 to 800 Hz passes 400 halfway,
            // not 500. A glide with an end at 0 has no usable ratio and runs linearly.
            var f = f0 == f1 ? f0 : f0 > 0 && f1 > 0 ? f0 * MathF.Pow(f1 / f0, u) : f0 + (f1 - f0) * u;
            if (layer.VibratoDepth != 0 && layer.VibratoRate > 0)
                f *= MathF.Pow(2f, layer.VibratoDepth / 12f * MathF.Sin(2f * MathF.PI * layer.VibratoRate * t));
            // Vibrato can push a valid frequency past the Nyquist limit, so it is clamped after
            // the wobble.
            f = Math.Clamp(f, 0f, nyquist * 0.98f);
            float value;
            if (layer.Waveform == Waveform.Noise)
            {
                var white = noise.Next();
                if (f <= 0) value = white;
                else
                {
                    // One-pole low-pass coefficient: the layer's frequency acts as the noise's
                    // cut-off, and a higher one lets the output follow the white noise more
                    // closely.
                    var alpha = 1f - MathF.Exp(-2f * MathF.PI * f / rate);
                    filtered += alpha * (white - filtered);
                    value = filtered;
                }
            }
            else
            {
                var p = (float)phase;
                if (layer.FmIndex != 0 && layer.FmRatio > 0)
                {
                    // Phases here count cycles, so the index in radians is divided by 2π. The
                    // floor below also brings negative results back into range: -0.25 becomes
                    // 0.75.
                    p += layer.FmIndex / (2f * MathF.PI) * MathF.Sin(2f * MathF.PI * (float)modPhase);
                    p -= MathF.Floor(p);
                    modPhase += f * layer.FmRatio / rate;
                    modPhase -= Math.Floor(modPhase);
                }
                value = Shape(layer.Waveform, p, f / rate);
                phase += f / rate;
                phase -= Math.Floor(phase);
            }
            if (drive > 0) value = MathF.Tanh(drive * value) * driveNorm;
            if (filter != null)
            {
                var cutoff = c0 == c1 ? c0 : c0 > 0 && c1 > 0 ? c0 * MathF.Pow(c1 / c0, u) : c0 + (c1 - c0) * u;
                // The filter takes its cut-off as a fraction of the sample rate; the upper clamp
                // holds it at 0.475, short of 0.5 where the tangent in Process blows up.
                value = filter.Process(value, layer.Filter, Math.Clamp(cutoff, 10f, nyquist * 0.95f) / rate);
            }
            if (layer.TremoloDepth > 0 && layer.TremoloRate > 0)
                value *= 1f - Math.Clamp(layer.TremoloDepth, 0f, 1f) * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * layer.TremoloRate * t));
            if (layer.Damping > 0) value *= MathF.Exp(-layer.Damping * t);
            mix[i] += value * layer.Gain * envelope.GainAt(t, span);
        }
    }

    /// <summary>A two-pole state-variable filter (trapezoidal form): stable while its cut-off moves.</summary>
    private sealed class StateVariableFilter(float q)
    {
        private readonly float k = 1f / (q > 0.05f ? q : 0.707f);
        private float ic1;
        private float ic2;
        /// <summary>
        /// No real cut-off is negative, so the first Process call always computes g; afterwards a
        /// steady cut-off skips the tangent.
        /// </summary>
        private float lastCutoff = -1f;
        private float g;

        /// <summary>Filters one sample; cutoff is a fraction of the sample rate (below 0.5).</summary>
        public float Process(float x, FilterKind kind, float cutoff)
        {
            if (cutoff != lastCutoff)
            {
                lastCutoff = cutoff;
                g = MathF.Tan(MathF.PI * cutoff);
            }
            var a1 = 1f / (1f + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            // Both integrator states must be updated on every sample, whichever output is chosen,
            // and only after v1 and v2 have been computed from the old ones.
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return kind switch
            {
                FilterKind.LowPass => v2,
                FilterKind.BandPass => v1,
                FilterKind.HighPass => x - k * v1 - v2,
                _ => x,
            };
        }
    }

    /// <summary>One sample of a wave at phase p (0..1) advancing dt a sample. The jumps of square and
    /// sawtooth are smoothed over a sample either side (polynomial band-limited steps), which keeps
    /// their upper harmonics from folding back as harsh, unrelated tones.</summary>
    private static float Shape(Waveform waveform, float p, float dt) => waveform switch
    {
        Waveform.Sine => MathF.Sin(2f * MathF.PI * p),
        Waveform.Square => (p < 0.5f ? 1f : -1f) + Step(p, dt) - Step(Wrap(p + 0.5f), dt),
        Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
        Waveform.Sawtooth => 2f * p - 1f - Step(p, dt),
        _ => 0f,
    };

    private static float Wrap(float p) => p >= 1f ? p - 1f : p;

    /// <summary>The correction that rounds a unit jump at phase 0 over the samples next to it.</summary>
    private static float Step(float p, float dt)
    {
        // From half a cycle per sample upwards, the smoothing zones on either side of the jump
        // would meet, so no correction is made.
        if (dt <= 0f || dt >= 0.5f) return 0f;
        if (p < dt)
        {
            // Runs from -1 at the jump to 0 one sample later; a square wave's +1 thus starts at 0,
            // midway between its levels.
            var x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            // Mirror of the branch above: x goes from -1 to 0 and the correction from 0 to 1, so
            // both sides meet at the midpoint.
            var x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>A small xorshift generator: the same seed always gives the same noise.</summary>
    private sealed class NoiseSource(int seed)
    {
        /// <summary>
        /// Xorshift never leaves a zero state, so seed 0 gets a constant and other seeds have their
        /// lowest bit set.
        /// </summary>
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

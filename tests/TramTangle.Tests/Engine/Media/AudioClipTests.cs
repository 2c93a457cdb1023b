/*
 * Checks generated sounds by measuring their samples instead of comparing them with stored
 * recordings. Clips are made by the AudioClip factory methods or from a SoundRecipe, then examined
 * with two helpers: ZeroCrossings estimates pitch, and Amplitude measures the strength of a single
 * frequency. Other tests read the WAV bytes back, evaluate envelope gains at given times, and try
 * the presets and the refused settings. At 44100 samples per second, sample positions in the tests
 * convert directly to times.
 */
using System.Buffers.Binary;
using System.Text;
using TramTangle.Engine.Audio;

namespace TramTangle.Tests.Engine.Media;

public sealed class AudioClipTests
{
    /// <summary>
    /// Counts sign changes, with zero taken as positive. A simple wave crosses zero twice per
    /// cycle, so half the count divided by the seconds is its frequency.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        var count = 0;
        for (var i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) count++;
        return count;
    }

    [Fact]
    public void ToWav_WritesAValidPcmHeader_FollowedByTheSamples()
    {
        var clip = AudioClip.Tone(440, 0.5f, name: "A4");
        var wav = clip.ToWav();
        var s = wav.AsSpan();
        string Tag(int at) => Encoding.ASCII.GetString(wav, at, 4);

        Assert.Equal(22050, clip.SampleCount);
        // Half a second at 44100 Hz is 22050 samples of two bytes each, after a 44-byte header.
        Assert.Equal(44 + 22050 * 2, wav.Length);
        Assert.Equal("RIFF", Tag(0));
        // The RIFF size field leaves out its own four bytes and the four of the tag before it.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(s[4..]));
        Assert.Equal("WAVE", Tag(8));
        Assert.Equal("fmt ", Tag(12));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(s[16..]));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[20..]));      // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(s[22..]));      // mono
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(s[24..]));
        Assert.Equal(88200, BinaryPrimitives.ReadInt32LittleEndian(s[28..]));  // bytes per second
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(s[32..]));      // block align
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(s[34..]));
        Assert.Equal("data", Tag(36));
        Assert.Equal(22050 * 2, BinaryPrimitives.ReadInt32LittleEndian(s[40..]));
        // Compares 23 samples spread over the clip; the stride keeps them from falling on the same
        // point of the wave each time.
        for (var i = 0; i < clip.SampleCount; i += 997)
            Assert.Equal(clip.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(s[(44 + 2 * i)..]));
    }

    [Theory]
    [InlineData(Waveform.Sine, 440f, 1.0f)]
    [InlineData(Waveform.Sine, 1000f, 0.25f)]
    [InlineData(Waveform.Square, 220f, 0.5f)]
    [InlineData(Waveform.Triangle, 660f, 0.5f)]
    [InlineData(Waveform.Sawtooth, 300f, 0.5f)]
    public void Tone_HasItsLengthAndFrequency(Waveform waveform, float frequency, float seconds)
    {
        var clip = AudioClip.Tone(frequency, seconds, waveform, envelope: Envelope.Flat);
        Assert.Equal(seconds, clip.Length, 3);
        Assert.Equal((int)Math.Round(seconds * 44100), clip.SampleCount);
        // 1000 Hz for 0.25 s should give about 500 crossings: 500 / 2 / 0.25 = 1000. The 2% margin
        // covers crossings lost at the ends.
        var measured = ZeroCrossings(clip.Samples) / 2.0 / seconds;
        Assert.InRange(measured, frequency * 0.98, frequency * 1.02);
    }

    [Fact]
    public void Sweep_GlidesEvenlyInPitch_FromStartToEndFrequency()
    {
        var clip = AudioClip.Sweep(200, 800, 1f, envelope: Envelope.Flat);
        var rate = clip.SampleRate;
        // 200 * 4^t Hz: cycles in [a, b] = 200 * (4^b - 4^a) / ln 4.
        double Cycles(double a, double b) => 200 * (Math.Pow(4, b) - Math.Pow(4, a)) / Math.Log(4);
        // The early window tells an even glide in pitch from an even glide in hertz: the first
        // gives about 46 cycles in 0 to 0.2 s, while a straight line from 200 to 800 Hz would give
        // 52, outside the 5% margin.
        foreach (var (a, b) in new[] { (0.0, 0.2), (0.4, 0.6), (0.8, 1.0) })
        {
            var window = clip.Samples[(int)(a * rate)..(int)(b * rate)];
            Assert.InRange(ZeroCrossings(window) / 2.0, Cycles(a, b) * 0.95, Cycles(a, b) * 1.05);
        }
    }

    [Fact]
    public void Volume_IsThePeakLevel_EvenForChordsThatWouldOtherwiseClip()
    {
        var tone = AudioClip.Tone(440, 0.3f, volume: 0.5f);
        // Three square waves added up could reach three times full scale, so the mix has to be
        // scaled for its peak to land on 0.9.
        var chord = AudioClip.Chord([261.6f, 329.6f, 392f], 0.5f, Waveform.Square, volume: 0.9f);
        // Peak level in whole percent, which hides the rounding to 16-bit samples.
        static int Peak(AudioClip c) => (int)Math.Round(c.ToFloatSamples().Max(MathF.Abs) * 100);
        Assert.Equal(50, Peak(tone));
        Assert.Equal(90, Peak(chord));
        Assert.Contains("chord", chord.Name);
    }

    [Fact]
    public void Noise_RepeatsForASeed_AndItsCutoffSoftensIt()
    {
        var a = AudioClip.Noise(0.2f, seed: 3);
        var b = AudioClip.Noise(0.2f, seed: 3);
        var c = AudioClip.Noise(0.2f, seed: 4);
        var soft = AudioClip.Noise(0.2f, cutoff: 400, seed: 3);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
        Assert.False(a.Samples.SequenceEqual(c.Samples));
        // Filtered noise changes more slowly and so crosses zero less often; a cutoff of 400 Hz
        // must cut the crossings to under a quarter.
        Assert.True(ZeroCrossings(soft.Samples) * 4 < ZeroCrossings(a.Samples));
    }

    /// <summary>Amplitude of one frequency in a window of samples (Goertzel), as a fraction of full scale.</summary>
    private static double Amplitude(float[] s, int from, int count, double frequency, int rate)
    {
        // The angle the frequency turns through per sample. The loop is a resonator tuned to it
        // that needs just its last two outputs, s1 and s2.
        var w = 2 * Math.PI * frequency / rate;
        double s1 = 0, s2 = 0, coeff = 2 * Math.Cos(w);
        for (var i = from; i < from + count; i++)
        {
            var s0 = s[i] + coeff * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        // A sine of amplitude A builds up a magnitude of A * count / 2, so 2 / count brings it
        // back to A. This is exact when the window holds whole cycles.
        return Math.Sqrt(s1 * s1 + s2 * s2 - coeff * s1 * s2) * 2 / count;
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 200f, 2000f, true)]
    [InlineData(FilterKind.LowPass, 8000f, 500f, false)]
    [InlineData(FilterKind.HighPass, 8000f, 1000f, true)]
    [InlineData(FilterKind.HighPass, 150f, 3000f, false)]
    [InlineData(FilterKind.BandPass, 1000f, 1000f, true)]
    [InlineData(FilterKind.BandPass, 9000f, 1000f, false)]
    [InlineData(FilterKind.BandPass, 100f, 1000f, false)]
    public void A_filter_passes_or_blocks_a_tone_against_an_unfiltered_reference(FilterKind kind, float tone, float cutoff, bool passes)
    {
        // This layer has no filter. Dividing by its level cancels whatever scaling the mix
        // received, so a ratio near 1 means the tone passed and one near 0 that it was blocked.
        const float reference = 3100f;
        var clip = AudioClip.Generate("filtered", new SoundRecipe
        {
            Duration = 0.5f,
            Envelope = Envelope.Flat,
            Layers =
            [
                new SoundLayer(Waveform.Sine, tone, tone) { Filter = kind, FilterCutoff = cutoff },
                SoundLayer.Tone(Waveform.Sine, reference),
            ],
        });
        var s = clip.ToFloatSamples();
        // Skips the first 0.1 s, where the filter is still settling, and measures the remaining
        // 0.4 s (4410 + 17640 = 22050 samples). All the tones fit whole cycles into 0.4 s, so they
        // don't leak into each other's reading.
        var ratio = Amplitude(s, 4410, 17640, tone, clip.SampleRate) / Amplitude(s, 4410, 17640, reference, clip.SampleRate);
        if (passes) Assert.InRange(ratio, 0.7, 1.15);
        else Assert.InRange(ratio, 0, 0.12);
    }

    [Theory]
    [InlineData(Waveform.Sawtooth)]
    [InlineData(Waveform.Square)]
    public void A_high_buzzing_tone_folds_little_of_its_harmonics_back_below_itself(Waveform waveform)
    {
        // The 9th harmonic of 4.7 kHz (42.3 kHz) is above what 44.1 kHz can hold and would fold
        // back to 1.8 kHz, where the tone itself has nothing; a plain jump leaves it at 1/9.
        const float tone = 4700f;
        var clip = AudioClip.Generate("buzz", new SoundRecipe
        {
            Duration = 0.5f,
            Envelope = Envelope.Flat,
            Layers = [SoundLayer.Tone(waveform, tone)],
        });
        var s = clip.ToFloatSamples();
        var fundamental = Amplitude(s, 4410, 17640, tone, clip.SampleRate);
        // 44100 - 9 * 4700 = 1800 Hz, the place where the ninth harmonic would land. The limit of
        // 0.03 is well below the 0.11 of an untreated wave.
        var folded = Amplitude(s, 4410, 17640, clip.SampleRate - 9 * tone, clip.SampleRate);
        Assert.InRange(folded / fundamental, 0, 0.03);
    }

    [Fact]
    public void Damping_fades_a_layer_by_e_every_one_over_damping_seconds_under_its_own_envelope()
    {
        var clip = AudioClip.Generate("damped", new SoundRecipe
        {
            Duration = 1f,
            Envelope = new Envelope(0.5f, 0f, 1f, 0.5f), // the layer's own flat envelope replaces this
            Layers = [new SoundLayer(Waveform.Sine, 1000f, 1000f) { Damping = 4f, Envelope = Envelope.Flat }],
        });
        var s = clip.ToFloatSamples();
        // The two windows are 0.05 s long and start 0.25 s apart. With a damping of 4 the level
        // falls by exp(-4 * 0.25) = exp(-1), about 0.37, between them.
        var early = Amplitude(s, 4410, 2205, 1000, clip.SampleRate);   // around 0.125 s
        var later = Amplitude(s, 15435, 2205, 1000, clip.SampleRate);  // around 0.375 s
        Assert.Equal(Math.Exp(-1), later / early, 2);
        // 200 samples are about 4.5 ms. Under the recipe's 0.5 s attack the gain would still be
        // below 0.01 there.
        Assert.True(s[..200].Max(MathF.Abs) > 0.5f, "the layer's own envelope starts at once");
    }

    [Theory]
    [InlineData(0.0f, 0.0f)]     // silent at the start
    [InlineData(0.05f, 0.5f)]    // half way up the attack
    [InlineData(0.1f, 1.0f)]     // top of the attack
    [InlineData(0.2f, 0.75f)]    // half way down the decay
    [InlineData(0.5f, 0.5f)]     // sustain
    [InlineData(0.9f, 0.25f)]    // half way through the release
    [InlineData(1.0f, 0.0f)]
    public void Envelope_FollowsAttackDecaySustainRelease(float t, float expected)
    {
        // Attack, decay, sustain level and release. In a 1 s sound the release starts at 0.8 s, so
        // at 0.9 s half of the 0.5 sustain is left: 0.25.
        var env = new Envelope(0.1f, 0.2f, 0.5f, 0.2f);
        Assert.Equal(expected, env.GainAt(t, 1f), 3);
    }

    [Fact]
    public void Envelope_LongerThanTheSound_IsShortenedInProportion()
    {
        // Attack and release need 2 s but the sound lasts 1 s, so both shrink to 0.5 s. The peak
        // then falls at 0.5 s, with half gain at 0.25 s and 0.75 s.
        var env = new Envelope(1f, 0f, 1f, 1f);
        Assert.Equal(1f, env.GainAt(0.5f, 1f), 3);
        Assert.Equal(0.5f, env.GainAt(0.25f, 1f), 3);
        Assert.Equal(0.5f, env.GainAt(0.75f, 1f), 3);
    }

    [Fact]
    public void Presets_AreAudible_Short_AndShared()
    {
        foreach (var clip in new[] { SoundPresets.Click, SoundPresets.Pop, SoundPresets.Whoosh })
        {
            Assert.InRange(clip.Length, 0.01f, 1f);
            Assert.True(clip.ToFloatSamples().Max(MathF.Abs) > 0.3f, clip.Name);
        }
        // Reading the preset twice gives the same object, so playing it often doesn't generate it
        // again.
        Assert.Same(SoundPresets.Pop, SoundPresets.Pop);
        Assert.Equal(["Click", "Pop", "Whoosh"], new[] { SoundPresets.Click.Name, SoundPresets.Pop.Name, SoundPresets.Whoosh.Name });
    }

    /// <summary>
    /// The rows cover no length, negative length, too long a sound, zero and negative frequency,
    /// and 23000 Hz, which is above the 22050 Hz that half the sample rate allows.
    /// </summary>
    [Theory]
    [InlineData(440f, 0f)]
    [InlineData(440f, -1f)]
    [InlineData(440f, 31f)]
    [InlineData(0f, 0.5f)]
    [InlineData(-5f, 0.5f)]
    [InlineData(23000f, 0.5f)]
    public void Tone_RejectsImpossibleSettings(float frequency, float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone(frequency, seconds));
    }
}

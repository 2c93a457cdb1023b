using System.Buffers.Binary;
using System.Globalization;

namespace TramTangle.Engine.Audio;

/// <summary>
/// A sound held in memory: mono 16-bit PCM samples. Clips are made in code (tones, sweeps, noise,
/// chords, or a <see cref="SoundRecipe"/>) and never change, so one clip can be shared freely and
/// a host can cache whatever it loads for it by reference.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;
    public const int BitsPerSample = 16;
    public const int Channels = 1;

    private readonly short[] samples;

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;
    public ReadOnlySpan<short> Samples => samples;

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => samples.Length / (float)SampleRate;

    private AudioClip(string name, short[] samples, int sampleRate)
    {
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
    }

    public static AudioClip FromSamples(string name, ReadOnlySpan<short> samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, samples.ToArray(), sampleRate);
    }

    /// <summary>A clip from samples in -1..1 (values outside are clipped).</summary>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        return new AudioClip(name, pcm, sampleRate);
    }

    public static AudioClip Generate(string name, SoundRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        return new AudioClip(name, SoundSynth.Render(recipe), recipe.SampleRate);
    }

    public static AudioClip Tone(float frequency, float seconds, Waveform waveform = Waveform.Sine, float volume = 0.8f,
        Envelope? envelope = null, string? name = null) =>
        Generate(name ?? $"{waveform} {Hz(frequency)}", new SoundRecipe
        {
            Duration = seconds,
            Volume = volume,
            Envelope = envelope ?? Envelope.Default,
            Layers = [SoundLayer.Tone(waveform, frequency)],
        });

    /// <summary>A tone gliding from startFrequency to endFrequency, evenly in pitch.</summary>
    public static AudioClip Sweep(float startFrequency, float endFrequency, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.8f, Envelope? envelope = null, string? name = null) =>
        Generate(name ?? $"{waveform} sweep {Hz(startFrequency)}-{Hz(endFrequency)}", new SoundRecipe
        {
            Duration = seconds,
            Volume = volume,
            Envelope = envelope ?? Envelope.Default,
            Layers = [new SoundLayer(waveform, startFrequency, endFrequency)],
        });

    /// <summary>White noise; a cut-off above 0 Hz softens it through a low-pass filter.</summary>
    public static AudioClip Noise(float seconds, float volume = 0.5f, float cutoff = 0f, Envelope? envelope = null,
        string? name = null, int seed = 1) =>
        Generate(name ?? "Noise", new SoundRecipe
        {
            Duration = seconds,
            Volume = volume,
            Envelope = envelope ?? Envelope.Default,
            Seed = seed,
            Layers = [SoundLayer.Tone(Waveform.Noise, cutoff)],
        });

    /// <summary>Several tones sounding together at equal loudness.</summary>
    public static AudioClip Chord(IReadOnlyList<float> frequencies, float seconds, Waveform waveform = Waveform.Sine,
        float volume = 0.8f, Envelope? envelope = null, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        return Generate(name ?? $"{waveform} chord {string.Join('+', frequencies.Select(Hz))}", new SoundRecipe
        {
            Duration = seconds,
            Volume = volume,
            Envelope = envelope ?? Envelope.Default,
            Layers = frequencies.Select(f => SoundLayer.Tone(waveform, f)).ToArray(),
        });
    }

    /// <summary>Samples as floats in -1..1.</summary>
    public float[] ToFloatSamples()
    {
        var result = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++) result[i] = samples[i] / (float)short.MaxValue;
        return result;
    }

    /// <summary>The clip as a RIFF/WAVE file (PCM, mono, 16 bit), ready for a loader of .wav data.</summary>
    public byte[] ToWav()
    {
        const int headerSize = 44;
        var dataSize = samples.Length * sizeof(short);
        var bytes = new byte[headerSize + dataSize];
        var s = bytes.AsSpan();
        WriteTag(s[0..], "RIFF");
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], headerSize - 8 + dataSize);
        WriteTag(s[8..], "WAVE");
        WriteTag(s[12..], "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], Channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], SampleRate * Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], Channels * BitsPerSample / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], BitsPerSample);
        WriteTag(s[36..], "data");
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(s[(headerSize + i * 2)..], samples[i]);
        return bytes;
    }

    private static void WriteTag(Span<byte> at, string tag)
    {
        for (var i = 0; i < 4; i++) at[i] = (byte)tag[i];
    }

    private static string Hz(float f) => f.ToString("0.#", CultureInfo.InvariantCulture) + " Hz";

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}

namespace TramTangle.Desktop.Audio;

/// <summary>Builds small WAV files in memory (16-bit mono PCM), for sounds made in code.</summary>
public static class ToneWave
{
    public const int SampleRate = 22050;

    /// <summary>A sine tone with short fades at both ends so it starts and stops without a click.</summary>
    public static byte[] Sine(float frequency, float seconds, float amplitude = 0.5f)
    {
        var count = Math.Max(1, (int)(seconds * SampleRate));
        var fade = Math.Min(count / 2, SampleRate / 100);
        var samples = new short[count];
        for (var i = 0; i < count; i++)
        {
            var envelope = Math.Min(1f, Math.Min(i, count - 1 - i) / (float)Math.Max(1, fade));
            samples[i] = (short)(MathF.Sin(MathF.Tau * frequency * i / SampleRate) * amplitude * envelope * short.MaxValue);
        }
        return Encode(samples);
    }

    public static byte[] Encode(ReadOnlySpan<short> samples)
    {
        using var stream = new MemoryStream(44 + samples.Length * 2);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        w.Write(36 + samples.Length * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        w.Flush();
        return stream.ToArray();
    }
}

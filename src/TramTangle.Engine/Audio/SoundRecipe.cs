namespace TramTangle.Engine.Audio;

/// <summary>
/// One voice of a generated sound. The frequency glides from StartFrequency to EndFrequency
/// (evenly in pitch) over the layer's span, which begins Offset seconds into the sound and lasts
/// Length seconds (null: to the end). Each layer gets the recipe's envelope over its own span.
/// </summary>
public readonly record struct SoundLayer(
    Waveform Waveform,
    float StartFrequency,
    float EndFrequency,
    float Gain = 1f,
    float Offset = 0f,
    float? Length = null)
{
    public static SoundLayer Tone(Waveform waveform, float frequency, float gain = 1f) =>
        new(waveform, frequency, frequency, gain);
}

/// <summary>
/// How to make a sound in code: layers mixed together, shaped by an envelope and scaled so the
/// loudest sample reaches Volume (0..1).
/// </summary>
public sealed record SoundRecipe
{
    public const float MaxDuration = 30f;

    public required float Duration { get; init; }
    public required IReadOnlyList<SoundLayer> Layers { get; init; }
    public float Volume { get; init; } = 0.8f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public int SampleRate { get; init; } = AudioClip.DefaultSampleRate;

    /// <summary>Noise is drawn from a fixed sequence, so the same recipe always makes the same sound.</summary>
    public int Seed { get; init; } = 1;
}

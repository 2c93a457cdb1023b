namespace TramTangle.Engine.Audio;

/// <summary>How a layer's sound is filtered after its oscillator.</summary>
public enum FilterKind { None, LowPass, HighPass, BandPass }

/// <summary>
/// One voice of a generated sound. The frequency glides from StartFrequency to EndFrequency
/// (evenly in pitch) over the layer's span, which begins Offset seconds into the sound and lasts
/// Length seconds (null: to the end). Each layer gets the recipe's envelope over its own span
/// unless it brings its own. The optional shaping runs in this order: vibrato and frequency
/// modulation on the oscillator, then drive, the filter, tremolo, damping, envelope and gain.
/// </summary>
public readonly record struct SoundLayer(
    Waveform Waveform,
    float StartFrequency,
    float EndFrequency,
    float Gain = 1f,
    float Offset = 0f,
    float? Length = null)
{
    /// <summary>This layer's loudness over its span; null uses the recipe's.</summary>
    public Envelope? Envelope { get; init; }

    /// <summary>Exponential fade: the level falls by e every 1/Damping seconds (0: none). Bells and plucks.</summary>
    public float Damping { get; init; }

    /// <summary>Pitch wobble: VibratoRate times a second, VibratoDepth semitones either way.</summary>
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }

    /// <summary>Loudness wobble: TremoloRate times a second, dipping by TremoloDepth (0..1). Engines.</summary>
    public float TremoloRate { get; init; }
    public float TremoloDepth { get; init; }

    /// <summary>Frequency modulation: a sine at FmRatio times the frequency bends the phase by
    /// FmIndex radians. Odd ratios give metallic, bell-like tones.</summary>
    public float FmRatio { get; init; }
    public float FmIndex { get; init; }

    /// <summary>Soft saturation (0: clean); larger values add grit and loudness.</summary>
    public float Drive { get; init; }

    public FilterKind Filter { get; init; }

    /// <summary>Filter cut-off (or centre) in Hz, gliding to FilterEndCutoff when that is set.</summary>
    public float FilterCutoff { get; init; }
    public float? FilterEndCutoff { get; init; }

    /// <summary>Filter resonance: 0.707 is flat, higher rings at the cut-off.</summary>
    public float FilterQ { get; init; } = 0.707f;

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

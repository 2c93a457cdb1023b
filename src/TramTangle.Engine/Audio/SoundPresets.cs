namespace TramTangle.Engine.Audio;

/// <summary>
/// A few ready-made interface sounds, as examples of what recipes can do. Each is made once per
/// process on first use; clips never change, so sharing them between hosts is safe.
/// </summary>
public static class SoundPresets
{
    private static readonly Lazy<AudioClip> click = new(() => AudioClip.Generate("Click", new SoundRecipe
    {
        Duration = 0.035f,
        Volume = 0.6f,
        Envelope = new Envelope(0.001f, 0.03f, 0f, 0.004f),
        Layers =
        [
            SoundLayer.Tone(Waveform.Square, 2200f, 0.6f),
            SoundLayer.Tone(Waveform.Noise, 6000f, 0.4f),
        ],
    }));

    private static readonly Lazy<AudioClip> pop = new(() => AudioClip.Generate("Pop", new SoundRecipe
    {
        Duration = 0.09f,
        Volume = 0.7f,
        Envelope = new Envelope(0.002f, 0.06f, 0.15f, 0.02f),
        Layers = [new SoundLayer(Waveform.Sine, 380f, 1100f)],
    }));

    private static readonly Lazy<AudioClip> whoosh = new(() => AudioClip.Generate("Whoosh", new SoundRecipe
    {
        Duration = 0.4f,
        Volume = 0.5f,
        Envelope = new Envelope(0.15f, 0.1f, 0.6f, 0.15f),
        Layers = [new SoundLayer(Waveform.Noise, 500f, 3500f)],
        Seed = 7,
    }));

    /// <summary>A short bright tick for buttons and toggles.</summary>
    public static AudioClip Click => click.Value;

    /// <summary>A rising blip for something appearing or being picked up.</summary>
    public static AudioClip Pop => pop.Value;

    /// <summary>A swelling rush of air for something moving past.</summary>
    public static AudioClip Whoosh => whoosh.Value;
}

/*
 * Sounds are described as data and synthesised on demand. Each row of the table pairs a name with
 * a recipe of layers, written out in place or spread in from the builder methods at the bottom,
 * which return layers already placed at a start time. Loading the class only builds the recipes;
 * rendering waits until the lazy dictionary is first read, by a lookup, by listing the clips or by
 * the warm-up task, and that first read renders the whole table. The shared envelopes must stay
 * above the table, because its initializer copies their values while static fields are still being
 * set in order.
 */
using TramTangle.Engine.Audio;

namespace TramTangle.Game.Sound;

/// <summary>
/// Every sound of the game, made in code from the recipes below: this table is where a sound is
/// designed and tuned. Frequencies are in Hz, times in seconds; each recipe is scaled so its
/// loudest sample reaches its Volume. The clips are rendered once per process on first use and
/// never change, so every host shares them.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Name is the key that lookups use, compared by exact case, so it must be unique in the table:
    /// a second row with the same name makes building the dictionary throw. Only Name and Recipe
    /// reach the renderer; Description can be reworded without changing a clip.
    /// </summary>
    public sealed record Entry(string Name, string Description, SoundRecipe Recipe);

    // Notes of the tunes.
    private const float G4 = 392.00f, Fs4 = 369.99f, F4 = 349.23f, E4 = 329.63f, Ds4 = 311.13f;
    /// <summary>
    /// C5, E5 and G5 are the rising notes of the win tune and return in its held chord; B5 is the
    /// first note of the coin chime. As constants they are fixed at compile time, so unlike the
    /// envelopes they may stand anywhere in the class.
    /// </summary>
    private const float C5 = 523.25f, E5 = 659.26f, G5 = 783.99f, B5 = 987.77f;
    /// <summary>
    /// C6 tops the win chord, an octave above its root (2 × 523.25 = 1046.50). E6 is the second
    /// coin note. The sparkles use C7 as it is and double E6 and G6, giving 2637.02 and 3135.96 Hz,
    /// so they stay within the notes of the chord.
    /// </summary>
    private const float C6 = 1046.50f, E6 = 1318.51f, G6 = 1567.98f, C7 = 2093.00f;

    /// <summary>Struck sounds: an instant start, level held and shaped by the layer's damping.</summary>
    private static readonly Envelope Strike = new(0.001f, 0f, 1f, 0.04f);

    /// <summary>
    /// Contact click for very short noise layers. With a held level of 0 it has died away about
    /// 0.013 s after the start (0.001 rise plus 0.012 fall), so these layers need no Damping. The
    /// layers using it last 0.008 to 0.016 s; the shortest is cut off before the fall is over.
    /// </summary>
    private static readonly Envelope Tap = new(0.001f, 0.012f, 0f, 0.003f);

    /// <summary>
    /// Shared by both tones of a horn blast so that they swell and stop as one. Rise and fall take
    /// 0.065 s together, less than half of the shorter blast (0.14 s), so both blasts reach the
    /// held level of 0.85.
    /// </summary>
    private static readonly Envelope HornEnvelope = new(0.015f, 0.05f, 0.85f, 0.05f);

    // (The envelopes above are set before the table below: static fields start in order.)

    public static IReadOnlyList<Entry> Table { get; } =
    [
        new("itemSound", "soft pop of a passenger boarding; the game raises its pitch along a run", new SoundRecipe
        {
            Duration = 0.11f,
            Volume = 0.7f,
            Envelope = new Envelope(0.002f, 0.05f, 0.35f, 0.04f),
            Layers =
            [
                new SoundLayer(Waveform.Sine, 420f, 900f) { Damping = 18f },
                new SoundLayer(Waveform.Sine, 840f, 1800f, 0.22f) { Damping = 32f },
                new SoundLayer(Waveform.Noise, 3000f, 3000f, 0.08f, Length: 0.012f) { Envelope = Tap },
            ],
        }),
        new("collectorCompletedSound", "ding-ding of the tram bell: the vehicle is full", new SoundRecipe
        {
            Duration = 0.75f,
            Volume = 0.62f,
            Layers = [.. Bell(0f, 1318.5f), .. Bell(0.15f, 1318.5f)],
        }),
        new("takeOffSound", "engine revving up under two short horn blasts as the vehicle leaves", new SoundRecipe
        {
            Duration = 1.0f,
            Volume = 0.72f,
            Envelope = new Envelope(0.06f, 0.25f, 0.8f, 0.3f),
            Layers =
            [
                new SoundLayer(Waveform.Sawtooth, 55f, 98f, 0.9f)
                {
                    // The filter opens from 320 to 760 Hz while the pitch climbs from 55 to 98 Hz,
                    // so the engine grows brighter as well as higher, which is heard as revving.
                    // The tremolo rate matches that of the noise layer below: both throb 21 times
                    // a second, and changing only one would make them drift apart.
                    Drive = 2f, Filter = FilterKind.LowPass, FilterCutoff = 320f, FilterEndCutoff = 760f, FilterQ = 1.2f,
                    TremoloRate = 21f, TremoloDepth = 0.45f,
                },
                new SoundLayer(Waveform.Noise, 0f, 0f, 0.8f)
                    { Filter = FilterKind.LowPass, FilterCutoff = 180f, FilterEndCutoff = 380f, FilterQ = 0.9f, TremoloRate = 21f, TremoloDepth = 0.3f },
                .. Honk(0.05f, 0.14f),
                .. Honk(0.25f, 0.26f),
            ],
        }),
        new("moveItemGrab", "a soft rising knock of a vehicle picked up", new SoundRecipe
        {
            Duration = 0.075f,
            Volume = 0.55f,
            Envelope = new Envelope(0.001f, 0.03f, 0.4f, 0.03f),
            Layers =
            [
                new SoundLayer(Waveform.Sine, 200f, 340f) { Damping = 24f },
                new SoundLayer(Waveform.Triangle, 600f, 900f, 0.2f) { Damping = 40f },
                new SoundLayer(Waveform.Noise, 2500f, 2500f, 0.3f, Length: 0.01f) { Envelope = Tap },
            ],
        }),
        new("moveItemRelease", "a falling click of a vehicle set down", new SoundRecipe
        {
            Duration = 0.08f,
            Volume = 0.55f,
            Envelope = new Envelope(0.001f, 0.03f, 0.35f, 0.03f),
            Layers =
            [
                new SoundLayer(Waveform.Sine, 340f, 170f) { Damping = 30f },
                new SoundLayer(Waveform.Noise, 0f, 0f, 0.35f, Length: 0.008f)
                    { Envelope = Tap, Filter = FilterKind.HighPass, FilterCutoff = 3000f },
            ],
        }),
        new("clickSound", "short bright tick of a button", new SoundRecipe
        {
            Duration = 0.03f,
            Volume = 0.5f,
            Envelope = new Envelope(0.001f, 0.02f, 0f, 0.004f),
            Layers =
            [
                new SoundLayer(Waveform.Square, 1600f, 1600f, 0.5f) { Filter = FilterKind.LowPass, FilterCutoff = 4000f },
                new SoundLayer(Waveform.Noise, 6000f, 6000f, 0.4f),
            ],
        }),
        new("keySound", "a jingle of key rings, then the lock clacks open", new SoundRecipe
        {
            Duration = 0.5f,
            Volume = 0.62f,
            Layers =
            [
                Ping(0f, 2900f), Ping(0.045f, 3400f), Ping(0.1f, 2600f), Ping(0.15f, 3800f),
                new SoundLayer(Waveform.Noise, 0f, 0f, 0.8f, Offset: 0.22f, Length: 0.045f)
                    { Envelope = new Envelope(0.001f, 0.04f, 0f, 0.004f), Filter = FilterKind.BandPass, FilterCutoff = 1400f, FilterQ = 2f },
                new SoundLayer(Waveform.Sine, 180f, 120f, 0.6f, Offset: 0.22f, Length: 0.09f) { Envelope = Strike, Damping = 30f },
            ],
        }),
        new("scissorSound", "a blade slide and the snip of the scissors", new SoundRecipe
        {
            Duration = 0.18f,
            Volume = 0.6f,
            Layers =
            [
                new SoundLayer(Waveform.Noise, 0f, 0f, 0.5f, Length: 0.065f)
                {
                    // The recipe sets no envelope of its own, so this layer brings one. Its slower
                    // 0.012 s rise makes a slide rather than a click. The slide lasts 0.065 s and
                    // both snip layers start at offset 0.065, so a change to its length has to be
                    // carried over to those two offsets. The last layer ends at 0.065 + 0.11 =
                    // 0.175 s, just inside the 0.18 s duration.
                    Envelope = new Envelope(0.012f, 0.02f, 0.6f, 0.02f),
                    Filter = FilterKind.BandPass, FilterCutoff = 3500f, FilterEndCutoff = 7000f, FilterQ = 1.5f,
                },
                new SoundLayer(Waveform.Noise, 0f, 0f, 1f, Offset: 0.065f, Length: 0.016f)
                    { Envelope = Tap, Filter = FilterKind.HighPass, FilterCutoff = 4000f },
                new SoundLayer(Waveform.Sine, 4200f, 4200f, 0.35f, Offset: 0.065f, Length: 0.11f)
                    { Envelope = Strike, FmRatio = 1.5f, FmIndex = 0.8f, Damping = 35f },
            ],
        }),
        new("coinSound", "two-note chime of coins landing", new SoundRecipe
        {
            Duration = 0.55f,
            Volume = 0.6f,
            Layers = [.. Chime(0f, B5, 0.09f, 0f), .. Chime(0.08f, E6, 0.47f, 3.2f)],
        }),
        new("winSound", "rising brass arpeggio into a held major chord with sparkles", new SoundRecipe
        {
            Duration = 1.6f,
            Volume = 0.72f,
            Layers =
            [
                .. Brass(0f, C5, 0.16f), .. Brass(0.11f, E5, 0.16f), .. Brass(0.22f, G5, 0.16f),
                .. Brass(0.36f, C5, 1.24f, 0.7f), .. Brass(0.36f, E5, 1.24f, 0.7f),
                .. Brass(0.36f, G5, 1.24f, 0.7f), .. Brass(0.36f, C6, 1.24f, 0.9f),
                Sparkle(0.42f, C7), Sparkle(0.52f, E6 * 2f), Sparkle(0.62f, G6 * 2f),
            ],
        }),
        new("loseSound", "three sagging 'wah' notes and a long drooping one", new SoundRecipe
        {
            Duration = 1.5f,
            Volume = 0.7f,
            Layers =
            [
                .. Wah(0f, G4, G4, 0.26f), .. Wah(0.3f, Fs4, Fs4, 0.26f), .. Wah(0.6f, F4, F4, 0.26f),
                .. Wah(0.9f, E4, Ds4, 0.6f, vibrato: 0.25f),
            ],
        }),
        new("hammerWhoosh", "rush of air as the hammer swings back", new SoundRecipe
        {
            Duration = 0.35f,
            Volume = 0.5f,
            Envelope = new Envelope(0.12f, 0.05f, 0.7f, 0.15f),
            Seed = 7,
            Layers =
            [
                new SoundLayer(Waveform.Noise, 0f, 0f)
                    { Filter = FilterKind.BandPass, FilterCutoff = 500f, FilterEndCutoff = 2500f, FilterQ = 1.2f },
            ],
        }),
        new("hammerPunch", "heavy thud of the hammer striking", new SoundRecipe
        {
            Duration = 0.4f,
            Volume = 0.85f,
            Envelope = Strike,
            Layers =
            [
                new SoundLayer(Waveform.Sine, 130f, 45f) { Damping = 9f, Drive = 1.5f },
                new SoundLayer(Waveform.Triangle, 220f, 90f, 0.3f) { Damping = 20f },
                new SoundLayer(Waveform.Noise, 900f, 900f, 0.7f, Length: 0.06f) { Envelope = new Envelope(0.001f, 0.05f, 0f, 0.005f) },
            ],
        }),
        new("splashSound", "wet bloop of a passenger popping into colour", new SoundRecipe
        {
            Duration = 0.2f,
            Volume = 0.55f,
            Envelope = Strike,
            Layers =
            [
                new SoundLayer(Waveform.Sine, 900f, 300f, 0.7f) { Damping = 14f },
                new SoundLayer(Waveform.Noise, 0f, 0f, 0.5f, Length: 0.12f)
                {
                    Envelope = new Envelope(0.004f, 0.06f, 0.2f, 0.03f),
                    Filter = FilterKind.BandPass, FilterCutoff = 2000f, FilterEndCutoff = 800f, FilterQ = 1f,
                },
            ],
        }),
    ];

    /// <summary>
    /// One thread runs the rendering while others that ask meanwhile block and then get the same
    /// dictionary, so clips are not rendered twice. Asking for a single name pays for the entire
    /// table. If rendering throws, Lazy keeps the exception and throws it again on later reads, so
    /// one bad row leaves no sound available for the rest of the process.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> clips = new(() =>
        Table.ToDictionary(e => e.Name, e => AudioClip.Generate(e.Name, e.Recipe), StringComparer.Ordinal));

    /// <summary>The clip rendered from the table entry of that name.</summary>
    public static AudioClip Get(string name) =>
        clips.Value.TryGetValue(name, out var clip) ? clip : throw new KeyNotFoundException($"There is no sound named '{name}'.");

    /// <summary>Renders the table on a worker thread (about 0.1 s of work), so the first scene
    /// that needs the sounds finds them ready; a scene that comes sooner waits for the rest.</summary>
    public static Task WarmUp() => Task.Run(() => _ = clips.Value);

    /// <summary>Every clip, in table order.</summary>
    public static IEnumerable<AudioClip> All => Table.Select(e => Get(e.Name));

    // Building blocks -------------------------------------------------------------------------

    /// <summary>A struck bell: an inharmonic frequency-modulated tone with a quieter upper partial.</summary>
    private static SoundLayer[] Bell(float at, float frequency) =>
    [
        new(Waveform.Sine, frequency, frequency, 1f, at, 0.6f) { Envelope = Strike, FmRatio = 1.41f, FmIndex = 1.6f, Damping = 5.5f },
        new(Waveform.Sine, frequency * 2.76f, frequency * 2.76f, 0.25f, at, 0.3f) { Envelope = Strike, Damping = 14f },
    ];

    /// <summary>A horn blast: two buzzing tones a major third apart through a warm filter.</summary>
    private static SoundLayer[] Honk(float at, float length) =>
    [
        new(Waveform.Sawtooth, G4, G4, 0.42f, at, length) { Envelope = HornEnvelope, Drive = 1.2f, Filter = FilterKind.LowPass, FilterCutoff = 2200f, FilterQ = 0.9f, VibratoRate = 5f, VibratoDepth = 0.08f },
        new(Waveform.Sawtooth, 493.88f, 493.88f, 0.42f, at, length) { Envelope = HornEnvelope, Drive = 1.2f, Filter = FilterKind.LowPass, FilterCutoff = 2200f, FilterQ = 0.9f },
    ];

    /// <summary>A small metallic ping of a key ring.</summary>
    private static SoundLayer Ping(float at, float frequency) =>
        new(Waveform.Sine, frequency, frequency, 0.5f, at, 0.25f) { Envelope = Strike, FmRatio = 2.76f, FmIndex = 0.8f, Damping = 14f };

    /// <summary>A chime note: a pure tone with a bright, lightly modulated edge.</summary>
    private static SoundLayer[] Chime(float at, float frequency, float length, float damping) =>
    [
        new(Waveform.Sine, frequency, frequency, 0.7f, at, length) { Envelope = new Envelope(0.002f, 0.02f, 0.9f, 0.04f), FmRatio = 2f, FmIndex = 0.6f, Damping = damping },
        new(Waveform.Square, frequency, frequency, 0.3f, at, length) { Envelope = new Envelope(0.002f, 0.02f, 0.9f, 0.04f), Filter = FilterKind.LowPass, FilterCutoff = 5000f, Damping = damping },
    ];

    /// <summary>A brass-like note: a filtered, slightly driven sawtooth over a triangle, with vibrato on long notes.</summary>
    private static SoundLayer[] Brass(float at, float frequency, float length, float gain = 1f)
    {
        // Notes over 0.5 s fade out slowly, shorter ones stop quickly; exactly 0.5 counts as
        // short. The 0.16 s arpeggio notes could not hold a 0.5 s release, while their own rise,
        // fall and release add up to 0.112 s. The 1.24 s chord notes have room for 0.72 s, and
        // starting at 0.36 they end with the recipe at 1.6 s.
        var envelope = length > 0.5f ? new Envelope(0.02f, 0.2f, 0.75f, 0.5f) : new Envelope(0.012f, 0.05f, 0.8f, 0.05f);
        // At 5.5 swings a second a 0.16 s note would not complete even one, and would sound out of
        // tune instead of trembling, so short notes get a depth of 0. A 1.24 s note has time for
        // nearly seven.
        var vibrato = length > 0.5f ? 0.15f : 0f;
        // Gain scales both layers alike, keeping their balance. In the win chord 0.7 gives 0.245
        // and 0.28, while the top C6 at 0.9 gives 0.315 and 0.36 and so stands out. As the
        // finished mix is scaled to the recipe's Volume, gain only weighs a note against the
        // others. Both layers need the same vibrato, or their pitches would part.
        return
        [
            new(Waveform.Sawtooth, frequency, frequency, 0.35f * gain, at, length)
                { Envelope = envelope, Drive = 0.8f, Filter = FilterKind.LowPass, FilterCutoff = 2500f, FilterQ = 1f, VibratoRate = 5.5f, VibratoDepth = vibrato },
            new(Waveform.Triangle, frequency, frequency, 0.4f * gain, at, length) { Envelope = envelope, VibratoRate = 5.5f, VibratoDepth = vibrato },
        ];
    }

    /// <summary>
    /// A faint, fading high tone laid over the win chord. It is a single layer, so the table lists
    /// it without a spread, unlike the builders that return arrays. The last one starts at 0.62 s
    /// and ends at 1.12 s, well before the chord does.
    /// </summary>
    private static SoundLayer Sparkle(float at, float frequency) =>
        new(Waveform.Sine, frequency, frequency, 0.15f, at, 0.5f) { Envelope = Strike, Damping = 12f };

    /// <summary>A muted-trumpet 'wah': a sawtooth whose filter closes over the note, an octave of sine below.</summary>
    private static SoundLayer[] Wah(float at, float from, float to, float length, float vibrato = 0f)
    {
        // Rise, fall and release take 0.15 s, which fits the 0.26 s notes. Those start 0.3 s
        // apart, so a gap of 0.04 s keeps the three 'wah's separate.
        var envelope = new Envelope(0.02f, 0.05f, 0.85f, 0.08f);
        // Equal from and to hold the pitch steady; the last note of the lose tune slides from E4
        // to Ds4, a semitone down. The sine halves both ends, not just the start, so it stays
        // exactly an octave below throughout the slide (about 164.8 to 155.6 Hz).
        return
        [
            new(Waveform.Sawtooth, from, to, 0.6f, at, length)
            {
                // The closing filter makes the vowel. For a G4 of 392 Hz, the opening cutoff of
                // 1600 lets through harmonics up to the fourth (1568 Hz); by 500 little more than
                // the fundamental is left. The raised FilterQ stresses the tones near the cutoff,
                // so the sweep is clearly heard. Each note has its own layer and so starts open
                // again.
                Envelope = envelope, Filter = FilterKind.LowPass, FilterCutoff = 1600f, FilterEndCutoff = 500f, FilterQ = 2.5f,
                VibratoRate = 5f, VibratoDepth = vibrato,
            },
            new(Waveform.Sine, from / 2f, to / 2f, 0.3f, at, length) { Envelope = envelope, VibratoRate = 5f, VibratoDepth = vibrato },
        ];
    }
}

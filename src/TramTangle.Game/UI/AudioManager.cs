using System.Collections;
using TramTangle.Engine.Audio;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Game.Core;
using TramTangle.Game.Sound;

namespace TramTangle.Game.UI;

/// <summary>
/// The game's sound player. Each sound takes the next source of a small pool, in turn, so at most
/// <see cref="sourceCount"/> sounds overlap: a source taken again while it still sounds drops its
/// older sound. A source goes quiet <see cref="SourceLifeTime"/> seconds after its last take. Two
/// rising sequences make runs of boardings and of splashes climb in pitch; a pause of
/// <see cref="PitchResetDelay"/> seconds brings both back to 1. With the sound switch off (audio
/// paused) nothing is played at all, so switching it back on never releases a backlog.
/// </summary>
public sealed class AudioManager : Manager<AudioManager>
{
    public const float SourceLifeTime = 3f;
    public const float PitchStep = 0.05f;
    public const float PitchResetDelay = 1f;
    public const float ItemVolume = 0.8f;
    public const int DefaultSourceCount = 12;

    public AudioClip? winSound;
    public AudioClip? loseSound;
    public AudioClip? clickSound;
    public AudioClip? takeOffSound;
    public AudioClip? moveItemGrab;
    public AudioClip? moveItemRelease;
    public AudioClip? collectorCompletedSound;
    public AudioClip? itemSound;
    public AudioClip? keySound;
    public AudioClip? scissorSound;
    public AudioClip? coinSound;

    /// <summary>Pitch of the next boarding sound.</summary>
    public float curPitch = 1f;

    /// <summary>Pitch of the next splash.</summary>
    public float splashPich = 1f;

    /// <summary>Sources in the pool; set before the first sound.</summary>
    public int sourceCount = DefaultSourceCount;

    // The pool is a ring: `next` is the source taken next; offAt holds when each goes quiet.
    // Timing by Update keeps a sound free of allocations here, however fast passengers board.
    private AudioSource[] sources = [];
    private double[] offAt = [];
    private int next;
    private double resetAt = double.PositiveInfinity;
    private readonly Random pitchRandom = new(7919);

    /// <summary>The pool's sources, next to be taken first.</summary>
    public IEnumerable<AudioSource> Sources
    {
        get
        {
            for (var k = 0; k < sources.Length; k++) yield return sources[(next + k) % sources.Length];
        }
    }

    /// <summary>Fills every clip with the game's own sounds.</summary>
    public void UseGameSounds()
    {
        winSound = GameSounds.Get(nameof(winSound));
        loseSound = GameSounds.Get(nameof(loseSound));
        clickSound = GameSounds.Get(nameof(clickSound));
        takeOffSound = GameSounds.Get(nameof(takeOffSound));
        moveItemGrab = GameSounds.Get(nameof(moveItemGrab));
        moveItemRelease = GameSounds.Get(nameof(moveItemRelease));
        collectorCompletedSound = GameSounds.Get(nameof(collectorCompletedSound));
        itemSound = GameSounds.Get(nameof(itemSound));
        keySound = GameSounds.Get(nameof(keySound));
        scissorSound = GameSounds.Get(nameof(scissorSound));
        coinSound = GameSounds.Get(nameof(coinSound));
    }

    protected override void Start() => BuildSources();

    /// <summary>Plays clip once at volume and pitch, after delay seconds of game time.</summary>
    public void PlaySound(AudioClip? clip, float volume, float pitch, float delay)
    {
        if (clip == null || Context.Audio.Paused) return;
        if (delay > 0) StartCoroutine(PlayLater(clip, volume, pitch, delay));
        else PlayNow(clip, volume, pitch);
    }

    /// <summary>Plays clip with a pitch drawn evenly between minPitch and maxPitch.</summary>
    public void PlaySoundRandomPitch(AudioClip? clip, float volume, float minPitch, float maxPitch, float delay)
    {
        var low = Math.Min(minPitch, maxPitch);
        var pitch = low + (Math.Max(minPitch, maxPitch) - low) * pitchRandom.NextSingle();
        PlaySound(clip, volume, pitch, delay);
    }

    /// <summary>The boarding sound, one step higher than the last one of this run.</summary>
    public void PlayItemSound()
    {
        PlaySound(itemSound, ItemVolume, curPitch, 0);
        curPitch += PitchStep;
        ScheduleReset();
    }

    /// <summary>A splash's own sound, one step higher than the last splash of this run.</summary>
    public void PlaySplash(AudioClip? clip)
    {
        PlaySound(clip, 1, splashPich, 0);
        splashPich += PitchStep;
        ScheduleReset();
    }

    /// <summary>Both rising sequences start again from pitch 1.</summary>
    public void ResetItemPitch()
    {
        curPitch = 1f;
        splashPich = 1f;
    }

    private void ScheduleReset() => resetAt = Context.Time.TimeAsDouble + PitchResetDelay;

    protected override void Update()
    {
        var now = Context.Time.TimeAsDouble + GameTimeConstants.Epsilon;
        if (resetAt <= now)
        {
            resetAt = double.PositiveInfinity;
            ResetItemPitch();
        }
        for (var i = 0; i < sources.Length; i++)
        {
            if (offAt[i] > now) continue;
            offAt[i] = double.PositiveInfinity;
            if (sources[i].GameObject.IsAlive()) sources[i].GameObject.SetActive(false);
        }
    }

    private IEnumerator PlayLater(AudioClip clip, float volume, float pitch, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!Context.Audio.Paused) PlayNow(clip, volume, pitch);
    }

    private void PlayNow(AudioClip clip, float volume, float pitch)
    {
        var source = TakeSource();
        source.Clip = clip;
        source.Volume = volume;
        source.Pitch = pitch;
        source.Play();
    }

    /// <summary>The source whose turn it is, switched on until SourceLifeTime after this take (an
    /// earlier take's time no longer counts, so it cannot cut short the sound started now).</summary>
    private AudioSource TakeSource()
    {
        BuildSources();
        var i = next;
        next = (next + 1) % sources.Length;
        offAt[i] = Context.Time.TimeAsDouble + SourceLifeTime;
        var source = sources[i];
        source.GameObject.SetActive(true);
        return source;
    }

    private void BuildSources()
    {
        if (sources.Length > 0) return;
        var count = Math.Max(1, sourceCount);
        sources = new AudioSource[count];
        offAt = new double[count];
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("AudioSource " + i, Transform);
            go.SetActive(false);
            sources[i] = go.AddComponent<AudioSource>();
            offAt[i] = double.PositiveInfinity;
        }
    }
}

namespace TramTangle.Engine.Audio;

/// <summary>
/// An output that plays nothing and writes down what it was asked to do: the headless host's
/// output, and the way tests see which sounds played, how loud and when.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<RecordedSound> played = new();
    private readonly Dictionary<object, RecordedSound> active = new(ReferenceEqualityComparer.Instance);

    /// <summary>Game time stamps; the audio system points it at its host's clock if left unset.</summary>
    public Func<double>? Clock { get; set; }

    public bool IsReady { get; set; } = true;

    /// <summary>Pretends the device is still being opened.</summary>
    public bool IsOpening { get; set; }

    public string NotReadyReason { get; set; } = "the recorder was told it has no device";
    public bool IsPaused { get; private set; }

    /// <summary>Most sounds kept; the oldest are dropped beyond it.</summary>
    public int Capacity { get; set; } = 1000;

    public IReadOnlyList<RecordedSound> Played => played;

    /// <summary>Sounds started and not stopped (whether or not the output is paused).</summary>
    public IReadOnlyCollection<RecordedSound> Active => active.Values;

    public int PauseChanges { get; private set; }

    public void Play(AudioClip clip, float volume, float pitch, object voiceKey)
    {
        Stop(voiceKey);
        var sound = new RecordedSound
        {
            Clip = clip,
            Volume = volume,
            CurrentVolume = volume,
            Pitch = pitch,
            VoiceKey = voiceKey,
            GameTime = Now(),
        };
        played.Add(sound);
        if (played.Count > Capacity) played.RemoveRange(0, played.Count - Capacity);
        active[voiceKey] = sound;
    }

    public void SetVolume(object voiceKey, float volume)
    {
        if (active.TryGetValue(voiceKey, out var sound)) sound.CurrentVolume = volume;
    }

    public void Stop(object voiceKey)
    {
        if (!active.Remove(voiceKey, out var sound)) return;
        sound.StoppedAt = Now();
    }

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        PauseChanges++;
    }

    public IEnumerable<RecordedSound> PlayedNamed(string clipName) => played.Where(p => p.ClipName == clipName);

    public void Clear() => played.Clear();

    private double Now() => Clock?.Invoke() ?? 0;
}

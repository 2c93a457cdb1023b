using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Audio;

/// <summary>
/// Sound playback of one host. It times every voice on its own audio clock: the host's unscaled
/// time with paused spans left out, so delays and sound lengths ignore the time scale and stand
/// still while <see cref="Paused"/>. The output is told only to start, stop, re-volume and pause
/// voices. A failing output never reaches the game: it is logged once and then left alone.
/// </summary>
public sealed class AudioSystem
{
    private readonly EngineContext context;
    private readonly List<AudioVoice> voices = new();
    private readonly List<AudioVoice> buffer = new();
    private float masterVolume = 1f;
    private bool paused;
    private double pausedAt;
    private double pausedTotal;
    private bool outputBroken;
    private bool reportedNotReady;

    public IAudioOutput Output { get; }

    /// <summary>The output as a recorder, when it is one (the headless default).</summary>
    public RecordingAudioOutput? Recorder => Output as RecordingAudioOutput;

    internal AudioSystem(EngineContext context, IAudioOutput? output)
    {
        this.context = context;
        Output = output ?? new RecordingAudioOutput();
        if (Output is RecordingAudioOutput { Clock: null } recorder) recorder.Clock = () => context.Time.TimeAsDouble;
    }

    /// <summary>Pauses every sound where it is (delays too); false resumes them.</summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            var now = context.Time.UnscaledTimeAsDouble;
            if (value) pausedAt = now;
            else pausedTotal += now - pausedAt;
            paused = value;
            Send(static (o, paused) => o.SetPaused(paused), value);
            if (!value) SendDeferred();
        }
    }

    /// <summary>Scales every sound's volume (0..1).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == masterVolume) return;
            masterVolume = v;
            foreach (var voice in voices) RefreshVolume(voice);
        }
    }

    /// <summary>Seconds of unscaled time that audio was not paused.</summary>
    public double AudioTime => (paused ? pausedAt : context.Time.UnscaledTimeAsDouble) - pausedTotal;

    /// <summary>Logs a line for each sound as it starts (clip, volume, pitch); off by default so the
    /// normal log is not flooded.</summary>
    public bool LogSounds { get; set; }

    /// <summary>Voices playing or waiting for their delay.</summary>
    public int VoiceCount => voices.Count;

    /// <summary>Plays a clip once, with no source (interface sounds).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Begin(new AudioVoice
        {
            Clip = clip,
            VolumeScale = Math.Clamp(volume, 0f, 1f),
            Pitch = AudioSource.ClampPitch(pitch),
            OneShot = true,
            Start = AudioTime,
        });
    }

    /// <summary>Stops every sound of every source.</summary>
    public void StopAll()
    {
        for (var i = voices.Count - 1; i >= 0; i--) End(voices[i]);
    }

    // Used by AudioSource --------------------------------------------------------------------

    internal void PlayMain(AudioSource source, AudioClip clip, double delay)
    {
        StopMain(source);
        Begin(new AudioVoice { Clip = clip, Source = source, Pitch = source.Pitch, Start = AudioTime + Math.Max(0, delay) });
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        Begin(new AudioVoice
        {
            Clip = clip,
            Source = source,
            VolumeScale = Math.Max(0f, volumeScale),
            Pitch = source.Pitch,
            OneShot = true,
            Start = AudioTime,
        });

    internal void Stop(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source) End(voices[i]);
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && IsAudible(v)) return true;
        return false;
    }

    internal bool IsScheduled(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source && !v.Started) return true;
        return false;
    }

    internal void RefreshVolume(AudioSource source)
    {
        foreach (var v in voices)
            if (v.Source == source) RefreshVolume(v);
    }

    /// <summary>Per frame: starts delayed sounds that are due, ends finished ones, re-starts loops.</summary>
    internal void Update(float unscaledDt)
    {
        // The clock is read from the host's time rather than summed from unscaledDt, so sounds
        // started part-way through a frame are timed from the frame in which they started.
        _ = unscaledDt;
        if (!reportedNotReady && !outputBroken) ReportIfSilent();
        if (paused || voices.Count == 0) return;
        var now = AudioTime;
        buffer.Clear();
        buffer.AddRange(voices);
        foreach (var v in buffer)
        {
            if (!voices.Contains(v)) continue;
            if (!v.Started)
            {
                if (now + GameTimeEpsilon < v.Start) continue;
                StartVoice(v);
            }
            var duration = v.Duration;
            if (now - v.Start + GameTimeEpsilon < duration) continue;
            if (v.Loops && duration > GameTimeEpsilon)
            {
                while (now - v.Start + GameTimeEpsilon >= duration) v.Start += duration;
                SendPlay(v);
            }
            else
            {
                End(v);
            }
        }
        buffer.Clear();
    }

    // Voices ---------------------------------------------------------------------------------

    private const double GameTimeEpsilon = Scene.GameTimeConstants.Epsilon;

    private void Begin(AudioVoice voice)
    {
        voices.Add(voice);
        if (voice.Start <= AudioTime + GameTimeEpsilon) StartVoice(voice);
    }

    private void StartVoice(AudioVoice v)
    {
        v.Started = true;
        if (LogSounds)
            context.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Sound: {v.Clip.Name} volume {VolumeOf(v):0.##} pitch {v.Pitch:0.##}{Silenced()}"));
        if (paused) v.Deferred = true;
        else SendPlay(v);
    }

    private void StopMain(AudioSource source)
    {
        for (var i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == source && !voices[i].OneShot) End(voices[i]);
    }

    private bool IsAudible(AudioVoice v) =>
        v.Started && !paused && (v.Loops || AudioTime - v.Start + GameTimeEpsilon < v.Duration);

    private void End(AudioVoice v)
    {
        voices.Remove(v);
        if (!v.Sent) return;
        v.Sent = false;
        Send(static (o, voice) => o.Stop(voice), v);
    }

    private float VolumeOf(AudioVoice v)
    {
        var source = v.Source;
        var sourceVolume = source == null ? 1f : source.Mute ? 0f : source.Volume;
        return Math.Clamp(v.VolumeScale * sourceVolume * masterVolume, 0f, 1f);
    }

    private void SendPlay(AudioVoice v)
    {
        if (Send(static (o, s) => o.Play(s.v.Clip, s.volume, s.v.Pitch, s.v), (v, volume: VolumeOf(v)))) v.Sent = true;
    }

    private void SendDeferred()
    {
        for (var i = 0; i < voices.Count; i++)
        {
            var v = voices[i];
            if (!v.Deferred) continue;
            v.Deferred = false;
            SendPlay(v);
        }
    }

    private void RefreshVolume(AudioVoice v)
    {
        if (v.Sent) Send(static (o, s) => o.SetVolume(s.v, s.volume), (v, volume: VolumeOf(v)));
    }

    /// <summary>Why a sound that starts now is not heard, for its log line.</summary>
    private string Silenced()
    {
        if (paused) return " (audio paused)";
        if (outputBroken) return " (silent: the output failed)";
        try
        {
            return Output.IsReady ? "" : " (silent: no output)";
        }
        catch (Exception)
        {
            return " (silent: the output failed)";
        }
    }

    /// <summary>Says once that sound is off, as soon as the output has settled without a device.</summary>
    private void ReportIfSilent()
    {
        try
        {
            if (reportedNotReady || Output.IsReady || Output.IsOpening) return;
            reportedNotReady = true;
            context.Log.Warning($"Sound is off: {Output.NotReadyReason}; the game runs silent.");
        }
        catch (Exception e)
        {
            outputBroken = true;
            context.Log.Exception(e, "Audio output failed; sound is off for the rest of the run");
        }
    }

    /// <summary>Calls the output unless it is broken or not ready; false when the call did not happen.</summary>
    private bool Send<TState>(Action<IAudioOutput, TState> call, TState state)
    {
        if (outputBroken) return false;
        try
        {
            if (!Output.IsReady)
            {
                ReportIfSilent();
                return false;
            }
            call(Output, state);
            return true;
        }
        catch (Exception e)
        {
            outputBroken = true;
            context.Log.Exception(e, "Audio output failed; sound is off for the rest of the run");
            return false;
        }
    }
}

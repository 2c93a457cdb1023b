using Raylib_cs;
using TramTangle.Engine.Audio;

namespace TramTangle.Desktop.Audio;

/// <summary>
/// Plays WAV clips on the sound device. Clips are loaded once by name; each play takes a voice
/// (an alias of the clip, so one clip can overlap itself). A voice started with a key can be
/// stopped by that key, and a new play with the same key replaces it. Without a sound device
/// every call is a harmless no-op, so the game runs the same on machines without audio.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int MaxVoicesPerClip = 8;

    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<object, Voice> keyed = new();
    private readonly Dictionary<AudioClip, string> clipNames = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> looping = new();
    private bool ownsDevice;
    private bool paused;

    private sealed class Clip(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public List<Voice> Voices { get; } = new();
    }

    private sealed class Voice(Sound sound)
    {
        public Sound Sound { get; } = sound;
        public object? Key { get; set; }
        public bool Loop { get; set; }
        public bool Paused { get; set; }
    }

    private Task<bool>? opening;
    private bool settled;

    /// <summary>Whether a sound device is open; false on machines without one.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The device has not been looked for yet, or is still being opened in the background.</summary>
    public bool IsOpening => !settled;

    /// <summary>How long opening the device took (or failing to), once it has settled.</summary>
    public TimeSpan OpenTime { get; private set; }

    public string NotReadyReason =>
        IsOpening ? "the sound device is still opening" : $"no sound device was found (looked for {OpenTime.TotalMilliseconds:0} ms)";

    /// <summary>Opens the default sound device now (Raylib logs a warning when there is none).</summary>
    public static RaylibAudioOutput Open()
    {
        var output = new RaylibAudioOutput();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var owned = OpenDevice(quiet: false);
        output.OpenTime = watch.Elapsed;
        output.Settle(owned);
        return output;
    }

    /// <summary>
    /// Starts opening the default sound device on a worker thread, so a slow sound system never
    /// holds up the window's first frames. Until <see cref="Update"/> sees it done, the output is not
    /// ready and sounds are skipped. With quiet, the sound libraries' own complaints about a missing
    /// device are kept off the console: the engine says it once in the log.
    /// </summary>
    public void StartOpening(bool quiet)
    {
        if (settled || opening != null) return;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        opening = Task.Run(() =>
        {
            var owned = OpenDevice(quiet);
            OpenTime = watch.Elapsed;
            return owned;
        });
    }

    /// <summary>True when the device was opened here (and so is closed here).</summary>
    private static bool OpenDevice(bool quiet)
    {
        if (Raylib.IsAudioDeviceReady()) return false;
        if (!quiet)
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        QuietSoundLibrary.Install();
        // Raylib's level is process-wide: a warning of the main thread in these few milliseconds
        // would be lost too, which is why the window is opened before this starts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return Raylib.IsAudioDeviceReady();
    }

    private void Settle(bool owned)
    {
        settled = true;
        ownsDevice = owned;
        IsReady = Raylib.IsAudioDeviceReady();
    }

    /// <summary>Once the background opening has finished: true exactly on that call.</summary>
    private bool FinishOpening()
    {
        if (opening is not { IsCompleted: true } task) return false;
        opening = null;
        Settle(task.IsCompletedSuccessfully && task.Result);
        return true;
    }

    /// <summary>Raised on the main thread when a background opening has settled (ready or not).</summary>
    public event Action<RaylibAudioOutput>? Opened;

    public bool IsLoaded(string name) => clips.ContainsKey(name);

    /// <summary>Decodes a WAV clip and keeps it under name; false if it could not be read.</summary>
    public bool Load(string name, byte[] wavBytes)
    {
        if (!IsReady) return false;
        if (clips.ContainsKey(name)) return true;
        var wave = Raylib.LoadWaveFromMemory(".wav", wavBytes);
        if (!Raylib.IsWaveValid(wave)) return false;
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return false;
        clips[name] = new Clip(sound);
        return true;
    }

    /// <summary>Loads the clip on first use, then plays it.</summary>
    public void Play(string name, byte[] wavBytes, float volume = 1f, float pitch = 1f, object? key = null, bool loop = false)
    {
        if (Load(name, wavBytes)) Play(name, volume, pitch, key, loop);
    }

    /// <summary>Plays a loaded clip; unknown names are ignored.</summary>
    public void Play(string name, float volume = 1f, float pitch = 1f, object? key = null, bool loop = false)
    {
        if (!IsReady || !clips.TryGetValue(name, out var clip)) return;
        if (key != null) Stop(key);
        var voice = FreeVoice(clip);
        if (voice == null) return;
        voice.Key = key;
        voice.Loop = loop;
        voice.Paused = false;
        Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(voice.Sound, Math.Clamp(pitch, 0.1f, 4f));
        Raylib.PlaySound(voice.Sound);
        if (key != null) keyed[key] = voice;
        if (loop) looping.Add(voice);
        if (paused)
        {
            Raylib.PauseSound(voice.Sound);
            voice.Paused = true;
        }
    }

    /// <summary>Whether the voice started with this key is sounding now (a paused one is not).</summary>
    public bool IsPlaying(object key) =>
        IsReady && keyed.TryGetValue(key, out var v) && Raylib.IsSoundPlaying(v.Sound);

    public void Stop(object key)
    {
        if (!keyed.Remove(key, out var voice)) return;
        Raylib.StopSound(voice.Sound);
        Release(voice);
    }

    /// <summary>Plays an engine clip, loading it on first use (clips never change, so once is enough).</summary>
    public void Play(AudioClip clip, float volume, float pitch, object voiceKey)
    {
        if (!IsReady) return;
        if (!clipNames.TryGetValue(clip, out var name))
        {
            name = $"{clip.Name}#{clipNames.Count}";
            clipNames[clip] = name;
        }
        if (!IsLoaded(name) && !Load(name, clip.ToWav())) return;
        Play(name, volume, pitch, voiceKey);
    }

    public void SetVolume(object voiceKey, float volume)
    {
        if (IsReady && keyed.TryGetValue(voiceKey, out var voice))
            Raylib.SetSoundVolume(voice.Sound, Math.Clamp(volume, 0f, 1f));
    }

    public void StopAll()
    {
        foreach (var clip in clips.Values)
            foreach (var v in clip.Voices)
            {
                Raylib.StopSound(v.Sound);
                Release(v);
            }
        keyed.Clear();
    }

    /// <summary>Pauses every sound (the window lost focus, the game paused) or resumes them.</summary>
    public void SetPaused(bool value)
    {
        if (paused == value) return;
        paused = value;
        if (!IsReady) return;
        foreach (var clip in clips.Values)
            foreach (var v in clip.Voices)
            {
                if (value && Raylib.IsSoundPlaying(v.Sound))
                {
                    Raylib.PauseSound(v.Sound);
                    v.Paused = true;
                }
                else if (!value && v.Paused)
                {
                    Raylib.ResumeSound(v.Sound);
                    v.Paused = false;
                }
            }
    }

    /// <summary>Per frame: notices the device once it is open, restarts looping voices that reached their end.</summary>
    public void Update()
    {
        if (FinishOpening()) Opened?.Invoke(this);
        if (!IsReady || paused) return;
        foreach (var v in looping)
            if (!v.Paused && !Raylib.IsSoundPlaying(v.Sound))
                Raylib.PlaySound(v.Sound);
    }

    private Voice? FreeVoice(Clip clip)
    {
        foreach (var v in clip.Voices)
            if (!v.Paused && !v.Loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Key != null && keyed.TryGetValue(v.Key, out var k) && k == v) keyed.Remove(v.Key);
                return v;
            }
        if (clip.Voices.Count >= MaxVoicesPerClip) return null;
        var sound = clip.Voices.Count == 0 ? clip.Sound : Raylib.LoadSoundAlias(clip.Sound);
        var voice = new Voice(sound);
        clip.Voices.Add(voice);
        return voice;
    }

    private void Release(Voice v)
    {
        v.Paused = false;
        v.Loop = false;
        v.Key = null;
        looping.Remove(v);
    }

    public void Dispose()
    {
        if (opening != null)
        {
            // The device may still be opening: let it finish so it can be closed, but never hold
            // up the exit for a sound system that hangs (the process ending frees it anyway).
            try { opening.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
            if (!FinishOpening()) opening = null;
        }
        if (IsReady)
        {
            StopAll();
            foreach (var clip in clips.Values)
            {
                for (var i = 1; i < clip.Voices.Count; i++) Raylib.UnloadSoundAlias(clip.Voices[i].Sound);
                Raylib.UnloadSound(clip.Sound);
            }
        }
        clips.Clear();
        if (ownsDevice) Raylib.CloseAudioDevice();
        ownsDevice = false;
        IsReady = false;
    }
}

using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Audio;

/// <summary>
/// Plays clips from a scene object. Its main sound (<see cref="Play"/>, <see cref="PlayDelayed"/>)
/// is replaced by each new Play; one-shots overlap it and each other. Delays are in unscaled
/// seconds (slow motion does not stretch them) and wait while audio is paused. Volume, Mute and
/// Loop changes reach sounds already playing; a Pitch change applies from the next Play.
/// Disabling the source or its object stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;

    public AudioClip? Clip { get; set; }

    /// <summary>Plays Clip each time the source becomes enabled and active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main sound starts again each time it ends.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (IsActiveAndEnabled) Context.Audio.RefreshVolume(this);
        }
    }

    /// <summary>Playback speed (0.1..3); a clip lasts its length divided by its pitch.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = ClampPitch(value);
    }

    /// <summary>Silences the source while its sounds keep running.</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            if (IsActiveAndEnabled) Context.Audio.RefreshVolume(this);
        }
    }

    /// <summary>Some sound of this source is sounding now (not while audio is paused or a delay runs).</summary>
    public bool IsPlaying => IsActiveAndEnabled && Context.Audio.IsPlaying(this);

    /// <summary>A delayed Play is waiting to start.</summary>
    public bool IsScheduled => IsActiveAndEnabled && Context.Audio.IsScheduled(this);

    public void Play() => PlayDelayed(0f);

    /// <summary>Plays Clip after the given seconds of unscaled time.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!CanPlay(Clip, "Play")) return;
        Context.Audio.PlayMain(this, Clip!, float.IsNaN(seconds) ? 0 : seconds);
    }

    /// <summary>Plays clip once over whatever this source plays, at volumeScale times its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay(clip, "PlayOneShot")) return;
        Context.Audio.PlayOneShot(this, clip!, volumeScale);
    }

    /// <summary>Stops every sound of this source, and a delayed Play that has not started.</summary>
    public void Stop()
    {
        if (IsActiveAndEnabled) Context.Audio.Stop(this);
    }

    internal static float ClampPitch(float value) =>
        float.IsNaN(value) ? 1f : Math.Clamp(value, MinPitch, MaxPitch);

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Context.Audio.Stop(this);

    private bool CanPlay(AudioClip? clip, string what)
    {
        if (!IsActiveAndEnabled)
        {
            Context.Log.Warning($"{what} on '{Name}' ignored: its audio source is disabled or inactive.");
            return false;
        }
        if (clip == null)
        {
            Context.Log.Warning($"{what} on '{Name}' ignored: there is no clip.");
            return false;
        }
        return true;
    }
}

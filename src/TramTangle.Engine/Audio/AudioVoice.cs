namespace TramTangle.Engine.Audio;

/// <summary>One sound the audio system is timing; also the key the output knows it by.</summary>
internal sealed class AudioVoice
{
    public required AudioClip Clip { get; init; }
    public AudioSource? Source { get; init; }
    public float VolumeScale { get; init; } = 1f;
    public required float Pitch { get; init; }

    /// <summary>One-shots never loop and never replace a source's main sound.</summary>
    public bool OneShot { get; init; }

    /// <summary>Audio-clock time at which it starts (delayed) or started (this round, when looping).</summary>
    public double Start { get; set; }

    public bool Started { get; set; }

    /// <summary>The output has been told to play it (and not to stop it).</summary>
    public bool Sent { get; set; }

    /// <summary>Started while audio was paused: the output hears of it on resume.</summary>
    public bool Deferred { get; set; }

    public bool Loops => !OneShot && Source is { Loop: true };
    public double Duration => Clip.Length / Pitch;
}

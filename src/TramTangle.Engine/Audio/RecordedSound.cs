namespace TramTangle.Engine.Audio;

/// <summary>One sound a <see cref="RecordingAudioOutput"/> was asked to play.</summary>
public sealed class RecordedSound
{
    public required AudioClip Clip { get; init; }
    public string ClipName => Clip.Name;
    public required float Pitch { get; init; }
    public required object VoiceKey { get; init; }

    /// <summary>Game time at which it started.</summary>
    public required double GameTime { get; init; }

    /// <summary>Volume it started with.</summary>
    public required float Volume { get; init; }

    /// <summary>Volume now (changed by SetVolume while playing).</summary>
    public float CurrentVolume { get; internal set; }

    /// <summary>Game time at which it was stopped or ended; null while it plays.</summary>
    public double? StoppedAt { get; internal set; }

    public bool IsActive => StoppedAt == null;

    public override string ToString() => $"{ClipName} vol {Volume:0.##} pitch {Pitch:0.##} at {GameTime:0.###}";
}

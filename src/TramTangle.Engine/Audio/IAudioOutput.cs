namespace TramTangle.Engine.Audio;

/// <summary>
/// Where the engine's sounds go: the desktop host's sound device, or a recorder. The engine keeps
/// all timing itself (delays, lengths, loops, pause); an output only starts and stops voices.
/// A voice key is an opaque object naming one playing sound: Play with a key already playing
/// restarts it (the engine does this for each new round of a loop), and Stop is also called when a
/// voice has run to its end, so the output can free what it holds for that key. Clips never change:
/// an output may load each clip once (from <see cref="AudioClip.ToWav"/>) and cache it by reference.
/// Calls come from the main loop only. If a call throws, the engine logs it once and stops using
/// the output.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False while there is no device to play on; sounds are then skipped silently.</summary>
    bool IsReady { get; }

    /// <summary>Still looking for its device (opened in the background): sounds are skipped, and
    /// the engine waits to report a missing device until this is false.</summary>
    bool IsOpening => false;

    /// <summary>Why the output isn't ready, for the one log line that says sound is off.</summary>
    string NotReadyReason => "the audio output isn't ready";

    /// <summary>Starts clip from its beginning at volume (0..1) and pitch (speed factor, 0.1..3).</summary>
    void Play(AudioClip clip, float volume, float pitch, object voiceKey);

    /// <summary>Changes the volume of a voice that is playing (mute, master volume, a source's volume).</summary>
    void SetVolume(object voiceKey, float volume);

    void Stop(object voiceKey);

    /// <summary>Pauses or resumes every voice where it is.</summary>
    void SetPaused(bool paused);
}

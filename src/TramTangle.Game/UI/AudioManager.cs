using TramTangle.Engine.Audio;
using TramTangle.Game.Core;

namespace TramTangle.Game.UI;

/// <summary>Stand-in until the game's sounds exist: the calls are accepted and play nothing.</summary>
public sealed class AudioManager : Manager<AudioManager>
{
    public AudioClip? winSound;
    public AudioClip? loseSound;
    public AudioClip? collectorCompletedSound;
    public AudioClip? takeOffSound;
    public AudioClip? coinSound;
    public AudioClip? scissorsSound;
    public AudioClip? keySound;

    public void PlaySound(AudioClip? clip, float volume, float pitch, float delay) { }
    public void PlayRandomPitch(AudioClip? clip, float volume, float minPitch, float maxPitch) { }
    public void PlayItemSound() { }
    public void PlaySplash(AudioClip? clip) { }
}

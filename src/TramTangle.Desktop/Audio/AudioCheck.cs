using System.Text;

namespace TramTangle.Desktop.Audio;

/// <summary>
/// The --audio-check command: opens the sound device, plays a generated tone through the same
/// output the game uses, and reports each step on one line. Needs no window.
/// </summary>
public static class AudioCheck
{
    public const string NoDevice = "audio: no device";

    /// <summary>Exit code 0 when there is no device or every step worked, 4 otherwise.</summary>
    public static int Run(TextWriter output)
    {
        using var audio = RaylibAudioOutput.Open();
        if (!audio.IsReady)
        {
            output.WriteLine(NoDevice);
            return 0;
        }

        // A null device (used by tests) drains sound about a thousand times faster than real time,
        // so the tone is long and starts held: it only runs between resuming and the next check.
        var loaded = audio.Load("tone", ToneWave.Sine(440f, 60f, 0.2f));
        audio.SetPaused(true);
        audio.Play("tone", volume: 0.3f, pitch: 1.2f, key: "check");
        var held = !audio.IsPlaying("check");
        audio.SetPaused(false);
        var resumed = audio.IsPlaying("check");
        audio.Stop("check");
        var stopped = !audio.IsPlaying("check");
        var rejectsBadWav = !audio.Load("broken", Encoding.ASCII.GetBytes("not a wave file"));
        audio.Play("never loaded", key: "ghost");
        var ignoresUnknown = !audio.IsPlaying("ghost");

        var ok = loaded && held && resumed && stopped && rejectsBadWav && ignoresUnknown;
        output.WriteLine($"audio: ready loaded={loaded} heldWhilePaused={held} playsWhenResumed={resumed} " +
                         $"stopped={stopped} rejectsBadWav={rejectsBadWav} ignoresUnknown={ignoresUnknown}");
        return ok ? 0 : 4;
    }
}

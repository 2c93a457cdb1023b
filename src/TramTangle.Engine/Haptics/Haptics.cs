/*
 * Looks up the calling thread's current engine context on every access, so use outside a running
 * host throws InvalidOperationException.
 */
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Haptics;

/// <summary>The running host's touch feedback, for the game's code.</summary>
public static class Haptics
{
    private static HapticsSystem System => EngineContext.Current.Haptics;

    public static bool Enabled
    {
        get => System.Enabled;
        set => System.Enabled = value;
    }

    /// <summary>
    /// Setting clamps to 0..1 and turns NaN into 0, so 1.5 is stored as 1.
    /// </summary>
    public static float OutputLevel
    {
        get => System.OutputLevel;
        set => System.OutputLevel = value;
    }

    public static void Play(HapticPreset preset) => System.Play(preset);
}

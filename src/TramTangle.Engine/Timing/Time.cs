/*
 * Forwards each read, and writes to TimeScale, to the clock of whichever EngineContext is current
 * at that moment; no value is cached here, so switching the current context switches the clock
 * behind all of these properties.
 */
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Timing;

/// <summary>The running host's clock, for the game's code.</summary>
public static class Time
{
    private static GameTime Clock => EngineContext.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeSinceStart => Clock.Time;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

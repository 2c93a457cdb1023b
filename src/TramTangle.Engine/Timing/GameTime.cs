namespace TramTangle.Engine.Timing;

/// <summary>The clock of one host: scaled game time, unscaled time and the fixed step.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    internal double time;
    internal double unscaledTime;
    internal double fixedTime;
    internal bool inFixedStep;

    /// <summary>True while the host is running a frame; between frames the next frame is FrameCount.</summary>
    internal bool inFrame;

    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Longest frame the game is allowed to see; longer host frames are clipped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FrameDeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>Delta time as the running hook sees it: the fixed step inside FixedUpdate.</summary>
    public float DeltaTime => inFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float Time => (float)(inFixedStep ? fixedTime : time);
    public double TimeAsDouble => inFixedStep ? fixedTime : time;
    public float UnscaledTime => (float)unscaledTime;
    public double UnscaledTimeAsDouble => unscaledTime;
    public float FixedTime => (float)fixedTime;
    public bool InFixedStep => inFixedStep;
}

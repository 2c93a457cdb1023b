namespace TramTangle.Engine.Timing;

/// <summary>Wall-clock time. Everything that counts real hours reads it here so tests can move it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }

    /// <summary>The device's local date and time.</summary>
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to; local time is UTC plus a settable offset.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(start, DateTimeKind.Utc);

    /// <summary>The device's time zone offset from UTC.</summary>
    public TimeSpan UtcOffset { get; set; }

    public DateTime Now => DateTime.SpecifyKind(UtcNow + UtcOffset, DateTimeKind.Local);

    public void Advance(TimeSpan by) => UtcNow += by;
}

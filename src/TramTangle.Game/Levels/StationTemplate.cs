using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>A station at the board edge: where it looks, what it holds, what blocks it.</summary>
public sealed record StationTemplate
{
    public required string Id { get; init; }

    /// <summary>The board cell right in front of the station's exit; the station looks at it.</summary>
    public required Cell Exit { get; init; }

    /// <summary>The direction the station looks, into the board.</summary>
    public required BoardDirection Facing { get; init; }

    /// <summary>Passengers visible at once (the queue points).</summary>
    public int QueuePoints { get; init; } = 3;

    /// <summary>Passenger colours in queue order, head first.</summary>
    public required IReadOnlyList<ItemType> Passengers { get; init; }

    /// <summary>Colour of the key that opens the station, or null when it is not locked.</summary>
    public ItemType? Lock { get; init; }

    /// <summary>Completed vehicles needed to thaw the station; 0 means no ice.</summary>
    public int Ice { get; init; }

    /// <summary>The station has a barrier door that flips at every completed vehicle.</summary>
    public bool LimitedMode { get; init; }

    /// <summary>Whether the barrier starts open (only meaningful in limited mode).</summary>
    public bool BarrierOpen { get; init; }

    public bool IsLocked => Lock.HasValue;

    /// <summary>The cell outside the board where the station itself stands.</summary>
    public Cell StandingCell => Exit.Step(Facing, -1);
}

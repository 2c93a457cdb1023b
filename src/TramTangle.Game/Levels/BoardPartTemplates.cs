using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>Two vehicles linked so they are dragged as one.</summary>
public sealed record JoinedPairTemplate(string First, string Second);

/// <summary>A barrier over some cells that only vehicles of its colour may cross.</summary>
public sealed record ColoredPathTemplate(string? Id, ItemType Color, IReadOnlyList<Cell> Cells);

/// <summary>Cells held out of play by obstacles until a rewarded video (or the free first one) opens them.</summary>
public sealed record RewardedAreaTemplate(string? Id, IReadOnlyList<Cell> Cells);

using TramTangle.Game.Core;

namespace TramTangle.Game.Levels;

/// <summary>A key riding on a vehicle; opens the locked station of its colour when the vehicle completes.</summary>
public sealed record KeyTemplate(string? Id, string Vehicle, ItemType Color);

/// <summary>A rope tying a vehicle down until scissors of its colour cut it.</summary>
public sealed record RopeTemplate(string? Id, string Vehicle, ItemType Color);

/// <summary>Scissors riding on a vehicle; cut a rope of their colour when the vehicle completes.</summary>
public sealed record ScissorsTemplate(string? Id, string Vehicle, ItemType Color);

/// <summary>A bomb riding on a vehicle; Count is seconds (timed) or completions (the other kind).</summary>
public sealed record BombTemplate(string? Id, string Vehicle, BombKind Kind, int Count);

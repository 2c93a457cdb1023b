namespace TramTangle.Game.Levels;

/// <summary>A direction on the board: Up is +row (world +z), Right is +col (world +x).</summary>
public enum BoardDirection
{
    Up,
    Down,
    Left,
    Right,
}

/// <summary>The axis a vehicle may be dragged along.</summary>
public enum AxisLock
{
    /// <summary>Along world x only (the row never changes).</summary>
    Horizontal,

    /// <summary>Along world z only (the column never changes).</summary>
    Vertical,

    /// <summary>Anywhere in the board plane.</summary>
    Free,
}

/// <summary>What a bomb counts down.</summary>
public enum BombKind
{
    /// <summary>One step per second of play.</summary>
    Timed,

    /// <summary>One step per vehicle completed anywhere on the board.</summary>
    Completions,
}

namespace TramTangle.Game.Levels;

/// <summary>A board cell: column from the left (world x), row from the bottom (world z).</summary>
public readonly record struct Cell(int Col, int Row)
{
    public Cell Step(BoardDirection direction, int count = 1) => direction switch
    {
        BoardDirection.Up => new Cell(Col, Row + count),
        BoardDirection.Down => new Cell(Col, Row - count),
        BoardDirection.Left => new Cell(Col - count, Row),
        _ => new Cell(Col + count, Row),
    };

    public bool IsNextTo(Cell other) => Math.Abs(Col - other.Col) + Math.Abs(Row - other.Row) == 1;

    /// <summary>The direction from this cell to a neighbouring one, or null when they are not neighbours.</summary>
    public BoardDirection? DirectionTo(Cell other) => (other.Col - Col, other.Row - Row) switch
    {
        (0, 1) => BoardDirection.Up,
        (0, -1) => BoardDirection.Down,
        (-1, 0) => BoardDirection.Left,
        (1, 0) => BoardDirection.Right,
        _ => null,
    };

    public override string ToString() => $"({Col},{Row})";
}

using System.Numerics;

namespace TramTangle.Game.Levels;

/// <summary>
/// Everything one level board holds, as read from its level file. Cell (c, r) has its centre at
/// <see cref="GridOrigin"/> + (c, 0, r); cell (0, 0) is at the bottom left as the player sees it.
/// </summary>
public sealed record LevelTemplate
{
    public required int Id { get; init; }

    public required int Width { get; init; }

    public required int Height { get; init; }

    /// <summary>World centre of cell (0, 0).</summary>
    public Vector3 GridOrigin { get; init; }

    public float CameraSize { get; init; } = DefaultCameraSize;

    public float CameraDepth { get; init; } = DefaultCameraDepth;

    /// <summary>Seconds allowed; the level settings of the remote configuration may replace it.</summary>
    public required float Time { get; init; }

    /// <summary>0 easy, 1 medium, 2 hard, 3 very hard, 4 impossible.</summary>
    public int Difficulty { get; init; }

    public int Prize { get; init; } = DefaultPrize;

    public IReadOnlyList<StationTemplate> Stations { get; init; } = [];
    public IReadOnlyList<VehicleTemplate> Vehicles { get; init; } = [];
    public IReadOnlyList<KeyTemplate> Keys { get; init; } = [];
    public IReadOnlyList<RopeTemplate> Ropes { get; init; } = [];
    public IReadOnlyList<ScissorsTemplate> Scissors { get; init; } = [];
    public IReadOnlyList<BombTemplate> Bombs { get; init; } = [];

    /// <summary>Cells under a stone (blocks vehicles, pops away at a win).</summary>
    public IReadOnlyList<Cell> Stones { get; init; } = [];

    /// <summary>Cells taken out of play by an obstacle.</summary>
    public IReadOnlyList<Cell> Obstacles { get; init; } = [];

    public IReadOnlyList<JoinedPairTemplate> Joined { get; init; } = [];

    /// <summary>Vehicle ids the first level's guide hands the player one at a time, in order.</summary>
    public IReadOnlyList<string> Guide { get; init; } = [];
    public IReadOnlyList<ColoredPathTemplate> Paths { get; init; } = [];
    public IReadOnlyList<RewardedAreaTemplate> RewardedAreas { get; init; } = [];

    public const float DefaultCameraSize = 7.5f;
    public const float DefaultCameraDepth = -4f;
    public const int DefaultPrize = 10;

    /// <summary>World position of the board's lower-left corner (the grid transform's position).</summary>
    public Vector3 GridCorner => GridOrigin - new Vector3(0.5f, 0, 0.5f);

    public Vector3 CellCentre(Cell cell) => GridOrigin + new Vector3(cell.Col, 0, cell.Row);

    public bool Contains(Cell cell) => cell.Col >= 0 && cell.Row >= 0 && cell.Col < Width && cell.Row < Height;

    public VehicleTemplate? FindVehicle(string id) => Vehicles.FirstOrDefault(v => v.Id == id);

    public StationTemplate? FindStation(string id) => Stations.FirstOrDefault(s => s.Id == id);

    /// <summary>The origin that centres a board of this size on the world origin.</summary>
    public static Vector3 CentredOrigin(int width, int height) => new(-(width - 1) / 2f, 0, -(height - 1) / 2f);
}

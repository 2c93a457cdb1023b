using System.Numerics;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game;

/// <summary>
/// A level written in a test, as a level file would give it. Cells are (column, row) from the
/// bottom left of a board centred on the world origin; a station stands on a cell just outside the
/// board and looks into it; a vehicle lies from its lowest cell towards +x (on the horizontal axis)
/// or +z. Variants are set on the records with <c>with</c>.
/// </summary>
internal sealed class LevelSketch(int width, int height)
{
    private readonly List<StationTemplate> stations = new();
    private readonly List<VehicleTemplate> vehicles = new();
    private readonly List<Cell> obstacles = new();
    private readonly List<RopeTemplate> ropes = new();
    private readonly List<ScissorsTemplate> scissors = new();
    private readonly List<ColoredPathTemplate> paths = new();
    private readonly List<JoinedPairTemplate> joined = new();
    private readonly List<BombTemplate> bombs = new();
    private readonly List<KeyTemplate> keys = new();
    private readonly List<Cell> stones = new();
    private readonly List<RewardedAreaTemplate> rewardedAreas = new();

    public int Width { get; } = width;
    public int Height { get; } = height;
    public float LevelTime { get; set; } = 120;
    public int Difficulty { get; set; }
    public int LevelId { get; set; } = 1;
    /// <summary>Vehicle ids the first level's guide hands out, in order.</summary>
    public List<string> Guide { get; } = new();

    public StationTemplate Station(string id, int col, int row, params ItemType[] passengers) =>
        Station(id, col, row, passengers, s => s);

    public StationTemplate Station(string id, int col, int row, IEnumerable<ItemType> passengers, Func<StationTemplate, StationTemplate> change)
    {
        var facing = row < 0 ? BoardDirection.Up : row >= Height ? BoardDirection.Down : col < 0 ? BoardDirection.Right : BoardDirection.Left;
        var station = change(new StationTemplate
        {
            Id = id, Exit = new Cell(col, row).Step(facing), Facing = facing, Passengers = passengers.ToList(),
        });
        stations.Add(station);
        return station;
    }

    public VehicleTemplate Vehicle(string id, ItemType colour, int col, int row, AxisLock axis, int length = 2, int seats = 4,
        Func<VehicleTemplate, VehicleTemplate>? change = null)
    {
        var direction = axis == AxisLock.Horizontal ? BoardDirection.Right : BoardDirection.Up;
        var cells = Enumerable.Range(0, length).Select(k => new Cell(col, row).Step(direction, k)).ToList();
        var vehicle = new VehicleTemplate { Id = id, Color = colour, Seats = seats, Cells = cells, Direction = direction, Axis = axis };
        vehicle = change?.Invoke(vehicle) ?? vehicle;
        vehicles.Add(vehicle);
        return vehicle;
    }

    /// <summary>Puts a vehicle of its own on top of the carrier, filled first.</summary>
    public void Carried(string carrier, ItemType colour, int seats)
    {
        var id = carrier + "-carried";
        var i = vehicles.FindIndex(v => v.Id == carrier);
        vehicles[i] = vehicles[i] with { Carries = id };
        vehicles.Add(new VehicleTemplate { Id = id, Color = colour, Seats = seats, Cells = [], CarriedBy = carrier });
    }

    /// <summary>An obstacle taking the cell out of play.</summary>
    public void Obstacle(int col, int row) => obstacles.Add(new Cell(col, row));

    /// <summary>A rope of the colour tying the vehicle down.</summary>
    public void Rope(string id, string vehicle, ItemType colour) => ropes.Add(new RopeTemplate(id, vehicle, colour));

    /// <summary>Scissors of the colour riding on the vehicle.</summary>
    public void Scissors(string id, string vehicle, ItemType colour) => scissors.Add(new ScissorsTemplate(id, vehicle, colour));
    /// <summary>A coloured path over the cells, as (col, row) pairs.</summary>
    public void Path(string id, ItemType colour, params (int Col, int Row)[] cells) =>
        paths.Add(new ColoredPathTemplate(id, colour, cells.Select(c => new Cell(c.Col, c.Row)).ToList()));
    /// <summary>Links two vehicles so they are dragged as one group.</summary>
    public void Join(string first, string second) => joined.Add(new JoinedPairTemplate(first, second));
    /// <summary>A bomb riding on the vehicle.</summary>
    public void Bomb(string id, string vehicle, BombKind kind, int count) => bombs.Add(new BombTemplate(id, vehicle, kind, count));
    /// <summary>A key of the colour riding on the vehicle.</summary>
    public void Key(string id, string vehicle, ItemType colour) => keys.Add(new KeyTemplate(id, vehicle, colour));

    /// <summary>A rewarded area over the cells, held out of play until it is opened.</summary>
    public void RewardedArea(string id, params (int Col, int Row)[] cells) =>
        rewardedAreas.Add(new RewardedAreaTemplate(id, cells.Select(c => new Cell(c.Col, c.Row)).ToList()));

    /// <summary>A stone on the cell: blocks it, pops away at the win.</summary>
    public void Stone(int col, int row) => stones.Add(new Cell(col, row));

    public LevelTemplate Level => new()
    {
        Id = LevelId,
        Width = Width,
        Height = Height,
        GridOrigin = LevelTemplate.CentredOrigin(Width, Height),
        Time = LevelTime,
        Difficulty = Difficulty,
        Stations = stations.ToList(),
        Vehicles = vehicles.ToList(),
        Obstacles = obstacles.ToList(),
        Ropes = ropes.ToList(),
        Scissors = scissors.ToList(),
        Paths = paths.ToList(),
        Joined = joined.ToList(),
        Bombs = bombs.ToList(),
        Keys = keys.ToList(),
        Stones = stones.ToList(),
        RewardedAreas = rewardedAreas.ToList(),
        Guide = Guide.ToList(),
    };

    public Vector3 CellCentre(int col, int row) => Level.CellCentre(new Cell(col, row));
}

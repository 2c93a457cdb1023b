using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;

namespace TramTangle.Game.Board;

/// <summary>
/// Builds a level board template in code: the board root, then stations and vehicles placed at
/// cells. The grid itself is built by <see cref="GridManager"/> when the board is announced.
/// Cells are (column, row) with column 0 at the board's left and row 0 at its bottom; a station
/// stands on a cell just outside the board and faces into it.
/// </summary>
public sealed class BoardBuilder
{
    public const float StationHeight = 0.25f;
    public const float PointSpacing = 0.42f;

    private readonly List<BoardStation> stations = new();
    private readonly List<BoardVehicle> vehicles = new();
    private readonly List<(int Col, int Row)> obstacles = new();

    public BoardBuilder(int width, int height)
    {
        Width = width;
        Height = height;
        Origin = new Vector3(-width / 2f, 0, -height / 2f);
    }

    public int Width { get; }
    public int Height { get; }
    public float LevelTime { get; set; } = 120;
    public int LevelPrize { get; set; } = 10;
    public int Difficulty { get; set; }
    public int LevelId { get; set; } = 1;

    /// <summary>The lower-left corner of the board (by default centred on x = 0 and z = 0); cell
    /// (c, r) has its centre at Origin + (c + 0.5, 0, r + 0.5).</summary>
    public Vector3 Origin { get; set; }

    /// <summary>Orthographic size and camera z; when null the board is framed to fit a portrait screen.</summary>
    public float? CameraSize { get; set; }
    public float? CameraZ { get; set; }

    public Vector3 CellCentre(int col, int row) => Origin + new Vector3(col + 0.5f, 0, row + 0.5f);

    public BoardStation Station(string name, int col, int row, params ItemType[] colours)
    {
        var s = new BoardStation { Name = name, Col = col, Row = row, Colours = colours.ToList() };
        stations.Add(s);
        return s;
    }

    public BoardVehicle Vehicle(string name, ItemType colour, int col, int row, VehicleAxis axis, int length = 2, int seats = 4)
    {
        var v = new BoardVehicle
        {
            Name = name, Colour = colour, Col = col, Row = row, Axis = axis, Length = length, Seats = seats,
            AlongX = axis == VehicleAxis.Horizontal,
        };
        vehicles.Add(v);
        return v;
    }

    /// <summary>An obstacle taking the cell out of play.</summary>
    public void Obstacle(int col, int row) => obstacles.Add((col, row));

    /// <summary>The board template (outside every scene); instantiate it to play.</summary>
    public GameObject Build()
    {
        var root = GameObject.CreateTemplate("Level " + LevelId);
        var level = root.AddComponent<LevelProperties>();
        // The grid builds cells and walls under the first child.
        _ = new GameObject("Board", root.Transform);
        var gridPos = new GameObject("GridPos", root.Transform);
        gridPos.Transform.Position = Origin;
        var entryParent = new GameObject("Stations", root.Transform);
        var collectorParent = new GameObject("Vehicles", root.Transform);

        level.LevelID = LevelId;
        level.LevelTime = LevelTime;
        level.LevelPrize = LevelPrize;
        level.lvlDif = Difficulty;
        level.GridSize = new GridSize(Width, Height);
        level.gridPos = gridPos.Transform;
        level.entryParent = entryParent.Transform;
        level.collectorParent = collectorParent.Transform;
        Frame(level);

        foreach (var s in stations) StationPiece.Build(this, s, entryParent.Transform);
        foreach (var v in vehicles) VehiclePiece.Build(this, v, collectorParent.Transform);
        foreach (var (col, row) in obstacles) BuildObstacle(col, row, root.Transform);
        return root;
    }

    /// <summary>Frames the board, its wall ring and the queues on a portrait screen.</summary>
    private void Frame(LevelProperties level)
    {
        if (CameraSize is { } size && CameraZ is { } z)
        {
            level.CamSize = size;
            level.CamPosZ = z;
            return;
        }
        var queue = stations.Count == 0 ? 0 : stations.Max(s => s.VisiblePoints) * PointSpacing;
        var minZ = Origin.Z - 1 - (stations.Any(s => s.Row < 0) ? queue : 0);
        var maxZ = Origin.Z + Height + 1 + (stations.Any(s => s.Row >= Height) ? queue : 0);
        var minX = Origin.X - 1 - (stations.Any(s => s.Col < 0) ? queue : 0);
        var maxX = Origin.X + Width + 1 + (stations.Any(s => s.Col >= Width) ? queue : 0);
        level.CamPosZ = (minZ + maxZ) / 2;
        var halfHeight = (maxZ - minZ) / 2 + 0.8f;
        var halfWidth = Math.Max(MathF.Abs(minX), MathF.Abs(maxX)) + 0.5f;
        // Portrait 9:16: the visible width is the height times 9/16.
        level.CamSize = MathF.Max(halfHeight + 1.5f, halfWidth * 16f / 9f);
    }

    private void BuildObstacle(int col, int row, Transform parent)
    {
        var go = new GameObject("Obstacle", parent) { Tag = ObstacleBehaviour.ObstacleTag, Layer = LayerManager.ObstacleLayerIndex };
        go.Transform.Position = CellCentre(col, row);
        go.AddComponent<ObstacleBehaviour>();
        AddBoxCollider(go, new Vector3(0.9f, 0.5f, 0.9f), new Vector3(0, 0.25f, 0));
        Shape(go, ShapeKind.RoundedBox, new Vector3(0.86f, 0.5f, 0.86f), new Vector3(0, 0.25f, 0), BoardTemplates.ObstacleColour);
    }

    /// <summary>Yaw of a station standing on (col, row) outside the board so that it faces inwards.</summary>
    public float StationYaw(int col, int row) =>
        row < 0 ? 0 : row >= Height ? 180 : col < 0 ? 90 : col >= Width ? 270 : 180;

    /// <summary>A small playable board of five moves: slide the blue bus aside, send the red one
    /// up, then the blue one, then the yellow one.</summary>
    public static GameObject DemoBoard()
    {
        var b = new BoardBuilder(4, 5) { LevelTime = 90 };
        b.Station("s1", 1, 5, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red,
            ItemType.Blue, ItemType.Blue, ItemType.Blue, ItemType.Blue);
        b.Station("s2", 2, 5, ItemType.Yellow, ItemType.Yellow, ItemType.Yellow, ItemType.Yellow);
        b.Vehicle("v1", ItemType.Red, 1, 0, VehicleAxis.Vertical);
        var blue = b.Vehicle("v2", ItemType.Blue, 0, 2, VehicleAxis.Free);
        blue.AlongX = true;
        b.Vehicle("v3", ItemType.Yellow, 2, 0, VehicleAxis.Vertical);
        return b.Build();
    }

    internal static ShapeRenderer Shape(GameObject go, ShapeKind kind, Vector3 size, Vector3 centre, Color colour)
    {
        var r = go.AddComponent<ShapeRenderer>();
        r.Shape = kind;
        r.Size = size;
        r.Center = centre;
        r.Color = colour;
        return r;
    }

    internal static TextMesh Label(Transform parent, string name, Vector3 localPosition, float size, Color colour)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        var t = go.AddComponent<TextMesh>();
        t.CharacterSize = size;
        t.Color = colour;
        t.Bold = true;
        return t;
    }

    internal static List<Transform> IceCubes(Transform parent, Vector3 size, float y)
    {
        var cubes = new List<Transform>();
        var ice = new Color(0.75f, 0.92f, 1f, 0.6f);
        for (var i = 0; i < 2; i++)
        {
            var cube = new GameObject("Ice" + i, parent);
            cube.Transform.LocalPosition = new Vector3(0, y, (i - 0.5f) * size.Z * 0.5f);
            Shape(cube, ShapeKind.Box, size with { Z = size.Z * 0.5f }, Vector3.Zero, ice);
            cube.SetActive(false);
            cubes.Add(cube.Transform);
        }
        return cubes;
    }

    internal static void AddBoxCollider(GameObject go, Vector3 size, Vector3 centre)
    {
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
    }
}

using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board;

/// <summary>
/// Builds the board template of a level: the board root, then its stations and vehicles at their
/// cells. The grid itself is built by <see cref="GridManager"/> when the board is announced.
/// </summary>
public static class BoardBuilder
{
    public const float StationHeight = 0.25f;
    public const float PointSpacing = 0.42f;

    /// <summary>The board template (outside every scene); instantiate it to play. Vehicles the board
    /// cannot build yet (<see cref="CanBuild"/>) are left out.</summary>
    public static GameObject Build(LevelTemplate level)
    {
        var root = GameObject.CreateTemplate("Level " + level.Id);
        var board = root.AddComponent<LevelProperties>();
        // The grid builds cells and walls under the first child.
        _ = new GameObject("Board", root.Transform);
        var gridPos = new GameObject("GridPos", root.Transform);
        gridPos.Transform.Position = level.GridCorner;
        var entryParent = new GameObject("Stations", root.Transform);
        var collectorParent = new GameObject("Vehicles", root.Transform);

        board.LevelID = level.Id;
        board.LevelTime = level.Time;
        board.LevelPrize = level.Prize;
        board.lvlDif = level.Difficulty;
        board.GridSize = new GridSize(level.Width, level.Height);
        board.gridPos = gridPos.Transform;
        board.entryParent = entryParent.Transform;
        board.collectorParent = collectorParent.Transform;
        Frame(level, board);

        foreach (var s in level.Stations) StationPiece.Build(level, s, entryParent.Transform);
        GameObject? replacements = null;
        foreach (var v in level.Vehicles)
            if (CanBuild(v))
            {
                var built = VehiclePiece.Build(level, v, v.Carries == null ? null : level.FindVehicle(v.Carries), collectorParent.Transform);
                if (v.Replacement is { } r)
                    AddReplacement(level, v, r, built, replacements ??= GameObject.CreateTemplate("Replacements"));
            }
        for (var i = 0; i < level.Guide.Count; i++)
            if (collectorParent.Transform.Find(level.Guide[i]) is { } guided)
                guided.GameObject.AddComponent<Tutorials.GuidedVehicle>().order = i;
        Obstacles.JoinedVehiclesBuilder.Build(level, collectorParent.Transform);
        foreach (var cell in level.Obstacles) BuildObstacle(level, cell, root.Transform);
        RopeBuilder.Build(level, root.Transform);
        ColoredPathBuilder.Build(level, root.Transform);
        Obstacles.BombBuilder.Build(level, root.Transform);
        Obstacles.LockBuilder.Build(level, root.Transform);
        Obstacles.RewardedAreaBuilder.Build(level, root.Transform);
        return root;
    }

    /// <summary>The vehicle the propeller puts in this one's place: a template of its own, standing on the
    /// same anchor and running the same way, so the correction is the shift between the two centres.</summary>
    private static void AddReplacement(LevelTemplate level, VehicleTemplate v, ReplacementTemplate r, ItemCollectorBehaviour original, GameObject holder)
    {
        var anchor = v.Cells[0];
        var shape = v with
        {
            Id = v.Id + "-next",
            Seats = r.Seats,
            Cells = Enumerable.Range(0, r.Length).Select(k => anchor.Step(v.Direction, k)).ToList(),
            Pieces = v.Pieces.Select((p, i) => p with { Seats = i < r.PieceSeats.Count ? r.PieceSeats[i] : p.Seats }).ToList(),
            Ice = 0, LimitedMode = false, Carries = null, Replacement = null,
        };
        var next = VehiclePiece.Build(level, shape, null, holder.Transform);
        var settings = original.GameObject.AddComponent<Boosters.PropellerSettings>();
        settings.nextCollector = next;
        settings.propSet.Add(new Boosters.NextCollectorSettings
        {
            currentRotation = original.Transform.EulerAngles,
            additionalRotation = next.Transform.EulerAngles,
            additionalPosition = next.Transform.Position - original.Transform.Position,
        });
    }

    /// <summary>A vehicle on the board in a straight line (a carried one is built with its carrier).</summary>
    public static bool CanBuild(VehicleTemplate v) => !v.IsCarried && IsStraight(v.Cells);

    private static bool IsStraight(IReadOnlyList<Cell> cells) =>
        cells.Count > 0 && (cells.All(c => c.Row == cells[0].Row) || cells.All(c => c.Col == cells[0].Col));

    /// <summary>The level's own framing when it sets one; otherwise the board, its wall ring and the
    /// queues framed on a portrait screen.</summary>
    private static void Frame(LevelTemplate level, LevelProperties board)
    {
        if (level.CameraSize != LevelTemplate.DefaultCameraSize || level.CameraDepth != LevelTemplate.DefaultCameraDepth)
        {
            board.CamSize = level.CameraSize;
            board.CamPosZ = level.CameraDepth;
            return;
        }
        var origin = level.GridCorner;
        var stations = level.Stations;
        var queue = stations.Count == 0 ? 0 : stations.Max(s => s.QueuePoints) * PointSpacing;
        var minZ = origin.Z - 1 - (stations.Any(s => s.StandingCell.Row < 0) ? queue : 0);
        var maxZ = origin.Z + level.Height + 1 + (stations.Any(s => s.StandingCell.Row >= level.Height) ? queue : 0);
        var minX = origin.X - 1 - (stations.Any(s => s.StandingCell.Col < 0) ? queue : 0);
        var maxX = origin.X + level.Width + 1 + (stations.Any(s => s.StandingCell.Col >= level.Width) ? queue : 0);
        board.CamPosZ = (minZ + maxZ) / 2;
        var halfHeight = (maxZ - minZ) / 2 + 0.8f;
        var halfWidth = Math.Max(MathF.Abs(minX), MathF.Abs(maxX)) + 0.5f;
        // Portrait 9:16: the visible width is the height times 9/16.
        board.CamSize = MathF.Max(halfHeight + 1.5f, halfWidth * 16f / 9f);
    }

    private static void BuildObstacle(LevelTemplate level, Cell cell, Transform parent)
    {
        var go = ObstacleBody(level, cell, parent, "Obstacle", out _);
        Shape(go, ShapeKind.RoundedBox, new Vector3(0.86f, 0.5f, 0.86f), new Vector3(0, 0.25f, 0), BoardTemplates.ObstacleColour);
    }

    /// <summary>An object that takes the cell under it out of play (it has no look of its own yet).</summary>
    internal static GameObject ObstacleBody(LevelTemplate level, Cell cell, Transform parent, string name, out ObstacleBehaviour obstacle)
    {
        var go = new GameObject(name, parent) { Tag = ObstacleBehaviour.ObstacleTag, Layer = LayerManager.ObstacleLayerIndex };
        go.Transform.Position = level.CellCentre(cell);
        obstacle = go.AddComponent<ObstacleBehaviour>();
        AddBoxCollider(go, new Vector3(0.9f, 0.5f, 0.9f), new Vector3(0, 0.25f, 0));
        // Overlaps are only looked for from colliders with a body: this is how the cell under it learns of it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        return go;
    }

    /// <summary>Yaw of a station that looks the given way into the board.</summary>
    public static float StationYaw(BoardDirection facing) => facing switch
    {
        BoardDirection.Up => 0,
        BoardDirection.Right => 90,
        BoardDirection.Left => 270,
        _ => 180,
    };

    /// <summary>A small playable board of five moves: slide the blue bus aside, send the red one
    /// up, then the blue one, then the yellow one.</summary>
    public static LevelTemplate DemoLevel { get; } = new()
    {
        Id = 1,
        Width = 4,
        Height = 5,
        GridOrigin = LevelTemplate.CentredOrigin(4, 5),
        Time = 90,
        Stations =
        [
            new StationTemplate
            {
                Id = "s1", Exit = new Cell(1, 4), Facing = BoardDirection.Down,
                Passengers = [.. Enumerable.Repeat(ItemType.Red, 4), .. Enumerable.Repeat(ItemType.Blue, 4)],
            },
            new StationTemplate
            {
                Id = "s2", Exit = new Cell(2, 4), Facing = BoardDirection.Down, Passengers = [.. Enumerable.Repeat(ItemType.Yellow, 4)],
            },
        ],
        Vehicles =
        [
            new VehicleTemplate { Id = "v1", Color = ItemType.Red, Seats = 4, Cells = [new(1, 0), new(1, 1)], Axis = AxisLock.Vertical },
            new VehicleTemplate
            {
                Id = "v2", Color = ItemType.Blue, Seats = 4, Cells = [new(0, 2), new(1, 2)], Direction = BoardDirection.Right, Axis = AxisLock.Free,
            },
            new VehicleTemplate { Id = "v3", Color = ItemType.Yellow, Seats = 4, Cells = [new(2, 0), new(2, 1)], Axis = AxisLock.Vertical },
        ],
    };

    public static GameObject DemoBoard() => Build(DemoLevel);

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

    internal static readonly Color IceInk = Color.FromBytes(0x1B, 0x4F, 0x8A);

    internal static IceBlock Ice(GameObject owner, int counter, List<Transform> cubes, TextMesh text)
    {
        var ice = owner.AddComponent<IceBlock>();
        ice.counter = counter;
        ice.cubes = cubes;
        ice.text = text;
        return ice;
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

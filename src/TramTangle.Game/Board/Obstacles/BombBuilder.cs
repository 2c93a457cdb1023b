using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// Places a level's bombs in its board template, each over the centre of its vehicle; the bomb
/// finds that vehicle by its downward search. Seen from above: a timed bomb is a round black bomb
/// with a burning fuse, a completions bomb a bundle of red sticks across the bus round a black
/// disc; both carry their number in big white figures.
/// </summary>
public static class BombBuilder
{
    /// <summary>Height the bombs start at, above any vehicle.</summary>
    public const float StartHeight = 1.5f;
    public const float NumberSize = 2f;

    private static readonly Color Shell = Color.FromBytes(0x26, 0x28, 0x30);
    private static readonly Color Edge = Color.FromBytes(0x0E, 0x0F, 0x14);
    private static readonly Color Glint = Color.FromBytes(0x5A, 0x5E, 0x6E);
    private static readonly Color Stick = Color.FromBytes(0xD8, 0x32, 0x2A);
    private static readonly Color Fuse = Color.FromBytes(0xC9, 0xA4, 0x6A);
    private static readonly Color Spark = Color.FromBytes(0xFF, 0xC8, 0x2E);
    private static readonly Color Fire = Color.FromBytes(0xFF, 0x7A, 0x1A);

    /// <summary>The name of a bomb's object, which the simulator reports: its id, else its place in the file.</summary>
    public static string NameOf(BombTemplate bomb, int index) => bomb.Id ?? $"bomb #{index + 1}";

    public static void Build(LevelTemplate level, Transform root)
    {
        if (level.Bombs.Count == 0) return;
        var parent = new GameObject("Bombs", root).Transform;
        for (var i = 0; i < level.Bombs.Count; i++)
        {
            var bomb = level.Bombs[i];
            // A vehicle the board does not build has nothing for a bomb to sit on.
            if (level.FindVehicle(bomb.Vehicle) is not { } vehicle || !BoardBuilder.CanBuild(vehicle)) continue;
            var centre = vehicle.Cells.Aggregate(Vector3.Zero, (sum, c) => sum + level.CellCentre(c)) / vehicle.Cells.Count;
            Build(bomb, NameOf(bomb, i), centre with { Y = StartHeight }, LookOffset(vehicle), parent);
        }
    }

    /// <summary>An iced bus shows its ice counter at its middle: the bomb is drawn half a cell
    /// further along the bus, so both numbers can be read. (A bomb keeps no turn of its own, so the
    /// offset is along the world axis the bus lies on.)</summary>
    private static Vector3 LookOffset(VehicleTemplate vehicle)
    {
        if (vehicle.Ice <= 0 || vehicle.Cells.Count < 2) return Vector3.Zero;
        var alongX = vehicle.Cells[0].Row == vehicle.Cells[1].Row;
        return alongX ? new Vector3(0.5f, 0, 0) : new Vector3(0, 0, 0.5f);
    }

    private static void Build(BombTemplate template, string name, Vector3 position, Vector3 lookOffset, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.SetActive(false);
        go.Transform.Position = position;
        var look = new GameObject("Look", go.Transform).Transform;
        look.LocalPosition = lookOffset;
        BombBehaviour bomb;
        var body = new GameObject("Dynamite", look);
        if (template.Kind == BombKind.Timed)
        {
            var timed = go.AddComponent<DynamiteBehaviour>();
            timed.bombTime = template.Count;
            RoundBomb(body.Transform);
            // The spark is out while the bus is iced: the timed bomb does not burn then.
            var spark = new GameObject("Spark", body.Transform);
            spark.Transform.LocalPosition = new Vector3(0.42f, 0.2f, 0.42f);
            BoardBuilder.Shape(spark, ShapeKind.Sphere, new Vector3(0.22f), Vector3.Zero, Fire);
            var flame = new GameObject("Flame", spark.Transform);
            BoardBuilder.Shape(flame, ShapeKind.Sphere, new Vector3(0.12f), new Vector3(0, 0.08f, 0), Spark);
            timed.visualSets.Add(spark.Transform);
            bomb = timed;
        }
        else
        {
            var counting = go.AddComponent<MoveBaseDynamiteBehaviour>();
            counting.bombCount = template.Count;
            Sticks(body.Transform);
            bomb = counting;
        }
        bomb.rayLayerMask = 1 << LayerManager.MoveItemLayerIndex;
        bomb.dynamite = body.Transform;

        var number = BoardBuilder.Label(look, "Number", new Vector3(0, 0.3f, 0), NumberSize, Color.White);
        number.Transform.LocalScale = new Vector3(BombBehaviour.TextScale);
        bomb.bombTxt = number;
        // A dark disc under the figures swells with them, so even the red of a pulse never lands on
        // the bus's own colour.
        var backing = new GameObject("Backing", number.Transform);
        var across = (template.Kind == BombKind.Timed ? 0.66f : 0.5f) / BombBehaviour.TextScale;
        var disc = BoardBuilder.Shape(backing, ShapeKind.Cylinder, new Vector3(across, 0.12f, across), Vector3.Zero, Shell);
        disc.Outline = true;
        disc.OutlineColor = Edge;

        var blast = new GameObject("Explosion", look);
        blast.Transform.LocalPosition = new Vector3(0, 0.35f, 0);
        BoardBuilder.Shape(blast, ShapeKind.Cylinder, new Vector3(1f, 0.04f, 1f), Vector3.Zero, Fire);
        var core = new GameObject("Core", blast.Transform);
        BoardBuilder.Shape(core, ShapeKind.Cylinder, new Vector3(0.6f, 0.05f, 0.6f), new Vector3(0, 0.01f, 0), Spark);
        for (var k = 0; k < 8; k++)
        {
            var ray = new GameObject("Ray" + k, blast.Transform);
            ray.Transform.EulerAngles = new Vector3(0, k * 45, 0);
            BoardBuilder.Shape(ray, ShapeKind.Box, new Vector3(0.1f, 0.03f, 0.5f), new Vector3(0, 0, 0.55f), Fire);
        }
        blast.AddComponent<BombBlast>();
        blast.SetActive(false);
        bomb.explosion = blast.Transform;
        go.SetActive(true);
    }

    /// <summary>A round black bomb with a glint and a fuse running out to its spark.</summary>
    private static void RoundBomb(Transform body)
    {
        var shell = BoardBuilder.Shape(body.GameObject, ShapeKind.Cylinder, new Vector3(0.7f, 0.3f, 0.7f), Vector3.Zero, Shell);
        shell.Outline = true;
        shell.OutlineColor = Edge;
        var glint = new GameObject("Glint", body);
        BoardBuilder.Shape(glint, ShapeKind.Cylinder, new Vector3(0.12f, 0.01f, 0.12f), new Vector3(-0.19f, 0.155f, -0.17f), Glint);
        var cap = new GameObject("Cap", body);
        cap.Transform.LocalPosition = new Vector3(0.24f, 0.12f, 0.24f);
        cap.Transform.EulerAngles = new Vector3(0, 45, 0);
        BoardBuilder.Shape(cap, ShapeKind.RoundedBox, new Vector3(0.16f, 0.12f, 0.12f), Vector3.Zero, Glint).CornerRadius = 0.03f;
        var fuse = new GameObject("Fuse", body);
        fuse.Transform.LocalPosition = new Vector3(0.33f, 0.17f, 0.33f);
        fuse.Transform.EulerAngles = new Vector3(0, 45, 0);
        BoardBuilder.Shape(fuse, ShapeKind.Box, new Vector3(0.05f, 0.04f, 0.2f), Vector3.Zero, Fuse);
    }

    /// <summary>Three red sticks lying across the bus, their pale ends out past its sides so they
    /// show on a red bus too, bound by a black disc that carries the number.</summary>
    private static void Sticks(Transform body)
    {
        for (var k = -1; k <= 1; k++)
        {
            var stick = new GameObject("Stick", body);
            stick.Transform.LocalPosition = new Vector3(0, 0, k * 0.19f);
            var r = BoardBuilder.Shape(stick, ShapeKind.RoundedBox, new Vector3(1.04f, 0.2f, 0.17f), Vector3.Zero, Stick);
            r.CornerRadius = 0.07f;
            r.Outline = true;
            r.OutlineColor = Edge;
            foreach (var end in new[] { -1f, 1f })
            {
                var tip = new GameObject("End", stick.Transform);
                BoardBuilder.Shape(tip, ShapeKind.RoundedBox, new Vector3(0.1f, 0.21f, 0.15f), new Vector3(end * 0.46f, 0, 0), Fuse)
                    .CornerRadius = 0.05f;
            }
        }
        var band = new GameObject("Band", body);
        var disc = BoardBuilder.Shape(band, ShapeKind.Cylinder, new Vector3(0.5f, 0.26f, 0.5f), new Vector3(0, 0.02f, 0), Shell);
        disc.Outline = true;
        disc.OutlineColor = Edge;
    }
}

using System.Numerics;
using TramTangle.Engine.Physics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.Scene;
using TramTangle.Game.Levels;

namespace TramTangle.Game.Board.Obstacles;

/// <summary>
/// Builds the joined groups of a board template: pairs that share a vehicle belong to one group,
/// which gets a body of its own among the vehicles and a visible bar for each of its links.
/// </summary>
internal static class JoinedVehiclesBuilder
{
    public const float BarWidth = 0.24f;
    public const float BarHeight = 0.06f;
    // How far a bar reaches onto each roof past the gap between the two bodies.
    public const float BarGrip = 0.17f;
    // Bodies side by side along this much get two couplings, so the pair reads as one rigid piece.
    public const float TwinLength = 1.2f;

    public static readonly Color BarColour = Color.FromBytes(0x3A, 0x40, 0x52);
    public static readonly Color BoltColour = Color.FromBytes(0xE8, 0xEC, 0xF2);

    public static void Build(LevelTemplate level, Transform vehicles)
    {
        var moves = new Dictionary<string, MoveItem>(StringComparer.Ordinal);
        foreach (var child in vehicles.Children)
            if (child.GameObject.GetComponent<MoveItem>() is { } move) moves[child.GameObject.Name] = move;
        // Only pairs of vehicles on the board: a vehicle left out is reported by the level builder.
        var pairs = level.Joined.Where(p => moves.ContainsKey(p.First) && moves.ContainsKey(p.Second) && p.First != p.Second).ToList();
        foreach (var group in Groups(pairs))
        {
            var members = group.SelectMany(p => new[] { p.First, p.Second }).Distinct().ToList();
            var go = new GameObject("Joined " + string.Join("+", members), vehicles) { Layer = LayerManager.MoveItemLayerIndex };
            go.Transform.Position = members.Aggregate(Vector3.Zero, (sum, id) => sum + moves[id].Transform.Position) / members.Count;
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
            // Held, the group's rim runs round its bars as well as its members.
            var outline = go.AddComponent<Outline>();
            outline.OutlineColor = VehiclePiece.HeldRim;
            outline.OutlineWidth = VehiclePiece.HeldRimWidth;
            outline.Enabled = false;
            var joint = go.AddComponent<MoveItemJoint>();
            foreach (var pair in group)
            {
                var a = moves[pair.First];
                var b = moves[pair.Second];
                joint.joints.Add(new MoveItemJointSet { moveItems = [a, b], visualJoint = Bar(go.Transform, a, b, pair) });
            }
        }
    }

    /// <summary>The pairs split into groups of pairs that share vehicles, in file order.</summary>
    private static List<List<JoinedPairTemplate>> Groups(List<JoinedPairTemplate> pairs)
    {
        var groups = new List<(HashSet<string> Ids, List<JoinedPairTemplate> Pairs)>();
        foreach (var pair in pairs)
        {
            var touching = groups.Where(g => g.Ids.Contains(pair.First) || g.Ids.Contains(pair.Second)).ToList();
            var merged = (Ids: new HashSet<string>(StringComparer.Ordinal) { pair.First, pair.Second }, Pairs: new List<JoinedPairTemplate>());
            var at = touching.Count > 0 ? groups.IndexOf(touching[0]) : groups.Count;
            foreach (var g in touching)
            {
                merged.Ids.UnionWith(g.Ids);
                merged.Pairs.AddRange(g.Pairs);
                groups.Remove(g);
            }
            merged.Pairs.Add(pair);
            groups.Insert(Math.Min(at, groups.Count), merged);
        }
        return groups.Select(g => g.Pairs.OrderBy(pairs.IndexOf).ToList()).ToList();
    }

    /// <summary>
    /// A steel coupling between the nearest sides of two bodies, bolted onto both roofs. Its
    /// colour is the same for every link: it says "these move together", not a passenger colour.
    /// </summary>
    private static Transform Bar(Transform group, MoveItem a, MoveItem b, JoinedPairTemplate pair)
    {
        var (ra, rb) = (Footprint(a), Footprint(b));
        var (pa, pb) = Nearest(ra, rb);
        var along = pb - pa;
        var gap = along.Length();
        var dir = gap > 1e-4f ? along / gap : Vector3.Normalize(rb.Centre - ra.Centre);
        var length = gap + 2 * BarGrip;
        // Above a held vehicle's rim and above the ice on a frozen member, so the link always shows.
        var y = VehiclePiece.BodyHeight + 0.22f;

        var link = new GameObject($"Link {pair.First}-{pair.Second}", group);
        link.Transform.Position = ((pa + pb) / 2) with { Y = 0 };
        link.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
        var side = SharedLength(ra, rb, dir);
        var spread = side >= TwinLength ? new[] { -side / 4, side / 4 } : new[] { 0f };
        foreach (var x in spread) Coupling(link.Transform, x, y, length);
        return link.Transform;
    }

    /// <summary>One coupling across the gap: a rounded steel plate with a bolt on each roof.</summary>
    private static void Coupling(Transform link, float x, float y, float length)
    {
        var plate = new GameObject("Plate", link);
        plate.Transform.LocalPosition = new Vector3(x, 0, 0);
        var r = BoardBuilder.Shape(plate, ShapeKind.RoundedBox, new Vector3(BarWidth, BarHeight, length), new Vector3(0, y, 0), BarColour);
        r.CornerRadius = BarWidth / 2;
        r.Outline = true;
        r.OutlineColor = Color.White;
        r.SortingOrder = 2;
        foreach (var end in new[] { -1f, 1f })
        {
            var bolt = new GameObject("Bolt", plate.Transform);
            var d = BoardBuilder.Shape(bolt, ShapeKind.Cylinder, new Vector3(0.1f, 0.02f, 0.1f),
                new Vector3(0, y + BarHeight / 2 + 0.01f, end * (length / 2 - 0.1f)), BoltColour);
            d.SortingOrder = 3;
        }
    }

    /// <summary>How long the two bodies run side by side, across the way the link points.</summary>
    private static float SharedLength(Rect a, Rect b, Vector3 dir)
    {
        var acrossX = MathF.Abs(dir.X) < MathF.Abs(dir.Z);
        var (aMin, aMax, bMin, bMax) = acrossX ? (a.Min.X, a.Max.X, b.Min.X, b.Max.X) : (a.Min.Z, a.Max.Z, b.Min.Z, b.Max.Z);
        return MathF.Max(0, MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin));
    }

    private readonly record struct Rect(Vector3 Min, Vector3 Max)
    {
        public Vector3 Centre => (Min + Max) / 2;
    }

    /// <summary>The body's box on the ground, from its cell points.</summary>
    private static Rect Footprint(MoveItem m)
    {
        var half = VehiclePiece.BodyWidth / 2;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var p in m.points)
        {
            var c = p.Position;
            minX = MathF.Min(minX, c.X - half);
            maxX = MathF.Max(maxX, c.X + half);
            minZ = MathF.Min(minZ, c.Z - half);
            maxZ = MathF.Max(maxZ, c.Z + half);
        }
        return new Rect(new Vector3(minX, 0, minZ), new Vector3(maxX, 0, maxZ));
    }

    /// <summary>The closest points of two boxes: across a gap on each axis, or mid-overlap where they overlap.</summary>
    private static (Vector3, Vector3) Nearest(Rect a, Rect b)
    {
        var (ax, bx) = Axis(a.Min.X, a.Max.X, b.Min.X, b.Max.X);
        var (az, bz) = Axis(a.Min.Z, a.Max.Z, b.Min.Z, b.Max.Z);
        return (new Vector3(ax, 0, az), new Vector3(bx, 0, bz));
    }

    private static (float, float) Axis(float aMin, float aMax, float bMin, float bMax)
    {
        if (aMax < bMin) return (aMax, bMin);
        if (bMax < aMin) return (aMin, bMax);
        var mid = (MathF.Max(aMin, bMin) + MathF.Min(aMax, bMax)) / 2;
        return (mid, mid);
    }
}

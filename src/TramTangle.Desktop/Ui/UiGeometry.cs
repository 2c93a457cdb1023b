using System.Numerics;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Desktop.Ui;

/// <summary>
/// Turns an interface shape command into triangles: the picture is built from convex pieces in
/// the unrotated rectangle, each piece is cut to the fill amount, then turned about the pivot.
/// </summary>
public sealed class UiGeometry
{
    private static readonly Vector2[] HeartOutline = MakeHeart(40);

    /// <summary>Width in pixels of the soft rim that smooths outer edges.</summary>
    public const float FringeWidth = 1f;

    private readonly List<Vector2> pieceA = new();
    private readonly List<Vector2> pieceB = new();
    private readonly List<bool> outerA = new();
    private readonly List<bool> outerB = new();
    private readonly List<Vector2> outline = new();
    private readonly List<Vector2> placed = new();
    private readonly List<Vector2> sweepSource = new();
    private readonly List<bool> sweepSourceOuter = new();
    private UiDrawCommand command;
    private List<UiTriangle> output = null!;

    /// <summary>Appends the triangles of a shape command (nothing for other kinds).</summary>
    public void Build(in UiDrawCommand cmd, List<UiTriangle> triangles)
    {
        if (cmd.Kind != UiDrawKind.Shape) return;
        var fill = cmd.FillAmount;
        if (!(fill > 0f) || !(cmd.Rect.Width > 0f) || !(cmd.Rect.Height > 0f) || cmd.Color.A <= 0f) return;
        command = cmd;
        output = triangles;

        var r = cmd.Rect;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var color = cmd.Color;
        switch (cmd.Shape)
        {
            case ImageShape.Rectangle:
                Convex(color, new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom));
                break;
            case ImageShape.RoundedRectangle:
                RoundedRect(r, cmd.CornerRadius, color);
                break;
            case ImageShape.Ellipse:
                Ellipse(c, r.Width / 2f, r.Height / 2f, color);
                break;
            case ImageShape.Triangle:
                Convex(color, new(c.X, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom));
                break;
            case ImageShape.Heart:
                Fan(color, r, HeartOutline, new Vector2(0.5f, 0.45f));
                break;
            case ImageShape.Star:
                Star(r, color);
                break;
            case ImageShape.Coin:
                Coin(r, c, color);
                break;
            case ImageShape.Check:
                var t = MathF.Min(r.Width, r.Height) * 0.17f;
                Stroke(r, t, color, new(0.16f, 0.54f), new(0.40f, 0.78f), new(0.86f, 0.24f));
                break;
            case ImageShape.Cross:
                var w = MathF.Min(r.Width, r.Height) * 0.17f;
                Stroke(r, w, color, new(0.22f, 0.22f), new(0.78f, 0.78f));
                Stroke(r, w, color, new(0.78f, 0.22f), new(0.22f, 0.78f));
                break;
            case ImageShape.RoundedHole:
                RoundedHole(r, cmd.CornerRadius, color);
                break;
        }
    }

    // Pictures -----------------------------------------------------------------------------------

    private void RoundedRect(RectangleF r, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        if (radius < 0.5f)
        {
            Convex(color, new(r.X, r.Y), new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom));
            return;
        }
        var segments = Math.Clamp((int)(radius / 2f), 3, 12);
        outline.Clear();
        ReadOnlySpan<Vector2> centres = [new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius),
            new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius)];
        for (var k = 0; k < 4; k++)
            for (var s = 0; s <= segments; s++)
            {
                // Corners in turn from the top-right, clockwise on the screen.
                var a = -MathF.PI / 2f + MathF.PI / 2f * (k + s / (float)segments);
                outline.Add(centres[k] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            }
        ConvexFromOutline(color);
    }

    /// <summary>Each corner of the rectangle outside its rounded edge: a fan from the corner point
    /// over the quarter arc.</summary>
    private void RoundedHole(RectangleF r, float radius, Color color)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(r.Width, r.Height) / 2f);
        if (radius < 0.5f) return;
        var segments = Math.Clamp((int)(radius / 2f), 3, 16);
        Span<Vector2> corners = [new(r.Right, r.Y), new(r.Right, r.Bottom), new(r.X, r.Bottom), new(r.X, r.Y)];
        Span<Vector2> centres = [new(r.Right - radius, r.Y + radius), new(r.Right - radius, r.Bottom - radius),
            new(r.X + radius, r.Bottom - radius), new(r.X + radius, r.Y + radius)];
        for (var k = 0; k < 4; k++)
            for (var s = 0; s < segments; s++)
            {
                var a0 = -MathF.PI / 2f + MathF.PI / 2f * (k + s / (float)segments);
                var a1 = -MathF.PI / 2f + MathF.PI / 2f * (k + (s + 1) / (float)segments);
                var p = centres[k] + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
                var q = centres[k] + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
                // The arc is the inner edge that wants the soft rim; the corner's sides meet other dark pieces.
                pieceA.Clear();
                outerA.Clear();
                pieceA.AddRange([corners[k], p, q]);
                outerA.AddRange([false, true, false]);
                CutAndEmit(color);
            }
    }

    private void Ellipse(Vector2 c, float rx, float ry, Color color)
    {
        var segments = Math.Clamp((int)(MathF.Max(rx, ry) / 1.5f), 16, 72);
        outline.Clear();
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * i / segments;
            outline.Add(c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry));
        }
        ConvexFromOutline(color);
    }

    private void Star(RectangleF r, Color color)
    {
        // A five-pointed star fitted to the rectangle: its points reach 1 above the centre and
        // cos 36° below it, and sin 72° to either side.
        var ry = r.Height / (1f + MathF.Cos(MathF.PI / 5f));
        var rx = r.Width / (2f * MathF.Sin(2f * MathF.PI / 5f));
        var c = new Vector2(r.X + r.Width / 2f, r.Y + ry);
        const float inner = 0.48f;
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var a = -MathF.PI / 2f + MathF.PI * i / 5f;
            var k = i % 2 == 0 ? 1f : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * rx * k, MathF.Sin(a) * ry * k);
        }
        for (var i = 0; i < 10; i++) Spoke(color, c, pts[i], pts[(i + 1) % 10]);
    }

    private void Coin(RectangleF r, Vector2 c, Color color)
    {
        float rx = r.Width / 2f, ry = r.Height / 2f;
        Ellipse(c, rx, ry, color.Scaled(0.72f));
        Ellipse(c, rx * 0.8f, ry * 0.8f, color);
        Ellipse(c, rx * 0.6f, ry * 0.6f, Color.Lerp(color, Color.White, 0.18f).WithAlpha(color.A));
        // An embossed bar in the middle, like a mark stamped on the face.
        var bw = rx * 0.16f;
        var bh = ry * 0.42f;
        Convex(color.Scaled(0.8f), new(c.X - bw, c.Y - bh), new(c.X + bw, c.Y - bh), new(c.X + bw, c.Y + bh), new(c.X - bw, c.Y + bh));
    }

    /// <summary>A thick polyline through points given as fractions of the rectangle, with round joints.</summary>
    private void Stroke(RectangleF r, float thickness, Color color, params ReadOnlySpan<Vector2> unitPoints)
    {
        Span<Vector2> pts = stackalloc Vector2[unitPoints.Length];
        for (var i = 0; i < pts.Length; i++)
            pts[i] = new Vector2(r.X + unitPoints[i].X * r.Width, r.Y + unitPoints[i].Y * r.Height);
        var h = thickness / 2f;
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            var d = pts[i + 1] - pts[i];
            if (d.LengthSquared() < 1e-6f) continue;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * h;
            pieceA.Clear();
            outerA.Clear();
            pieceA.AddRange((ReadOnlySpan<Vector2>)[pts[i] + n, pts[i + 1] + n, pts[i + 1] - n, pts[i] - n]);
            outerA.AddRange((ReadOnlySpan<bool>)[true, false, true, false]);
            CutAndEmit(color);
        }
        foreach (var p in pts) Ellipse(p, h, h, color);
    }

    private void Fan(Color color, RectangleF r, Vector2[] unitOutline, Vector2 unitCentre)
    {
        var c = new Vector2(r.X + unitCentre.X * r.Width, r.Y + unitCentre.Y * r.Height);
        for (var i = 0; i < unitOutline.Length; i++)
        {
            var p = unitOutline[i];
            var q = unitOutline[(i + 1) % unitOutline.Length];
            Spoke(color, c, new(r.X + p.X * r.Width, r.Y + p.Y * r.Height), new(r.X + q.X * r.Width, r.Y + q.Y * r.Height));
        }
    }

    /// <summary>The classic parametric heart, fitted into the unit square (y down).</summary>
    private static Vector2[] MakeHeart(int count)
    {
        var pts = new Vector2[count];
        for (var i = 0; i < count; i++)
        {
            var t = MathF.Tau * i / count;
            var s = MathF.Sin(t);
            var x = 16f * s * s * s;
            var y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            pts[i] = new Vector2(x, y);
        }
        var min = new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y));
        var max = new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y));
        for (var i = 0; i < count; i++) pts[i] = (pts[i] - min) / (max - min);
        return pts;
    }

    // Pieces: fill cut, rotation, triangles -------------------------------------------------------

    private void ConvexFromOutline(Color color)
    {
        pieceA.Clear();
        outerA.Clear();
        pieceA.AddRange(outline);
        for (var i = 0; i < outline.Count; i++) outerA.Add(true);
        CutAndEmit(color);
    }

    private void Convex(Color color, params ReadOnlySpan<Vector2> points)
    {
        pieceA.Clear();
        outerA.Clear();
        foreach (var p in points)
        {
            pieceA.Add(p);
            outerA.Add(true);
        }
        CutAndEmit(color);
    }

    /// <summary>One slice of a fan: only the rim edge from p to q is on the outside.</summary>
    private void Spoke(Color color, Vector2 centre, Vector2 p, Vector2 q)
    {
        pieceA.Clear();
        outerA.Clear();
        // As spans: an array for the list would be allocated on every call.
        pieceA.AddRange((ReadOnlySpan<Vector2>)[centre, p, q]);
        outerA.AddRange((ReadOnlySpan<bool>)[false, true, false]);
        CutAndEmit(color);
    }

    private void CutAndEmit(Color color)
    {
        var fill = command.FillAmount;
        var r = command.Rect;
        if (fill >= 1f)
        {
            Emit(pieceA, outerA, color);
            return;
        }
        switch (command.FillMethod)
        {
            case FillMethod.Horizontal:
                PolygonClipper.ClipHalfPlane(pieceA, outerA, new Vector2(-1, 0), -(r.X + r.Width * fill), true, pieceB, outerB);
                Emit(pieceB, outerB, color);
                break;
            case FillMethod.Vertical:
                PolygonClipper.ClipHalfPlane(pieceA, outerA, new Vector2(0, 1), r.Bottom - r.Height * fill, true, pieceB, outerB);
                Emit(pieceB, outerB, color);
                break;
            case FillMethod.Radial360:
                RadialCut(color, fill);
                break;
        }
    }

    /// <summary>Keeps the clockwise sweep from the top: wedges of at most a quarter turn, each the
    /// meeting of two half-planes, so every cut stays convex.</summary>
    private void RadialCut(Color color, float fill)
    {
        var r = command.Rect;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var total = fill * MathF.Tau;
        var wedges = (int)MathF.Ceiling(total / (MathF.PI / 2f));
        // Copies kept from call to call: a countdown ring is cut like this every frame.
        var source = sweepSource;
        var sourceOuter = sweepSourceOuter;
        source.Clear();
        source.AddRange(pieceA);
        sourceOuter.Clear();
        sourceOuter.AddRange(outerA);
        for (var w = 0; w < wedges; w++)
        {
            var a0 = total * w / wedges;
            var a1 = total * (w + 1) / wedges;
            // A direction at angle a is (sin a, -cos a): up, then right, down, left.
            var n0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var n1 = new Vector2(-MathF.Cos(a1), -MathF.Sin(a1));
            pieceA.Clear();
            pieceA.AddRange(source);
            outerA.Clear();
            outerA.AddRange(sourceOuter);
            // Only the sweep's first and last edges are visible; the cuts between wedges are not.
            PolygonClipper.ClipHalfPlane(pieceA, outerA, n0, Vector2.Dot(n0, c), w == 0, pieceB, outerB);
            PolygonClipper.ClipHalfPlane(pieceB, outerB, n1, Vector2.Dot(n1, c), w == wedges - 1, pieceA, outerA);
            Emit(pieceA, outerA, color);
        }
    }

    private void Emit(List<Vector2> polygon, List<bool> outer, Color color)
    {
        var n = polygon.Count;
        if (n < 3) return;
        var rotation = command.Rotation;
        var turn = rotation != 0f && float.IsFinite(rotation);
        float cos = 1, sin = 0;
        if (turn)
        {
            var rad = rotation * MathF.PI / 180f;
            cos = MathF.Cos(rad);
            sin = MathF.Sin(rad);
        }
        var pivot = command.Pivot;
        placed.Clear();
        foreach (var p in polygon)
        {
            var d = p - pivot;
            // Clockwise on a y-down screen.
            placed.Add(turn ? pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos) : p);
        }

        for (var i = 2; i < n; i++) output.Add(new UiTriangle(placed[0], placed[i - 1], placed[i], color));

        // The soft rim: a strip fading to clear outside each outer edge, and a wedge at each
        // corner between two outer edges so the rim has no notches.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var p = placed[i];
            var q = placed[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (MathF.Abs(area) < 1e-4f || command.HardEdges) return;
        var sign = area > 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            if (!outer[i]) continue;
            var p = placed[i];
            var q = placed[(i + 1) % n];
            var off = EdgeNormal(p, q, sign) * FringeWidth;
            if (off == Vector2.Zero) continue;
            output.Add(new UiTriangle(p, q, q + off, color) { AlphaC = 0f });
            output.Add(new UiTriangle(p, q + off, p + off, color) { AlphaB = 0f, AlphaC = 0f });
            var next = (i + 1) % n;
            if (!outer[next]) continue;
            var offNext = EdgeNormal(q, placed[(next + 1) % n], sign) * FringeWidth;
            if (offNext != Vector2.Zero)
                output.Add(new UiTriangle(q, q + off, q + offNext, color) { AlphaB = 0f, AlphaC = 0f });
        }
    }

    /// <summary>Unit normal of the edge p→q pointing out of a polygon of the given winding.</summary>
    private static Vector2 EdgeNormal(Vector2 p, Vector2 q, float sign)
    {
        var d = q - p;
        var len = d.Length();
        if (len < 1e-5f) return Vector2.Zero;
        // For a positive (y-down: clockwise) winding the outside is to the left of the edge.
        return new Vector2(d.Y, -d.X) / len * sign;
    }
}

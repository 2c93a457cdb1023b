using System.Numerics;
using TramTangle.Desktop.Ui;
using TramTangle.Engine.Rendering;
using TramTangle.Engine.UI;

namespace TramTangle.Tests.Desktop;

/// <summary>Interface shapes as triangles: their size, their fill cut, their rotation and their soft rim.</summary>
public sealed class UiGeometryTests
{
    private const float Eps = 0.01f;

    private static List<UiTriangle> Build(ImageShape shape, RectangleF rect, float fill = 1f,
        FillMethod method = FillMethod.Horizontal, float rotation = 0, Vector2 pivot = default, float radius = 0, bool hard = false)
    {
        var list = new List<UiTriangle>();
        new UiGeometry().Build(new UiDrawCommand
        {
            Kind = UiDrawKind.Shape, Shape = shape, Rect = rect, Color = Color.White, FillAmount = fill,
            FillMethod = method, Rotation = rotation, Pivot = pivot, CornerRadius = radius, HardEdges = hard,
        }, list);
        return list;
    }

    private static float BodyArea(List<UiTriangle> t) => t.Where(x => !x.IsFringe).Sum(x => x.Area);
    private static float FringeArea(List<UiTriangle> t) => t.Where(x => x.IsFringe).Sum(x => x.Area);
    private static IEnumerable<Vector2> BodyPoints(List<UiTriangle> t) => t.Where(x => !x.IsFringe).SelectMany(x => new[] { x.A, x.B, x.C });

    [Theory]
    [InlineData(ImageShape.Rectangle, 0.999, 1.001)]
    [InlineData(ImageShape.RoundedRectangle, 0.975, 0.99)]   // 1 - (4 - pi) r² / area = 0.982
    [InlineData(ImageShape.Ellipse, 0.77, 0.786)]            // pi / 4
    [InlineData(ImageShape.Triangle, 0.499, 0.501)]
    [InlineData(ImageShape.Star, 0.3, 0.5)]
    [InlineData(ImageShape.Heart, 0.5, 0.8)]
    [InlineData(ImageShape.Check, 0.1, 0.45)]
    [InlineData(ImageShape.Cross, 0.15, 0.5)]
    [InlineData(ImageShape.Coin, 0.77, 2.0)]                 // stacked discs
    [InlineData(ImageShape.RoundedHole, 0.015, 0.021)]       // (4 - pi) r² / area = 0.018
    public void Each_shape_fills_its_share_of_the_rectangle_and_stays_inside_it(ImageShape shape, double min, double max)
    {
        var rect = new RectangleF(100, 50, 80, 60);
        var tris = Build(shape, rect, radius: 10);

        Assert.InRange(BodyArea(tris) / (80 * 60), min, max);
        Assert.All(BodyPoints(tris), p => Assert.True(
            p.X >= rect.X - Eps && p.X <= rect.Right + Eps && p.Y >= rect.Y - Eps && p.Y <= rect.Bottom + Eps, $"{p} outside {rect}"));
        var rim = UiGeometry.FringeWidth + Eps;
        Assert.All(tris.SelectMany(x => new[] { x.A, x.B, x.C }), p => Assert.True(
            p.X >= rect.X - rim && p.X <= rect.Right + rim && p.Y >= rect.Y - rim && p.Y <= rect.Bottom + rim, $"{p} beyond the rim"));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f, 0.3, "left")]
    [InlineData(FillMethod.Vertical, 0.25f, 0.25, "bottom")]
    [InlineData(FillMethod.Radial360, 0.125f, 0.125, "first-eighth")]
    [InlineData(FillMethod.Radial360, 0.25f, 0.25, "top-right")]
    [InlineData(FillMethod.Radial360, 0.5f, 0.5, "right")]
    [InlineData(FillMethod.Radial360, 0.75f, 0.75, "not-top-left")]
    public void A_partial_fill_keeps_only_the_filled_part(FillMethod method, float fill, double fraction, string region)
    {
        // A square from (0,0) to (100,100), centre (50,50), y down.
        var tris = Build(ImageShape.Rectangle, new RectangleF(0, 0, 100, 100), fill, method);

        Assert.Equal(fraction, BodyArea(tris) / 10000.0, 3);
        Func<Vector2, bool> inside = region switch
        {
            "left" => p => p.X <= 30 + Eps,
            "bottom" => p => p.Y >= 75 - Eps,
            "first-eighth" => p => p.X >= 50 - Eps && p.Y <= 50 + Eps && p.X - 50 <= 50 - p.Y + Eps,
            "top-right" => p => p.X >= 50 - Eps && p.Y <= 50 + Eps,
            "right" => p => p.X >= 50 - Eps,
            "not-top-left" => p => !(p.X < 50 - Eps && p.Y < 50 - Eps),
            _ => throw new ArgumentException(region),
        };
        Assert.All(BodyPoints(tris), p => Assert.True(inside(p), $"{p} is outside the {region} part"));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Nothing_is_drawn_for_an_empty_fill(float fill)
    {
        Assert.Empty(Build(ImageShape.Ellipse, new RectangleF(0, 0, 50, 50), fill));
    }

    [Fact]
    public void Rotation_turns_clockwise_on_the_screen_about_the_pivot()
    {
        // The left half of a wide bar, turned a quarter clockwise about the bar's centre, points up.
        var rect = new RectangleF(100, 100, 100, 20);
        var pivot = new Vector2(150, 110);
        var tris = Build(ImageShape.Rectangle, rect, 0.5f, FillMethod.Horizontal, rotation: 90, pivot: pivot);

        Assert.Equal(1000, BodyArea(tris), 1);
        Assert.All(BodyPoints(tris), p =>
        {
            Assert.InRange(p.X, 140 - Eps, 160 + Eps);
            Assert.InRange(p.Y, 60 - Eps, 110 + Eps);
        });
    }

    [Fact]
    public void The_soft_rim_runs_along_the_outside_only()
    {
        // A 100 x 100 square's rim is its perimeter times the rim width (plus tiny corner wedges).
        var whole = Build(ImageShape.Rectangle, new RectangleF(0, 0, 100, 100));
        Assert.InRange(FringeArea(whole), 400 * UiGeometry.FringeWidth, 400 * UiGeometry.FringeWidth + 3);

        // Three quarters swept in three wedges: the visible outline is 300 of the square's edges and
        // the two radii that bound the sweep; the cuts between wedges get no rim.
        var swept = Build(ImageShape.Rectangle, new RectangleF(0, 0, 100, 100), 0.75f, FillMethod.Radial360);
        Assert.InRange(FringeArea(swept), 400 * UiGeometry.FringeWidth, 400 * UiGeometry.FringeWidth + 5);

        // A star is a fan of slices, but only its ten outer edges get a rim: far less than the
        // spokes would add (each about as long as an outer edge).
        var star = Build(ImageShape.Star, new RectangleF(0, 0, 100, 100));
        var body = star.Where(t => !t.IsFringe).ToList();
        var outerEdges = body.Sum(t => Vector2.Distance(t.B, t.C));
        Assert.InRange(FringeArea(star), outerEdges * UiGeometry.FringeWidth * 0.95f, outerEdges * UiGeometry.FringeWidth * 1.1f);
    }

    [Fact]
    public void Text_and_clip_commands_make_no_triangles()
    {
        var list = new List<UiTriangle>();
        var geometry = new UiGeometry();
        geometry.Build(new UiDrawCommand { Kind = UiDrawKind.Text, Text = "x", Rect = new(0, 0, 10, 10), FontSize = 10, Color = Color.White, FillAmount = 1 }, list);
        geometry.Build(new UiDrawCommand { Kind = UiDrawKind.PushClip, Rect = new(0, 0, 10, 10), Color = Color.White, FillAmount = 1 }, list);
        Assert.Empty(list);
    }

    [Fact]
    public void Panels_with_hard_edges_meet_without_an_overlapping_rim()
    {
        // Two halves of a dark overlay side by side: with soft rims the shared edge is covered twice.
        var left = Build(ImageShape.Rectangle, new RectangleF(0, 0, 50, 100), hard: true);
        var right = Build(ImageShape.Rectangle, new RectangleF(50, 0, 50, 100), hard: true);

        Assert.DoesNotContain(left.Concat(right), t => t.IsFringe);
        Assert.Equal(100 * 100, BodyArea(left) + BodyArea(right), 1);
        Assert.Contains(Build(ImageShape.Rectangle, new RectangleF(0, 0, 50, 100)), t => t.IsFringe);
    }
}

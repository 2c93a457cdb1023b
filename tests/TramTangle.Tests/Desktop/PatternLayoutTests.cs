using TramTangle.Desktop.Ui;
using TramTangle.Engine.UI;

namespace TramTangle.Tests.Desktop;

public sealed class PatternLayoutTests
{
    // A 300 x 300 rect showing 3 x 3 tiles: tiles of 100 px, shifted by the offsets' fractions.
    [Theory]
    [InlineData(0f, 0f, 3, 3, 0f, 200f)]
    [InlineData(0f, -0.25f, 3, 4, 0f, 275f)]   // texture y down a quarter tile: the tiling moves up 25 px
    [InlineData(0f, -1.25f, 3, 4, 0f, 275f)]   // whole tiles make no difference
    [InlineData(0.5f, 0f, 4, 3, -50f, 200f)]
    public void Tiles_cover_the_rect_offset_by_the_fraction_of_the_uv_offset(float u, float v, int columns, int rows,
        float firstX, float firstY)
    {
        var tiles = new List<RectangleF>();
        var rect = new RectangleF(0, 0, 300, 300);
        PatternLayout.Tiles(rect, new RectangleF(u, v, 3, 3), tiles);

        Assert.Equal(columns * rows, tiles.Count);
        Assert.Equal(new RectangleF(firstX, firstY, 100, 100), tiles[0]);
        Assert.All(tiles, t => Assert.True(t.Right > rect.X && t.X < rect.Right && t.Bottom > rect.Y && t.Y < rect.Bottom, $"{t} misses the rect"));
        // Every corner of the rect lies in some tile.
        foreach (var (x, y) in new[] { (0.5f, 0.5f), (299.5f, 0.5f), (0.5f, 299.5f), (299.5f, 299.5f) })
            Assert.Contains(tiles, t => t.Contains(new System.Numerics.Vector2(x, y)));
    }
}

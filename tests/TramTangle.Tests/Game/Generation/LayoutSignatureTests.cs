/*
 * Checks the distance LayoutSignature reports between two levels. Each level is JSON text that Of
 * parses and turns into a signature, and the variants are mostly made by replacing fragments of
 * the shared Board text. The distance is expected to be 0 for a recoloured or mirrored layout, 1
 * for another grid size, and in between when only some pieces have moved.
 */
using TramTangle.Game.Generation;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Generation;

public class LayoutSignatureTests
{
    private const string Board = """
        {
          "grid": { "size": [5, 6] },
          "time": 60,
          "stations": [
            { "id": "s1", "exit": [1, 5], "facing": "Down", "passengers": "Red x4" },
            { "id": "s2", "exit": [0, 2], "facing": "Right", "passengers": "Blue x4, Green x4" }
          ],
          "vehicles": [
            { "id": "v1", "color": "Red", "seats": 4, "anchor": [1, 0], "length": 2, "direction": "Up" },
            { "id": "v2", "color": "Blue", "seats": 4, "anchor": [2, 2], "length": 2, "direction": "Right" },
            { "id": "v3", "color": "Green", "seats": 4, "anchor": [4, 3], "length": 2, "direction": "Up" }
          ],
          "stones": [ [3, 5] ]
        }
        """;

    /// <summary>
    /// The text must parse into a level, since the template is used without a check.
    /// </summary>
    private static LayoutSignature Of(string json) => LayoutSignature.Of(LevelFile.Parse(json, 1).Template!);

    [Theory]
    // Recoloured: the same layout.
    [InlineData("\"Red x4\"", "\"Yellow x4\"", "\"color\": \"Red\"", "\"color\": \"Yellow\"", 0.0, 0.0)]
    // One bus moved: some of it in common.
    [InlineData("\"anchor\": [4, 3]", "\"anchor\": [4, 0]", "", "", 0.2, 0.5)]
    // A stop and the stone moved: less in common still.
    [InlineData("[1, 5], \"facing\": \"Down\"", "[3, 5], \"facing\": \"Down\"", "\"stones\": [ [3, 5] ]", "\"stones\": [ [0, 5] ]", 0.3, 0.6)]
    public void Distance_grows_with_what_the_layouts_do_not_share(string from1, string to1, string from2, string to2, double least, double most)
    {
        var other = Board.Replace(from1, to1);
        if (from2 != "") other = other.Replace(from2, to2);
        // Replace returns the text unchanged when it finds no match, so this catches a row whose
        // edits no longer fit Board.
        Assert.NotEqual(Board, other);

        Assert.InRange(Of(Board).DistanceTo(Of(other)), least, most);
    }

    [Fact]
    public void A_mirror_image_is_the_same_layout_and_another_size_is_nothing_alike()
    {
        // Each column x becomes 4 - x: the stone goes from 3 to 1 and the stop at 0 to 4, now
        // facing Left. The blue bus covers columns 2 and 3, mirrored to 1 and 2, so anchoring it
        // at 1 lets it keep its direction.
        var mirrored = """
            {
              "grid": { "size": [5, 6] },
              "time": 60,
              "stations": [
                { "id": "s1", "exit": [3, 5], "facing": "Down", "passengers": "Red x4" },
                { "id": "s2", "exit": [4, 2], "facing": "Left", "passengers": "Blue x4, Green x4" }
              ],
              "vehicles": [
                { "id": "v1", "color": "Red", "seats": 4, "anchor": [3, 0], "length": 2, "direction": "Up" },
                { "id": "v2", "color": "Blue", "seats": 4, "anchor": [1, 2], "length": 2, "direction": "Right" },
                { "id": "v3", "color": "Green", "seats": 4, "anchor": [0, 3], "length": 2, "direction": "Up" }
              ],
              "stones": [ [1, 5] ]
            }
            """;
        // Only the column count changes and each piece keeps its cell, yet the distance must be
        // the full 1.
        var wider = Board.Replace("[5, 6]", "[6, 6]");

        Assert.Equal(0, Of(Board).DistanceTo(Of(mirrored)));
        Assert.Equal(1, Of(Board).DistanceTo(Of(wider)));
    }
}

/*
 * Checks how LevelRecipe.Parse reads a valid recipe and refuses a faulty one. Plain is the valid
 * base; each faulty row swaps one fragment of it and expects no recipe and a fault containing the
 * given message. The board and level generator tests start from Plain as well.
 */
using TramTangle.Game.Core;
using TramTangle.Game.Generation;

namespace TramTangle.Tests.Game.Generation;

public class RecipeTests
{
    /// <summary>
    /// The comment and the trailing comma are part of the test, as the parser has to accept both.
    /// Other tests replace exact fragments of this text, so a change in its spacing or values can
    /// stop their edits from matching.
    /// </summary>
    internal const string Plain = """
        {
          // five buses on a small board, no obstacles
          "name": "plain",
          "grid": [5, 6],
          "colors": [2, 3],
          "vehicles": { "count": 5, "sizes": [ { "length": 2, "seats": 4 } ] },
          "stations": 2,
          "difficulty": [0, 1],
          "time": { "factor": 1.5, "extra": 15, "min": 30 },
          "attempts": 200,
        }
        """;

    [Fact]
    public void A_recipe_is_read_with_its_ranges_and_defaults()
    {
        var loaded = LevelRecipe.Parse(Plain, "plain.json");

        Assert.Empty(loaded.Faults);
        var r = loaded.Recipe!;
        Assert.Equal((5, 6), (r.Columns, r.Rows));
        Assert.Equal(new IntRange(2, 3), r.Colors);
        // A single number reads as a range with equal ends, so 5 becomes 5 to 5.
        Assert.Equal(new IntRange(5, 5), r.Vehicles);
        Assert.Equal([new VehicleSize(2, 4)], r.Sizes);
        Assert.Equal(ItemType.Red, r.Palette[0]);
        // The list is used in turn and wraps round: index 2 takes the first entry again.
        Assert.Equal([0, 1, 0], [r.DifficultyFor(0), r.DifficultyFor(1), r.DifficultyFor(2)]);
        // The recipe has no obstacles field, so each count falls back to none, as seen here for
        // bombs.
        Assert.Equal(new IntRange(0, 0), r.Obstacles.Bombs);
    }

    [Theory]
    [InlineData("\"grid\": [5, 6]", "\"grid\": [5, 60]", "plain.json: grid must be [columns, rows], each a whole number from 3 to 12")]
    [InlineData("\"stations\": 2", "\"stations\": 2, \"bombz\": 1", "plain.json: unknown field 'bombz'")]
    [InlineData("\"difficulty\": [0, 1]", "\"difficulty\": [0, 5]", "difficulty must be a whole number from 0 to 4, or a list of them (one per level in turn); 5 is not")]
    [InlineData("\"colors\": [2, 3]", "\"colors\": [3, 2]", "colors is [3, 2]; it must be a whole number from 1 to 12, or [least, most] within them")]
    [InlineData("\"colors\": [2, 3]", "\"colors\": 2, \"palette\": [\"Red\", \"Purpel\"]", "palette entry \"Purpel\" is not a colour")]
    [InlineData("\"length\": 2, \"seats\": 4", "\"length\": 2, \"seats\": 0", "vehicles.sizes entry { \"length\": 2, \"seats\": 0 } must be")]
    [InlineData("\"factor\": 1.5", "\"factor\": 0.5", "time.factor is 0.5; it must be a number from 1 to 10")]
    [InlineData("\"stations\": 2,", "\"stations\": 2, \"obstacles\": { \"locks\": 9 },", "obstacles.locks is 9; it must be a whole number from 0 to 8")]
    [InlineData("\"vehicles\": { \"count\": 5, \"sizes\": [ { \"length\": 2, \"seats\": 4 } ] },", "", "vehicles is required")]
    [InlineData("\"name\": \"plain\",", "\"name\": \"plain\"", "the file is not valid JSON")]
    public void A_recipe_with_a_bad_field_is_refused_with_a_message_naming_it(string from, string to, string message)
    {
        // Without this, a fragment missing from Plain would leave the recipe valid, and the row
        // would fail for a misleading reason.
        Assert.Contains(from, Plain);
        var loaded = LevelRecipe.Parse(Plain.Replace(from, to), "plain.json");

        Assert.Null(loaded.Recipe);
        Assert.Contains(loaded.Faults, f => f.Contains(message));
    }
}

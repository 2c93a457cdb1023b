/*
 * Checks the rules for where a bomb may ride: on a known vehicle that stands on the board itself,
 * with no second bomb on it. Parse adds a list of bombs to one fixed board and loads it as level
 * 5.
 */
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Levels;

public class BombFaultTests
{
    // A 4 x 5 board: v1 carries v2; v3 stands alone.
    private const string Board =
        "'grid':{'size':[4,5]},'time':60," +
        "'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2, Blue x2, Green x2'}]," +
        "'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'length':2,'carries':'v2'}," +
        "{'id':'v2','color':'Blue','seats':2},{'id':'v3','color':'Green','seats':2,'anchor':[3,0],'length':2}]";

    private static LevelLoadResult Parse(string bombs) => LevelFile.Parse(LevelExamples.Json("{" + Board + ",'bombs':[" + bombs + "]}"), 5);

    /// <summary>
    /// The whole fault list is compared, so no second fault may come along. A bomb without an id is
    /// named by its place counted from one, as in "bomb #1".
    /// </summary>
    [Theory]
    [InlineData("{'id':'b1','vehicle':'v2','kind':'Timed','count':9}", "Level 5: bomb b1 rides on v2, which rides on v1: a bomb needs a vehicle of the board under it")]
    [InlineData("{'vehicle':'v9','kind':'Timed','count':9}", "Level 5: bomb #1 rides on unknown vehicle v9")]
    [InlineData("{'id':'b1','vehicle':'v3','kind':'Timed','count':9},{'id':'b2','vehicle':'v3','kind':'Completions','count':2}",
        "Level 5: bomb b2 rides on v3 with bomb b1; their numbers would cover each other")]
    public void A_bomb_that_is_not_over_a_vehicle_of_its_own_is_a_fault_naming_it(string bombs, string fault) =>
        Assert.Equal(new[] { fault }, Parse(bombs).Faults);

    [Fact]
    public void Bombs_on_vehicles_of_the_board_are_valid()
    {
        // Carrying v2 does not bar v1 from having a bomb; it is the carried vehicle that is
        // refused one.
        var result = Parse("{'id':'b1','vehicle':'v1','kind':'Timed','count':9},{'vehicle':'v3','kind':'Completions','count':2}");
        Assert.True(result.IsValid, string.Join("\n", result.Faults));
    }
}

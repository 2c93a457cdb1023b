/*
 * Checks the optional guide list of a level file: its order is kept through reading and writing,
 * and each entry must name a known vehicle once. Level builds a small level with vehicles v1 and
 * v2, and Parse reads it as level 5, the number the fault texts repeat.
 */
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Tutorials;

public class GuideLevelFileTests
{
    /// <summary>
    /// Single quotes keep the text readable, and Parse turns them into double quotes. An empty
    /// argument leaves the guide key out altogether.
    /// </summary>
    private static string Level(string guide) =>
        "{'grid':{'size':[3,3]},'time':30,'stations':[{'id':'s1','exit':[1,2],'facing':'Down','passengers':'Red x2'}]," +
        "'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0]},{'id':'v2','color':'Red','seats':2,'anchor':[0,0]}]" +
        (guide.Length > 0 ? ",'guide':" + guide : "") + "}";

    private static LevelLoadResult Parse(string guide) => LevelFile.Parse(Level(guide).Replace('\'', '"'), 5);

    [Fact]
    public void A_level_names_its_guided_vehicles_in_order_and_writes_them_back()
    {
        var level = Parse("['v2','v1']").Template!;
        Assert.Equal(["v2", "v1"], level.Guide);
        Assert.Equal(["v2", "v1"], LevelFile.Parse(LevelFile.Write(level), 5).Template!.Guide);
        Assert.Empty(Parse("").Template!.Guide);
        // An empty guide is not written back as an empty list: the key is absent.
        Assert.DoesNotContain("guide", LevelFile.Write(Parse("").Template!));
    }

    /// <summary>
    /// Steps are counted from one in the fault text, so the 3 after 'v1' is reported as step #2.
    /// </summary>
    [Theory]
    [InlineData("['v9']", "Level 5: guide names unknown vehicle v9")]
    [InlineData("['v1','v1']", "Level 5: guide names v1 a second time")]
    [InlineData("['v1',3]", "Level 5: guide step #2 is 3; it must be a vehicle id, like \"v1\"")]
    public void A_guide_naming_what_is_not_a_vehicle_once_is_a_fault(string guide, string fault)
    {
        Assert.Contains(fault, Parse(guide).Faults);
    }
}

/*
 * Checks how LevelFile.Parse answers faulty level text: with no template and a list of messages
 * that start with the level and name what is wrong. Snippets are written in single quotes with
 * short placeholders for valid parts; Expand turns them into JSON, and Faults parses that, checks
 * what must hold for a refused level and hands back the messages. The table in Cases pairs one
 * snippet with one message, while the tests after it cover lists of faults, follow-on faults,
 * broken JSON, accepted comments and the limit on the number of faults.
 */
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Levels;

public class LevelFaultTests
{
    // A 4 x 5 board: cols 0-3, rows 0-4. $G, $S and $V stand for a valid head, station and vehicle.
    private const string G = "'grid':{'size':[4,5]},'time':60";
    /// <summary>
    /// The exit (1,4) lies on the top row, so facing Down looks into the board. The two Red
    /// passengers use up the two Red seats of V: a snippet that adds passengers must add seats too,
    /// or it gains a fault about passengers who can never be seated.
    /// </summary>
    private const string S = "{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2'}";
    /// <summary>
    /// Covers (1,0) and (1,1), since length 2 runs upwards from the anchor when no direction is
    /// given. The snippets rely on this: objects meant to stand clear of it use other columns, such
    /// as 3, and those meant to collide with it use (1,0) or (1,1).
    /// </summary>
    private const string V = "{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'length':2}";

    /// <summary>
    /// The placeholders are filled in before the quotes are changed, because G, S and V are
    /// themselves written in single quotes; the other way round they would keep them and the result
    /// would not be JSON. The change takes in every single quote, so a snippet cannot hold an
    /// apostrophe inside a text.
    /// </summary>
    private static string Expand(string snippet) =>
        LevelExamples.Json(snippet.Replace("$G", G).Replace("$S", S).Replace("$V", V));

    /// <summary>
    /// Parses the snippet as level 5 and checks what a refused level must satisfy whatever its
    /// fault: not valid, no template, at least one fault, and the level's prefix on each message. A
    /// valid snippet fails in here, so tests of valid levels call LevelFile.Parse themselves.
    /// </summary>
    private static IReadOnlyList<string> Faults(string snippet)
    {
        var result = LevelFile.Parse(Expand(snippet), 5);
        Assert.False(result.IsValid);
        Assert.Null(result.Template);
        // Assert.All passes on an empty list, so the list has to be checked for entries first.
        Assert.NotEmpty(result.Faults);
        Assert.All(result.Faults, f => Assert.StartsWith("Level 5: ", f));
        return result.Faults;
    }

    /// <summary>
    /// Guards the other tests: if G, S and V together stopped being valid, the snippets built on
    /// them would carry faults of their own, and tests that expect a single fault would fail for a
    /// reason unrelated to what they check.
    /// </summary>
    [Fact]
    public void The_base_snippet_is_a_valid_level()
    {
        var result = LevelFile.Parse(Expand("{$G,'stations':[$S],'vehicles':[$V]}"), 5);
        // The faults are joined into the assertion message so that a failure shows why the level
        // was refused.
        Assert.True(result.IsValid, string.Join("\n", result.Faults));
    }

    /// <summary>
    /// The rows offer Green as the vehicle's own colour, as the colour of the vehicle it carries
    /// and as the colour of one of its pieces. Each also gives at least one Green seat for the
    /// Green passenger in the station's queue, and the Blue seats that nobody in the queue needs
    /// show that spare seats are no fault.
    /// </summary>
    [Theory]
    [InlineData("{'id':'v2','color':'Green','seats':2,'anchor':[3,0]}")]
    [InlineData("{'id':'v2','color':'Blue','seats':2,'anchor':[3,0],'carries':'v3'},{'id':'v3','color':'Green','seats':1}")]
    [InlineData("{'id':'v2','seats':2,'anchor':[3,0],'length':2,'pieces':[{'color':'Blue','seats':1},{'color':'Green','seats':1}]}")]
    public void A_path_is_valid_when_a_vehicle_offers_its_colour_in_any_of_the_three_ways(string vehicle)
    {
        // The station is S with one Green passenger added. That passenger's seat must come from
        // the vehicle of the row, because V has just its two Red ones. The path's cell (0,2) is
        // clear of both vehicles and of the exit.
        var result = LevelFile.Parse(Expand("{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2, Green'}]," +
                                            "'vehicles':[$V," + vehicle + "],'paths':[{'id':'p1','color':'Green','cells':[[0,2]]}]}"), 5);
        Assert.True(result.IsValid, string.Join("\n", result.Faults));
    }

    /// <summary>
    /// Each row is a snippet and the message it must bring, without the "Level 5: " prefix. Objects
    /// are named by id, or by their place from one when they have none; a repeated field also
    /// brings the place, as in "vehicle #1", even beside an id. Two worked rows: anchor [3,4] with
    /// length 2 covers (3,4) and (3,5), and row 5 is past the last row, 4; three runs of 999 make
    /// 2997 passengers, over the limit of 2000. Rewording a message in the loader means changing
    /// its row here.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        // Fields: required, unknown, twice, types, ranges.
        { "{'grid':{'size':[4,5]},'stations':[$S],'vehicles':[$V]}", "the level is missing 'time'" },
        { "{$G,'stations':[$S]}", "the level is missing 'vehicles'" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','colour':'Red','seats':2,'anchor':[1,0]}]}", "vehicle v1 is missing 'color'" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','colour':'Red','color':'Red','seats':2,'anchor':[1,0]}]}", "vehicle v1 has an unknown field 'colour'" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'seats':3,'anchor':[1,0]}]}", "vehicle #1 has the field 'seats' twice" },
        { "{$G,'stations':[$S],'vehicles':[{'color':'Red','seats':2,'anchor':[1,0]}]}", "vehicle #1 is missing 'id'" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Purpel','seats':2,'anchor':[1,0]}]}",
          "vehicle v1 has color 'Purpel'; it must be one of Black, Blue, Brown, Green, LightBlue, Orange, Pink, Purple, Red, Yellow, Rose, Gold, DarkGreen, DarkRed, Silver, Teal" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':8,'seats':2,'anchor':[1,0]}]}",
          "vehicle v1 has color 8; it must be one of Black, Blue, Brown, Green, LightBlue, Orange, Pink, Purple, Red, Yellow, Rose, Gold, DarkGreen, DarkRed, Silver, Teal" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'North','passengers':'Red x2'}],'vehicles':[$V]}", "station s1 has facing 'North'; it must be one of Up, Down, Left, Right" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'axis':'Diagonal'}]}", "vehicle v1 has axis 'Diagonal'; it must be one of Horizontal, Vertical, Free" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':0,'anchor':[1,0]}]}", "vehicle v1 has seats 0; it must be a whole number from 1 to 64" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':1e40,'anchor':[1,0]}]}", "vehicle v1 has seats 1e40; it must be a whole number from 1 to 64" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2.5,'anchor':[1,0]}]}", "vehicle v1 has seats 2.5; it must be a whole number from 1 to 64" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':'2','anchor':[1,0]}]}", "vehicle v1 has seats '2'; it must be a whole number from 1 to 64" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0,2]}]}", "vehicle v1 has anchor [1,0,2]; a cell is [col, row] with whole numbers from -1000 to 1000" },
        { "{'grid':{'size':[100000000000,5]},'time':60,'stations':[$S],'vehicles':[$V]}", "the grid has size [100000000000,5]; it must be [columns, rows] with whole numbers from 1 to 50" },
        { "{'grid':{'size':[0,5]},'time':60,'stations':[$S],'vehicles':[$V]}", "the grid has size [0,5]; it must be [columns, rows] with whole numbers from 1 to 50" },
        { "{'grid':{'size':[4,5],'origin':[0,0]},'time':60,'stations':[$S],'vehicles':[$V]}", "the grid has origin [0,0]; it must be [x, y, z] with numbers from -10000 to 10000" },
        { "{'grid':{'size':[4,5]},'time':-5,'stations':[$S],'vehicles':[$V]}", "the level has time -5; it must be a number from 0 to 86400" },
        { "{'grid':{'size':[4,5]},'time':0,'stations':[$S],'vehicles':[$V]}", "the level has time 0; a level needs some seconds to play" },
        { "{$G,'difficulty':7,'stations':[$S],'vehicles':[$V]}", "the level has difficulty 7; it must be a whole number from 0 to 4" },
        { "{$G,'difficulty':-1,'stations':[$S],'vehicles':[$V]}", "the level has difficulty -1; it must be a whole number from 0 to 4" },
        { "{$G,'camera':{'size':0},'stations':[$S],'vehicles':[$V]}", "the camera has size 0; it must be a number from 0.1 to 1000" },
        { "{$G,'id':6,'stations':[$S],'vehicles':[$V]}", "the level says it is level 6" },
        { "{$G,'stations':[$S],'vehicles':{}}", "the level has vehicles {...}; it must be a list" },
        { "{$G,'stations':[5],'vehicles':[$V]}", "station #1 is 5; it must be an object" },
        { "{$G,'stations':[],'vehicles':[$V]}", "the level has no stations" },
        { "{$G,'grid2':1,'stations':[$S],'vehicles':[$V]}", "the level has an unknown field 'grid2'" },

        // Passenger queues.
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x0'}],'vehicles':[$V]}", "station s1 has passengers 'Red x0': 'Red x0' has no count from 1 to 999 after its 'x'" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2, Grey'}],'vehicles':[$V]}", "station s1 has passengers 'Red x2, Grey': 'Grey' is not a colour" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red,,Red'}],'vehicles':[$V]}", "station s1 has passengers 'Red,,Red': it has an empty entry" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':[]}],'vehicles':[$V]}", "station s1 has no passengers" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x999, Blue x999, Red x999'}],'vehicles':[$V]}",
          "station s1 has passengers 'Red x999, Blue x999, Red x999': the queue would hold more than 2000 passengers" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':['Red x999','Blue x999','Red x999']}],'vehicles':[$V]}",
          "station s1 has the passenger entry 'Red x999': the queue would hold more than 2000 passengers" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':['Red',3]}],'vehicles':[$V]}", "station s1 has the passenger entry 3; it must be a colour with an optional count, like 'Red x3'" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x3'}],'vehicles':[$V]}", "the level has 3 Red passengers but only 2 Red seats; some can never be seated" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2, Blue'}],'vehicles':[$V]}", "the level has 1 Blue passengers but only 0 Blue seats; some can never be seated" },

        // Ids, cells and overlaps.
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'v1','color':'Red','seats':2,'anchor':[3,0]}]}", "vehicle v1 has the same id as vehicle v1" },
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'s1','color':'Red','seats':2,'anchor':[3,0]}]}", "vehicle s1 has the same id as station s1" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[3,4],'length':2}]}", "vehicle v1 has cell (3,5) outside the 4x5 grid" },
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':2,'anchor':[1,1],'length':2,'direction':'Right'}]}", "vehicle v1 overlaps v2 at cell (1,1)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'stones':[[1,1]]}", "vehicle v1 overlaps a stone at cell (1,1)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'obstacles':[[1,0]]}", "vehicle v1 overlaps an obstacle at cell (1,0)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'rewardedAreas':[{'id':'a1','cells':[[0,0],[1,0]]}]}", "vehicle v1 overlaps rewarded area a1 at cell (1,0)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'stones':[[3,3]],'obstacles':[[3,3]]}", "the obstacle at (3,3) overlaps a stone at cell (3,3)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'stones':[[3,3],[3,3]]}", "the stone at (3,3) is listed twice" },
        { "{$G,'stations':[$S],'vehicles':[$V],'stones':[[4,3]]}", "the stone at (4,3) is outside the 4x5 grid" },
        { "{$G,'stations':[$S],'vehicles':[$V],'paths':[{'color':'Green','cells':[[0,9]]}]}", "path #1 has cell (0,9) outside the 4x5 grid" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'cells':[[1,0],[3,3]]}]}", "vehicle v1 has cell (3,3) apart from the cells before it; a vehicle's cells must touch" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'cells':[[1,0],[1,0]]}]}", "vehicle v1 covers cell (1,0) twice" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'cells':[[1,0]]}]}", "vehicle v1 gives both cells and anchor; use one of them" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'cells':[[1,0],[1,1]],'direction':'Left'}]}", "vehicle v1 has direction Left but its second cell lies Up of its anchor" },

        // Stations at the edge, facing in.
        { "{$G,'stations':[{'id':'s1','exit':[1,2],'facing':'Down','passengers':'Red x2'}],'vehicles':[$V]}", "station s1 has its exit (1,2) inside the board; an exit must be a cell on the board edge" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Up','passengers':'Red x2'}],'vehicles':[$V]}", "station s1 at (1,4) faces Up, not into the board; it may face Down" },
        { "{$G,'stations':[{'id':'s1','exit':[0,4],'facing':'Up','passengers':'Red x2'}],'vehicles':[$V]}", "station s1 at (0,4) faces Up, not into the board; it may face Down or Right" },
        { "{$G,'stations':[{'id':'s1','exit':[1,5],'facing':'Down','passengers':'Red x2'}],'vehicles':[$V]}", "station s1 has its exit (1,5) outside the 4x5 grid" },
        { "{$G,'stations':[$S],'vehicles':[$V],'stones':[[1,4]]}", "station s1 has its exit (1,4) under a stone" },
        { "{$G,'stations':[$S,{'id':'s2','exit':[1,4],'facing':'Down','passengers':'Red'}],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}]}",
          "station s2 stands where station s1 stands (exit (1,4) facing Down)" },

        // Vehicle variants.
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','seats':5,'anchor':[1,0],'pieces':[{'color':'Red','seats':2},{'color':'Blue','seats':2}]}]}", "vehicle v1 has seats 5 but its pieces have 4 seats" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','anchor':[1,0],'pieces':[{'color':'Red'}]}]}", "vehicle v1 piece #1 is missing 'seats'" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','anchor':[1,0],'pieces':[{'color':'Red','seats':2}],'replacement':{'seats':4,'pieceSeats':[2,2]}}]}", "vehicle v1 replacement has 2 piece seat counts for 1 pieces" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'replacement':{'seats':0}}]}", "vehicle v1 replacement has seats 0; it must be a whole number from 1 to 64" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'panels':'Ajar'}]}", "vehicle v1 has panels 'Ajar'; it must be one of Open, Closed" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'carries':'v7'}]}", "vehicle v1 carries unknown vehicle v7" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'carries':'v1'}]}", "vehicle v1 carries itself" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':1,'anchor':[1,0],'carries':'v2'},{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}]}", "vehicle v2 rides on v1 and must not have cells of its own" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':1,'anchor':[1,0]},{'id':'v2','color':'Red','seats':1}]}", "vehicle v2 has no cells (give anchor or cells) and no vehicle carries it" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':1,'anchor':[1,0],'carries':'v3'},{'id':'v2','color':'Red','seats':1,'anchor':[3,0],'carries':'v3'},{'id':'v3','color':'Blue','seats':1}]}",
          "vehicle v3 is carried by both v1 and v2" },
        { "{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'carries':'v2'},{'id':'v2','color':'Red','seats':1,'carries':'v3'},{'id':'v3','color':'Blue','seats':1}]}",
          "vehicle v1 carries v2, which carries a vehicle itself" },

        // References between objects.
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2','lock':'Gold'}],'vehicles':[$V],'keys':[{'vehicle':'v9','color':'Gold'}]}", "key #1 rides on unknown vehicle v9" },
        { "{$G,'stations':[$S],'vehicles':[$V],'keys':[{'id':'k1','vehicle':'v1','color':'Blue'}]}", "key k1 is Blue but no station has a Blue lock" },
        { "{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2','lock':'Gold'}],'vehicles':[$V]}", "station s1 has a Gold lock but no key is Gold" },
        { "{$G,'stations':[$S],'vehicles':[$V],'ropes':[{'vehicle':'v1','color':'Blue'}]}", "rope #1 (Blue) on v1 has no Blue scissors left to cut it" },
        { "{$G,'stations':[$S],'vehicles':[$V],'ropes':[{'vehicle':'v2','color':'Blue'}],'scissors':[{'vehicle':'v1','color':'Blue'}]}", "rope #1 rides on unknown vehicle v2" },
        { "{$G,'stations':[$S],'vehicles':[$V],'ropes':[{'vehicle':'v1','color':'Blue'}],'scissors':[{'vehicle':'v1','color':'Blue'}]}", "scissors #1 ride on v1, the vehicle their only Blue rope ties down" },
        { "{$G,'stations':[$S],'vehicles':[$V],'ropes':[{'color':'Blue'},{'vehicle':'v9','color':'Blue'}]}", "rope #2 rides on unknown vehicle v9" },
        { "{$G,'stations':[$S],'vehicles':[$V],'scissors':[{'id':'x1','vehicle':'v1','color':'Blue'}]}", "scissors x1 (Blue) on v1 have no Blue rope to cut" },
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}],'ropes':[{'vehicle':'v2','color':'Blue'}],'scissors':[{'vehicle':'v1','color':'Blue'},{'vehicle':'v1','color':'Green'}]}", "scissors #2 (Green) on v1 have no Green rope to cut" },
        { "{$G,'stations':[$S],'vehicles':[$V],'bombs':[{'vehicle':'v1','kind':'Timed','count':0}]}", "bomb #1 has count 0; it must be a whole number from 1 to 9999" },
        { "{$G,'stations':[$S],'vehicles':[$V],'bombs':[{'vehicle':'v1','kind':'Fuse','count':3}]}", "bomb #1 has kind 'Fuse'; it must be one of Timed, Completions" },
        { "{$G,'stations':[$S],'vehicles':[$V],'bombs':[{'vehicle':'v4','kind':'Completions','count':3}]}", "bomb #1 rides on unknown vehicle v4" },
        { "{$G,'stations':[$S],'vehicles':[$V],'joined':[['v1','v7']]}", "joined pair #1 names unknown vehicle v7" },
        { "{$G,'stations':[$S],'vehicles':[$V],'joined':[['v1','v1']]}", "joined pair #1 joins v1 to itself" },
        { "{$G,'stations':[$S],'vehicles':[$V],'joined':[['v1']]}", "joined pair #1 is [\"v1\"]; it must be two vehicle ids, like [\"v1\", \"v2\"]" },
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}],'joined':[['v1','v2'],['v2','v1']]}", "joined pair #2 joins v2 and v1 a second time" },
        { "{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]},{'id':'v3','color':'Red','seats':1,'anchor':[2,2]}],'joined':[['v1','v2'],['v1','v2','v3']]}",
          "joined pair #2 links 3 vehicles (v1, v2, v3); a link joins at most 2: give them as pairs, like [\"v1\", \"v2\"], [\"v2\", \"v3\"]" },
        { "{$G,'stations':[$S],'vehicles':[$V],'joined':[['a','b','c','d','e','f','g','h']]}",
          "joined pair #1 links 8 vehicles (a, b, c, d, e, f, ...); a link joins at most 2: give them as pairs, like [\"a\", \"b\"], [\"b\", \"c\"], [\"c\", \"d\"], [\"d\", \"e\"], [\"e\", \"f\"]" },
        { "{$G,'stations':[$S],'vehicles':[$V],'paths':[{'color':'Green','cells':[]}]}", "path #1 has an empty list of cells" },
        { "{$G,'stations':[$S],'vehicles':[$V],'paths':[{'id':'p1','color':'Green','cells':[[0,2]]}]}", "path p1 is Green but no vehicle offers Green (as its colour, its carried vehicle's or a piece's)" },
        { "{$G,'stations':[$S],'vehicles':[$V],'rewardedAreas':[{'id':'a1'}]}", "rewarded area a1 is missing 'cells'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_faulty_level_reports_the_fault_naming_its_object(string snippet, string expected)
    {
        // The list is searched for an equal message, not for part of one, so wording and numbers
        // must match exactly. Other faults in the list are not looked at, so a passing row does
        // not prove that its fault is the only one.
        Assert.Contains("Level 5: " + expected, Faults(snippet));
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        // One text with four faults: a difficulty above 4, an exit on row 2 of rows 0 to 4, a
        // vehicle with no seats, and a key on a vehicle that does not exist.
        var faults = Faults("{$G,'difficulty':9,'stations':[{'id':'s1','exit':[1,2],'facing':'Down','passengers':'Red x2'}]," +
                            "'vehicles':[$V,{'id':'v2','color':'Red','seats':0,'anchor':[1,1]}],'keys':[{'vehicle':'v9','color':'Red'}]}");
        // The whole list is compared, in order. The bad field values come first, although s1
        // stands before v2 in the text; the position of the exit and the key's reference follow.
        // The list must also stay free of follow-on faults: v2 is anchored at (1,1), which V
        // covers, and no station has a Red lock for the key, yet neither is listed.
        Assert.Equal(
        [
            "Level 5: the level has difficulty 9; it must be a whole number from 0 to 4",
            "Level 5: vehicle v2 has seats 0; it must be a whole number from 1 to 64",
            "Level 5: station s1 has its exit (1,2) inside the board; an exit must be a cell on the board edge",
            "Level 5: key #1 rides on unknown vehicle v9",
        ], faults);
    }

    /// <summary>
    /// Each row has one object with a bad or missing field, and without that object the rest of the
    /// level would look wrong too. In the first, dropping v1 leaves two Red passengers with no Red
    /// seat; in the second, dropping the key leaves the Gold lock of s1 with nothing to open it.
    /// The cause must be reported and these consequences held back.
    /// </summary>
    [Theory]
    // A vehicle left out for its direction must not make its Red seats look missing.
    [InlineData("{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'length':2,'direction':'Sideways'}]}", "vehicle v1 has direction 'Sideways'")]
    // A key left out must not leave its lock without a key, nor scissors their rope.
    [InlineData("{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2','lock':'Gold'}],'vehicles':[$V],'keys':[{'vehicle':'v1','color':'Gould'}]}", "key #1 has color 'Gould'")]
    [InlineData("{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}],'ropes':[{'vehicle':'v2','color':'Blue'}],'scissors':[{'vehicle':'v1'}]}", "scissors #1 is missing 'color'")]
    [InlineData("{$G,'stations':[$S],'vehicles':[$V,{'id':'v2','color':'Red','seats':1,'anchor':[3,0]}],'ropes':[{'vehicle':'v2','color':'Bleu'}],'scissors':[{'vehicle':'v1','color':'Blue'}]}", "rope #1 has color 'Bleu'")]
    public void A_fault_does_not_bring_false_faults_about_what_it_left_out(string snippet, string only)
    {
        // Assert.Single carries the point of the test, as a follow-on fault would make the list
        // longer. Only the start is compared, because a message about a bad colour goes on to list
        // the allowed ones.
        Assert.StartsWith("Level 5: " + only, Assert.Single(Faults(snippet)));
    }

    [Fact]
    public void An_object_left_out_for_a_fault_is_not_reported_again_as_unknown()
    {
        // v2 has a bad colour; the key and the pair that name it must not add "unknown vehicle v2".
        var faults = Faults("{$G,'stations':[{'id':'s1','exit':[1,4],'facing':'Down','passengers':'Red x2','lock':'Gold'}]," +
                            "'vehicles':[$V,{'id':'v2','color':'Nope','seats':1,'anchor':[3,0]}],'keys':[{'vehicle':'v2','color':'Gold'}],'joined':[['v1','v2']]}");
        // Has to hold before faults[0] is read as the whole answer. The only key for the Gold lock
        // of s1 rides on the refused v2, so this also demands that the lock is not reported as
        // having no key.
        Assert.Single(faults);
        Assert.StartsWith("Level 5: vehicle v2 has color 'Nope'", faults[0]);
    }

    /// <summary>
    /// The rows fall into three groups: text refused as JSON, such as an empty file, two objects in
    /// a row or very deep nesting; valid JSON whose root is not an object; and objects that lack
    /// fields or have them in the wrong shape. The expected text does not pass through Expand and
    /// is written as the message shows it, with text values in single quotes, so the JSON text
    /// "level" appears as 'level'.
    /// </summary>
    [Theory]
    [InlineData("", "Level 5: the file is not valid JSON: ")]
    [InlineData("{", "Level 5: the file is not valid JSON: ")]
    [InlineData("{'grid': }", "Level 5: the file is not valid JSON: ")]
    [InlineData("{} {}", "Level 5: the file is not valid JSON: ")]
    [InlineData("[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]", "Level 5: the file is not valid JSON: ")]
    [InlineData("null", "Level 5: the file must hold one JSON object, not null")]
    [InlineData("42", "Level 5: the file must hold one JSON object, not 42")]
    [InlineData("'level'", "Level 5: the file must hold one JSON object, not 'level'")]
    [InlineData("[$S]", "Level 5: the file must hold one JSON object, not [{")]
    [InlineData("{}", "Level 5: the level is missing 'grid'")]
    [InlineData("{'grid':5,'time':1,'stations':[],'vehicles':[]}", "Level 5: the level has grid 5; it must be an object")]
    [InlineData("{'grid':{'size':'big'},'time':[],'stations':'x','vehicles':null}", "Level 5: the level has stations 'x'; it must be a list")]
    [InlineData("{$G,'stations':[{'id':{},'exit':{},'facing':[],'passengers':{},'lock':[],'ice':'x','barrier':1,'queuePoints':null}],'vehicles':[{'id':[],'cells':'x','pieces':{},'replacement':[]}]}", "Level 5: station #1 has id {...}; it must be a non-empty text")]
    [InlineData("{$G,'stations':[$S],'vehicles':[{'id':'v1','color':'Red','seats':2,'anchor':[1,0],'pieces':[1,null],'replacement':{'seats':2,'pieceSeats':'x'}}]}", "Level 5: vehicle v1 has piece #1 1; it must be an object")]
    [InlineData("{$G,'stations':[$S],'vehicles':[$V],'stones':[[1e300,1]],'obstacles':{},'joined':{},'paths':[{'cells':[[]]}],'rewardedAreas':[[]]}", "Level 5: the level has an entry of stones [1e300,1]; a cell is [col, row] with whole numbers from -1000 to 1000")]
    public void Broken_files_and_wrong_shapes_give_faults_not_exceptions(string text, string expectedStart)
    {
        var result = LevelFile.Parse(Expand(text), 5);
        Assert.False(result.IsValid);
        // One text may bring several faults: "{}" lacks the time, stations and vehicles as well as
        // the grid. It is enough that one message starts as expected; what follows the start, such
        // as the detail after "not valid JSON: ", is left open.
        Assert.Contains(result.Faults, f => f.StartsWith(expectedStart, StringComparison.Ordinal));
        // A wrong shape must be met by a message that says what is wrong with it, so none may hold
        // this general wording.
        Assert.DoesNotContain(result.Faults, f => f.Contains("could not be read ("));
    }

    [Fact]
    public void Invalid_json_names_its_line_and_column_from_one()
    {
        var fault = Assert.Single(LevelFile.Parse("{\n  \"grid\": {\n    \"size\" [4, 5]\n  }\n}", 12).Faults);
        Assert.StartsWith("Level 12: the file is not valid JSON: ", fault);
        Assert.EndsWith("(line 3, column 12)", fault);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed()
    {
        // The line break ends the // comment; without it the stations and vehicles would be part
        // of the comment and the object would never close. Trailing commas stand in three places:
        // after the station, after the vehicle and after the last field of the level.
        var json = Expand("{ /* board */ $G, // one station\n 'stations':[$S,], 'vehicles':[$V,], }");
        Assert.True(LevelFile.Parse(json, 5).IsValid);
    }

    [Fact]
    public void A_file_with_very_many_faults_lists_a_bounded_number_of_them()
    {
        // All 150 stations have their exit at (1,2), inside the board, so each has at least one
        // fault to report, and their ids differ so that each is an object of its own. The test
        // needs more faults than FaultList.Limit: if that limit is raised, more stations may be
        // needed here. The doubled braces give single ones in the interpolated string.
        var stations = string.Join(",", Enumerable.Range(0, 150).Select(i => $"{{'id':'s{i}','exit':[1,2],'facing':'Up','passengers':'Red'}}"));
        var faults = LevelFile.Parse(Expand("{$G,'stations':[" + stations + "],'vehicles':[$V]}"), 5).Faults;
        // The list holds as many faults as the limit allows, plus one closing line that counts the
        // rest. The count is matched as any run of digits, so the test does not depend on how many
        // faults a single station brings.
        Assert.Equal(FaultList.Limit + 1, faults.Count);
        Assert.Matches(@"^Level 5: \d+ more faults not shown$", faults[^1]);
    }
}

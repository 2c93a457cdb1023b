/*
 * Checks how a play order is planned from a set of levels and a hand-made list of ids, and which
 * places in it are reported as breaches. Most tests give the planner a few made-up levels and read
 * the order, the breaches, the recurring cycle or the settings text from the plan. The last two
 * check the mechanics themselves, on shipped boards and on bare lists of cells.
 */
using TramTangle.Game.Levels;
using TramTangle.Game.Simulation;
using TramTangle.Game.Solving;

namespace TramTangle.Tests.Game.Solving;

public class LevelOrderTests
{
    /// <summary>
    /// Time is fixed at 60 because only the settings test looks at it, and that test builds its
    /// levels directly.
    /// </summary>
    private static OrderLevel L(int id, int rating = 0, params string[] mechanics) => new(id, 60, rating, mechanics);

    [Fact]
    public void The_hand_made_run_keeps_its_places_and_the_rest_follow_by_id()
    {
        // Both lists are reversed, so the result shows that the hand-made part keeps its given
        // order while the rest is sorted by id.
        var handMade = Enumerable.Range(1, LevelOrder.HandMadeCount).Reverse().ToList();
        var levels = Enumerable.Range(1, 45).Reverse().Select(id => L(id)).ToList();

        // 44 and 42 lie beyond the hand-made count, so they are ignored there and fall back into
        // id order.
        var plan = LevelOrder.Plan(levels, [.. handMade, 44, 42]);

        Assert.Equal([.. handMade, 41, 42, 43, 44, 45], plan.Unique);
        Assert.Empty(plan.Breaches);
    }

    [Fact]
    public void A_hand_made_level_no_longer_shipped_leaves_its_place_to_the_next()
    {
        // Id 2 is listed but has no level, so 1 moves up to second place.
        var plan = LevelOrder.Plan([L(1), L(3), L(41)], [3, 2, 1]);
        Assert.Equal([3, 1, 41], plan.Unique);
    }

    [Fact]
    public void A_place_that_brings_in_two_mechanics_is_a_breach_and_one_at_a_time_is_not()
    {
        // Only mechanics not seen earlier count. Level 42 uses ice and ropes, but ice came with
        // 41, so it brings in one; 43 brings in two and is the breach at place 3.
        var plan = LevelOrder.Plan(
            [L(41, 0, LevelMechanics.Ice), L(42, 0, LevelMechanics.Ice, LevelMechanics.Ropes), L(43, 0, LevelMechanics.Joined, LevelMechanics.Paths)],
            []);

        Assert.Equal([[LevelMechanics.Ice], [LevelMechanics.Ropes], [LevelMechanics.Joined, LevelMechanics.Paths]], plan.Introduces);
        var breach = Assert.Single(plan.Breaches);
        Assert.Equal((3, 43, false), (breach.Place, breach.Id, breach.Kept));
        Assert.Equal("level 43 (number 3) brings in 2 mechanics at once: joined buses, coloured paths", breach.Text);
    }

    [Theory]
    // ratings in play order -> places (1-based) that break the rest rule
    [InlineData(new[] { 0, 1, 2, 3, 1, 2, 3, 2 }, new int[0])]
    [InlineData(new[] { 2, 3, 3, 1 }, new[] { 3 })]        // two very hard levels in a row
    [InlineData(new[] { 3, 4, 2 }, new[] { 2 })]           // a harder one right after a very hard one
    [InlineData(new[] { 4, 2, 4, 1 }, new[] { 3 })]        // after an impossible one, two easier ones
    [InlineData(new[] { 4, 3, 2, 4, 1, 0 }, new int[0])]
    [InlineData(new[] { 1, 2, 2, 2, 2 }, new int[0])]      // only ratings 3 and 4 need a rest
    public void Hard_levels_are_followed_by_easier_ones(int[] ratings, int[] breachPlaces)
    {
        // With no hand-made ids, rising ids from 41 keep the ratings in the order given. In 4, 2,
        // 4, 1 the second 4 stands within two places of the first, so place 3 breaks the rule.
        var plan = LevelOrder.Plan(ratings.Select((r, i) => L(41 + i, r)).ToList(), []);
        Assert.Equal(breachPlaces, plan.Breaches.Select(b => b.Place));
    }

    [Fact]
    public void Breaches_in_the_hand_made_run_are_kept_and_the_rest_are_new()
    {
        // Places 2 and 5 both put a 3 right after a 3. Place 2 holds a hand-made level, so its
        // breach is marked kept and left out of the new ones.
        var plan = LevelOrder.Plan([L(1, 3), L(2, 3), L(41, 1), L(42, 3), L(43, 3)], [1, 2]);
        Assert.Equal([(2, true), (5, false)], plan.Breaches.Select(b => (b.Place, b.Kept)));
        Assert.Equal(43, Assert.Single(plan.NewBreaches).Id);
    }

    [Fact]
    public void The_recurring_cycle_leaves_out_the_first_four_the_tutorial_levels_and_the_impossible_ones()
    {
        // Level 6 is left out as the first with ice, while 7 uses ice again and stays. Level 301
        // is reported but remains in the cycle.
        var plan = LevelOrder.Plan(
            [L(1), L(2), L(3), L(4), L(5), L(6, 1, LevelMechanics.Ice), L(7, 1, LevelMechanics.Ice), L(8, 4), L(9, 2), L(301)],
            []);
        Assert.Equal([5, 7, 9, 301], plan.Recurring);
        Assert.Equal("level 301 (number 10) has an id above 300, which the level sequencing drops", Assert.Single(plan.Breaches).Text);
    }

    [Fact]
    public void The_settings_give_each_level_its_whole_seconds_and_its_tag_by_id()
    {
        // 45.9 seconds become 45, cut rather than rounded. The options keep the play order 2, 1,
        // while the settings are sorted by id.
        var plan = LevelOrder.Plan([new OrderLevel(2, 45.9, 3, []), new OrderLevel(1, 60, 0, [])], [2, 1]);
        Assert.Equal("""{"uniqueLevels":[2,1],"recurringLevels":[]}""", plan.LevelOptionsJson());
        Assert.Equal("{\n \"levelSettings\": [\n  {\n   \"Id\": 1,\n   \"Time\": 60,\n   \"LvDif\": 0\n  },\n  {\n   \"Id\": 2,\n   \"Time\": 45,\n   \"LvDif\": 3\n  }\n ]\n}\n",
            plan.LevelSettingsJson());
    }

    [Theory]
    [InlineData(1, new string[0])]
    [InlineData(13, new[] { LevelMechanics.Locks })]
    [InlineData(16, new[] { LevelMechanics.Locks, LevelMechanics.Barriers, LevelMechanics.BusPieces })]
    [InlineData(22, new[] { LevelMechanics.Ice, LevelMechanics.Panels, LevelMechanics.Carried, LevelMechanics.Ropes })]
    [InlineData(27, new[] { LevelMechanics.Ice, LevelMechanics.Barriers, LevelMechanics.TimedBombs, LevelMechanics.CompletionBombs })]
    [InlineData(28, new[] { LevelMechanics.Joined })] // its obstacle is board shape, not a mechanic
    [InlineData(40, new[] { LevelMechanics.Replacements })]
    public void A_board_names_the_mechanics_it_uses(int id, string[] expected)
    {
        // The comparison is ordered, so the mechanics must also come in the expected sequence.
        var level = LevelFile.LoadFromContent(ShippedLevels.ContentRoot, id).Template!;
        Assert.Equal(expected, LevelMechanics.Of(level));
    }

    [Theory]
    [InlineData("[[0,0],[0,1],[0,2]]", false)]
    [InlineData("[[0,0],[1,0]]", false)]
    [InlineData("[[0,0],[0,1],[1,1]]", true)]
    public void A_bus_is_bent_when_its_cells_leave_one_line(string cells, bool bent)
    {
        // Only the cells differ between the cases. (0,0), (0,1), (1,1) turns a corner, so neither
        // coordinate is shared by all three.
        var list = System.Text.Json.JsonSerializer.Deserialize<int[][]>(cells)!.Select(c => new Cell(c[0], c[1])).ToList();
        var vehicle = new VehicleTemplate { Id = "v1", Color = TramTangle.Game.Core.ItemType.Red, Cells = list, Seats = 3 };
        Assert.Equal(bent, LevelMechanics.IsBent(vehicle));
    }
}

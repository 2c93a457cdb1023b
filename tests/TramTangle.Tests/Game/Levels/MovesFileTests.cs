/*
 * Checks the reading, writing and validation of planned moves, which are timed drags or taps on a
 * level's vehicles. Parsing without a level checks only the form of the file; passing a level also
 * checks that each move names a usable vehicle and a reachable cell. The fault tests compare
 * message text, so rewording a message means changing the rows here. The large example level
 * supplies the vehicles, and its id 7 appears in the expected messages.
 */
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Game.Levels;

public class MovesFileTests
{
    /// <summary>
    /// Parses afresh on each access, so tests never share a template instance.
    /// </summary>
    private static LevelTemplate Large => LevelFile.Parse(LevelExamples.Large, 7).Template!;

    [Fact]
    public void The_documented_moves_read_in_order_and_fit_the_large_level()
    {
        var result = MovesFile.Parse(LevelExamples.Moves, "solution.json", Large);
        Assert.True(result.IsValid, string.Join("\n", result.Faults));
        // A tap has no destination, so its cell stays at the default. The Tap flag, not the cell,
        // tells a tap from a drag.
        Assert.Equal([new PlannedMove(0.5f, "v1", new Cell(0, 4)), new PlannedMove(1.2f, "v3", default) { Tap = true },
            new PlannedMove(2f, "v4", new Cell(2, 2))], result.Moves!);
    }

    [Fact]
    public void Written_moves_read_back_the_same()
    {
        // Awkward values on purpose: quotes inside an id, a cell outside any grid, two moves at
        // the same time, and a tap. They parse because no level is given, and because time order
        // forbids only going back, not standing still.
        PlannedMove[] moves = [new(0, "v1", new Cell(0, 3)), new(1.25f, "v \"7\"", new Cell(-1, 12)), new(1.25f, "v2", new Cell(4, 0)),
            new(2, "v3", default) { Tap = true }];
        var text = MovesFile.Write(moves);
        Assert.Equal(moves, MovesFile.Parse(text).Moves!);
        // A tap is written without 'to', which the reader would refuse as an unknown field, and a
        // whole number of seconds has no decimals.
        Assert.Contains("{\"at\": 2, \"tap\": \"v3\"}", text);
        Assert.Equal("[\n]\n", MovesFile.Write([]));
        Assert.Empty(MovesFile.Parse("[]").Moves!);
    }

    /// <summary>
    /// Moves are counted from 1 in messages. The rows cover the shape of the file, missing fields,
    /// values out of range (1e999 is too large for a float), wrong types, unknown fields and time
    /// order. With 'tap' present, 'to' and 'vehicle' count as unknown.
    /// </summary>
    [Theory]
    [InlineData("", "m.json: the file is not valid JSON: ")]
    [InlineData("{'at':1}", "m.json: the file must hold a list of moves, not {...}")]
    [InlineData("[1]", "m.json: move 1 is 1; it must be an object like {\"at\": 1.5, \"vehicle\": \"v1\", \"to\": [2, 3]}")]
    [InlineData("[{'vehicle':'v1','to':[0,1]}]", "m.json: move 1 is missing 'at'")]
    [InlineData("[{'at':1,'to':[0,1]}]", "m.json: move 1 is missing 'vehicle'")]
    [InlineData("[{'at':1,'vehicle':'v1'}]", "m.json: move 1 is missing 'to'")]
    [InlineData("[{'at':-1,'vehicle':'v1','to':[0,1]}]", "m.json: move 1 has at -1; it must be a number from 0 to 86400")]
    [InlineData("[{'at':1e999,'vehicle':'v1','to':[0,1]}]", "m.json: move 1 has at 1e999; it must be a number from 0 to 86400")]
    [InlineData("[{'at':'1','vehicle':'v1','to':[0,1]}]", "m.json: move 1 has at '1'; it must be a number from 0 to 86400")]
    [InlineData("[{'at':1,'vehicle':'','to':[0,1]}]", "m.json: move 1 has vehicle ''; it must be a non-empty text")]
    [InlineData("[{'at':1,'vehicle':'v1','to':{'col':0}}]", "m.json: move 1 has to {...}; a cell is [col, row] with whole numbers from -1000 to 1000")]
    [InlineData("[{'at':1,'vehicle':'v1','to':[0.5,1]}]", "m.json: move 1 has to [0.5,1]; a cell is [col, row] with whole numbers from -1000 to 1000")]
    [InlineData("[{'at':1,'vehicle':'v1','to':[0,1],'from':[0,0]}]", "m.json: move 1 has an unknown field 'from'")]
    [InlineData("[{'at':2,'vehicle':'v1','to':[0,1]},{'at':1.5,'vehicle':'v1','to':[0,2]}]", "m.json: move 2 at 1.5 s comes before move 1 at 2 s; moves must be in time order")]
    [InlineData("[{'at':1,'tap':''}]", "m.json: move 1 has tap ''; it must be a non-empty text")]
    [InlineData("[{'tap':'v1'}]", "m.json: move 1 is missing 'at'")]
    [InlineData("[{'at':1,'tap':'v1','to':[0,1]}]", "m.json: move 1 has an unknown field 'to'")]
    [InlineData("[{'at':1,'tap':'v1','vehicle':'v1'}]", "m.json: move 1 has an unknown field 'vehicle'")]
    public void A_faulty_moves_file_reports_the_move_and_the_fault(string json, string expected)
    {
        var result = MovesFile.Parse(LevelExamples.Json(json), "m.json");
        Assert.False(result.IsValid);
        Assert.Null(result.Moves);
        // Only the start of a fault is compared, because the JSON error ends in further detail,
        // and other faults may stand beside the expected one.
        Assert.Contains(result.Faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }

    /// <summary>
    /// The target is the anchor cell, but the whole body must fit: v1 is two cells tall, so row 7
    /// puts its other cell on row 8, past the last row of 8. Likewise v4 at column 5 reaches column
    /// 6 of a grid that ends at 5. An axis lock is reported even when the target lies inside the
    /// grid.
    /// </summary>
    [Theory]
    [InlineData("[{'at':1,'vehicle':'v10','to':[0,1]}]", "m.json: move 1 names vehicle v10, which level 7 does not have")]
    [InlineData("[{'at':1,'vehicle':'v6','to':[0,1]}]", "m.json: move 1 drags vehicle v6, which rides on v5 and cannot be dragged")]
    [InlineData("[{'at':1,'vehicle':'v1','to':[0,7]}]", "m.json: move 1 puts vehicle v1 on cell (0,8), outside the 6x8 grid")]
    [InlineData("[{'at':1,'vehicle':'v4','to':[5,3]}]", "m.json: move 1 puts vehicle v4 on cell (6,3), outside the 6x8 grid")]
    [InlineData("[{'at':1,'vehicle':'v1','to':[1,3]}]", "m.json: move 1 sends vehicle v1 to column 1, but it moves only vertically along column 0")]
    [InlineData("[{'at':1,'vehicle':'v2','to':[2,1]}]", "m.json: move 1 sends vehicle v2 to row 1, but it moves only horizontally along row 0")]
    [InlineData("[{'at':1,'tap':'v10'}]", "m.json: move 1 names vehicle v10, which level 7 does not have")]
    [InlineData("[{'at':1,'tap':'v6'}]", "m.json: move 1 taps vehicle v6, which rides on v5 and cannot be pressed")]
    public void Moves_that_cannot_apply_to_the_level_are_faults(string json, string expected)
    {
        var result = MovesFile.Parse(LevelExamples.Json(json), "m.json", Large);
        // The whole list is compared, so one bad move must give exactly one fault.
        Assert.Equal([expected], result.Faults);
        // Parsing without a level and validating afterwards must report the same as parsing with
        // the level, so callers may do either.
        Assert.Equal([expected], MovesFile.Validate(MovesFile.Parse(LevelExamples.Json(json), "m.json").Moves!, Large, "m.json"));
    }

    [Fact]
    public void Free_and_joined_vehicles_may_go_anywhere_on_the_board()
    {
        // v8 loads with a free axis, so it is given a lock here; otherwise the test could not tell
        // the exemption for joined vehicles from plain free movement. The copy leaves the Joined
        // list untouched, which keeps v8 tied to v9.
        var level = Large with
        {
            Vehicles = [.. Large.Vehicles.Select(v => v.Id == "v8" ? v with { Axis = AxisLock.Horizontal } : v)],
        };
        // v8 is horizontal now but joined to v9, so its group moves it freely; v7 is free.
        var moves = MovesFile.Parse(LevelExamples.Json("[{'at':0,'vehicle':'v8','to':[0,7]},{'at':0,'vehicle':'v7','to':[5,0]}]"), "m", level);
        Assert.True(moves.IsValid, string.Join("\n", moves.Faults));
    }

    [Fact]
    public void Moves_files_load_from_disk_and_a_missing_one_is_a_fault()
    {
        var dir = Directory.CreateTempSubdirectory("moves-").FullName;
        try
        {
            var path = Path.Combine(dir, "Level 7.json");
            File.WriteAllText(path, LevelExamples.Moves);
            Assert.Equal(3, MovesFile.Load(path, Large).Moves!.Count);
            var missing = MovesFile.Load(Path.Combine(dir, "none.json"));
            // The prefix is the bare file name, while the message itself carries the full path.
            Assert.Equal([$"none.json: there is no moves file at '{Path.Combine(dir, "none.json")}'"], missing.Faults);
            // Only the path is built here; the solution file need not exist. Solutions share the
            // level's file name but live in their own subfolder, so the two cannot overwrite each
            // other.
            Assert.Equal(Path.Combine(dir, "Levels", "Solutions", "Level 7.json"), LevelAddresses.SolutionFilePath(dir, 7));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}

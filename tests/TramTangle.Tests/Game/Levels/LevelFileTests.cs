/*
 * Checks that level JSON becomes the expected level template, survives being written and read
 * again, and is found on disk by its id. Valid parses text and insists on no faults, so the tests
 * that use it can go straight to the template. The round trip relies on AssertSame, which compares
 * two templates in pieces with the help of the Flat overloads and the shared empty arrays. The
 * remaining tests cover passenger lists, colour numbering, bounded reads and level addresses.
 * Tests that touch the disk each work in a temporary folder of their own and delete it at the end.
 */
using System.Numerics;
using TramTangle.Game.Levels;

using TramTangle.Game.Core;

namespace TramTangle.Tests.Game.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Faults are joined into the assertion message, so a broken example shows its reasons and not
    /// just a false flag. The template is only dereferenced once the result is known to be valid.
    /// The id comes from the caller, not from the JSON text.
    /// </summary>
    private static LevelTemplate Valid(string json, int id = 7)
    {
        var result = LevelFile.Parse(json, id);
        Assert.True(result.IsValid, string.Join("\n", result.Faults));
        Assert.Empty(result.Faults);
        return result.Template!;
    }

    [Fact]
    public void The_small_documented_level_loads_with_its_defaults()
    {
        var level = Valid(LevelExamples.Small, 3);
        Assert.Equal((3, 3, 4), (level.Id, level.Width, level.Height));
        // With one unit per cell, the centre of cell (0,0) lies at -(size - 1) / 2 on each axis: 3
        // columns give x = -1 and 4 rows give z = -1.5. The corner is half a cell further out, at
        // (-1.5, -2).
        Assert.Equal(new Vector3(-1, 0, -1.5f), level.GridOrigin);   // centred on the world origin
        Assert.Equal(new Vector3(-1.5f, 0, -2), level.GridCorner);
        Assert.Equal((7.5f, -4f, 60f, 0, 10), (level.CameraSize, level.CameraDepth, level.Time, level.Difficulty, level.Prize));
        var station = Assert.Single(level.Stations);
        Assert.Equal((new Cell(1, 0), BoardDirection.Up, 3), (station.Exit, station.Facing, station.QueuePoints));
        // Passengers stand one step outside the grid, on the side opposite to the facing: an exit
        // at (1,0) facing Up puts them at (1,-1). Standing cells are therefore not valid grid
        // indexes.
        Assert.Equal(new Cell(1, -1), station.StandingCell);
        Assert.Equal(Enumerable.Repeat(ItemType.Red, 4), station.Passengers);
        Assert.False(station.IsLocked || station.LimitedMode || station.Ice > 0);
        var v1 = Assert.Single(level.Vehicles);
        Assert.Equal([new Cell(0, 2), new Cell(0, 3)], v1.Cells);
        Assert.Equal((ItemType.Red, 4, AxisLock.Free), (v1.Color, v1.Seats, v1.Axis));
        // Rows run along +z, so row 3 is three units from the origin cell while x stays the same.
        Assert.Equal(level.GridOrigin + new Vector3(0, 0, 3), level.CellCentre(new Cell(0, 3)));
    }

    [Fact]
    public void The_large_documented_level_reads_every_kind_of_object()
    {
        var level = Valid(LevelExamples.Large, 7);
        // The same centring for even sizes falls between cells: (6 - 1) / 2 = 2.5 and (8 - 1) / 2
        // = 3.5.
        Assert.Equal((6, 8, new Vector3(-2.5f, 0, -3.5f)), (level.Width, level.Height, level.GridOrigin));
        Assert.Equal((8f, -4f, 150f, 2, 25), (level.CameraSize, level.CameraDepth, level.Time, level.Difficulty, level.Prize));

        var s = level.Stations.ToDictionary(x => x.Id);
        Assert.Equal([ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Red, ItemType.Blue, ItemType.Blue], s["s1"].Passengers);
        Assert.Equal((4, ItemType.Orange), (s["s2"].QueuePoints, s["s2"].Lock!.Value));
        // Six passengers against four queue points: the template keeps the whole list and does not
        // cut it to the points.
        Assert.Equal(6, s["s2"].Passengers.Count);
        Assert.Equal((1, true, true), (s["s3"].Ice, s["s3"].LimitedMode, s["s3"].BarrierOpen));
        // Facing Left mirrors the rule on the right edge: column 6 is one past the last column, 5.
        Assert.Equal((BoardDirection.Left, new Cell(6, 4)), (s["s3"].Facing, s["s3"].StandingCell));

        var v = level.Vehicles.ToDictionary(x => x.Id);
        Assert.Equal(AxisLock.Vertical, v["v1"].Axis);                               // default: along the body
        Assert.Equal([new Cell(2, 0), new Cell(3, 0)], v["v2"].Cells);
        Assert.Equal((AxisLock.Horizontal, 2), (v["v2"].Axis, v["v2"].Ice));
        Assert.Equal((true, false, BoardDirection.Up), (v["v3"].LimitedMode, v["v3"].PanelsOpen, v["v3"].Direction));
        var v4 = v["v4"];
        Assert.True(v4.IsBusPieceMode);
        Assert.Equal([new BusPieceTemplate(ItemType.Red, 2), new BusPieceTemplate(ItemType.Yellow, 2)], v4.Pieces);
        // For a vehicle made of pieces, Seats is the sum over the pieces, 2 + 2 = 4, and Color
        // matches the first piece. SeatsOf splits that total by colour and answers 0 for a colour
        // without a piece.
        Assert.Equal((ItemType.Red, 4, AxisLock.Free), (v4.Color, v4.Seats, v4.Axis));
        Assert.Equal((2, 2, 0), (v4.SeatsOf(ItemType.Red), v4.SeatsOf(ItemType.Yellow), v4.SeatsOf(ItemType.Blue)));
        Assert.Equal((6, 3), (v4.Replacement!.Seats, v4.Replacement.Length));
        Assert.Equal([3, 3], v4.Replacement.PieceSeats);
        // The carrying link is visible from both ends. A carried vehicle has no anchor of its own,
        // so code that places vehicles must handle a null Anchor.
        Assert.Equal(("v6", (string?)null), (v["v5"].Carries, v["v5"].CarriedBy));
        Assert.Equal(("v5", true, (Cell?)null), (v["v6"].CarriedBy, v["v6"].IsCarried, v["v6"].Anchor));
        Assert.Equal((6, 2), (v["v7"].Replacement!.Seats, v["v7"].Replacement!.Length));
        Assert.Equal(AxisLock.Free, v["v8"].Axis);

        // These records hold plain values, so whole lists can be compared directly. Paths and
        // rewarded areas hold cell lists, which record equality would not compare by content, so
        // they are taken apart below.
        Assert.Equal([new KeyTemplate(null, "v1", ItemType.Orange)], level.Keys);
        Assert.Equal([new RopeTemplate("r1", "v2", ItemType.Purple)], level.Ropes);
        Assert.Equal([new ScissorsTemplate(null, "v3", ItemType.Purple)], level.Scissors);
        Assert.Equal([new BombTemplate(null, "v5", BombKind.Timed, 40), new BombTemplate(null, "v7", BombKind.Completions, 5)], level.Bombs);
        Assert.Equal([new Cell(5, 7)], level.Stones);
        Assert.Equal([new Cell(2, 5)], level.Obstacles);
        Assert.Equal([new JoinedPairTemplate("v8", "v9")], level.Joined);
        var path = Assert.Single(level.Paths);
        Assert.Equal((ItemType.Green, 3), (path.Color, path.Cells.Count));
        var area = Assert.Single(level.RewardedAreas);
        Assert.Equal("a1", area.Id);
        Assert.Equal([new Cell(4, 6), new Cell(5, 6)], area.Cells);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_written_level_reads_back_as_the_same_level(int example)
    {
        // Both parses use the default id 7, even for the small level. The ids must agree because
        // AssertSame compares them along with the other plain values.
        var first = Valid(example == 1 ? LevelExamples.Large : LevelExamples.Small);
        var text = LevelFile.Write(first);
        var second = Valid(text);
        AssertSame(first, second);
        // Writing the reread level must give identical text, so the written form is stable: saving
        // a level again without changes leaves the file as it was.
        Assert.Equal(text, LevelFile.Write(second));
    }

    [Fact]
    public void Passenger_queues_take_the_compact_form_a_list_of_entries_or_both_ways_of_counting()
    {
        var list = new List<ItemType>();
        // Covers the accepted spellings together: any letter case, "x2", "*3", "X 1" with a space,
        // a bare name counting as one, and stray spaces around the commas.
        Assert.True(PassengerList.TryParse("red x2, Blue, lightblue*3 ,Teal X 1", list, out _));
        Assert.Equal([ItemType.Red, ItemType.Red, ItemType.Blue, ItemType.LightBlue, ItemType.LightBlue, ItemType.LightBlue, ItemType.Teal], list);
        // Formatting merges equal neighbours into one entry and leaves out a count of one, so
        // "Teal X 1" comes back as "Teal".
        Assert.Equal("Red x2, Blue, LightBlue x3, Teal", PassengerList.Format(list));
        var level = Valid(LevelExamples.Json(
            "{'grid':{'size':[3,3]},'time':9,'stations':[{'id':'s','exit':[0,2],'facing':'Down','passengers':['Red','Blue x2','Red']}]," +
            "'vehicles':[{'id':'v','color':'Red','seats':2,'anchor':[1,1]},{'id':'w','color':'Blue','seats':2,'anchor':[2,1]}]}"));
        // Queue order is kept and only neighbours share a count: the two Reds stay apart on either
        // side of the Blues.
        Assert.Equal([ItemType.Red, ItemType.Blue, ItemType.Blue, ItemType.Red], level.Stations[0].Passengers);
    }

    [Fact]
    public void Level_colours_are_the_sixteen_item_types_in_their_order()
    {
        // Enum.GetNames sorts by value, so this pins the order, and the next check pins the
        // numbers to 0 to 15 without gaps. Red, for instance, must stay 8; a colour inserted
        // before it would shift every later value and fail here.
        string[] names = ["Black", "Blue", "Brown", "Green", "LightBlue", "Orange", "Pink", "Purple", "Red", "Yellow", "Rose", "Gold", "DarkGreen", "DarkRed", "Silver", "Teal"];
        Assert.Equal(names, Enum.GetNames<ItemType>());
        Assert.Equal(Enumerable.Range(0, 16), Enum.GetValues<ItemType>().Select(c => (int)c));
    }

    [Fact]
    public void Files_load_by_path_and_by_level_id_under_a_content_folder()
    {
        var root = Directory.CreateTempSubdirectory("levels-").FullName;
        try
        {
            var path = LevelAddresses.FilePath(root, 3);
            Assert.Equal(Path.Combine(root, "Levels", "Level 3.json"), path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, LevelExamples.Small);
            Assert.Equal(3, LevelFile.Load(path, 3).Template!.Id);
            Assert.True(LevelFile.LoadFromContent(root, 3).IsValid);

            // A missing file comes back as a fault that names the level and the path, not as an
            // exception.
            var missing = LevelFile.LoadFromContent(root, 4);
            Assert.Equal([$"Level 4: there is no level file at '{LevelAddresses.FilePath(root, 4)}'"], missing.Faults);
            // Spaces take one byte each in the UTF-8 that WriteAllText produces, so the file is
            // exactly one byte over the limit. Assert.Single then shows that the size is the only
            // fault, with no JSON complaint beside it.
            File.WriteAllText(path, new string(' ', (int)LevelFile.MaxFileBytes + 1));
            Assert.Contains("bytes; at most", Assert.Single(LevelFile.Load(path, 3).Faults));
        }
        finally
        {
            // Runs after a failed assertion too, so no level folders pile up in the temp
            // directory.
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The reader's buffer follows the file's size, not the limit: files up to the limit
    /// come back whole, one byte more is refused.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(9, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Bounded_reads_return_files_up_to_the_limit_whole(int size, bool read)
    {
        var root = Directory.CreateTempSubdirectory("bounded-").FullName;
        try
        {
            var path = Path.Combine(root, "f.json");
            // The last character differs from the rest, so a read that drops the end cannot pass
            // as whole. Size 1 gives just "y".
            var text = new string('x', size - 1) + "y";
            File.WriteAllText(path, text);
            var result = BoundedTextFile.Read(path, maxBytes: 10);
            Assert.Equal(read ? text : null, result.Text);
            // A read gives either text or a problem: sizes up to 10 have no problem, and size 11
            // has a problem and null text.
            Assert.Equal(read, result.Problem == null);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Zero is a valid id, but a minus sign, trailing letters, a missing number and a number too
    /// large for an int are all refused. The .json ending is optional.
    /// </summary>
    [Theory]
    [InlineData("Assets/Levels/Level 12", true, 12)]
    [InlineData("Assets/Levels/Level 12.json", true, 12)]
    [InlineData("Assets/Levels/Level 0", true, 0)]
    [InlineData("Assets/Levels/Level -1", false, 0)]
    [InlineData("Assets/Levels/Level 1x", false, 0)]
    [InlineData("Assets/Levels/Level ", false, 0)]
    [InlineData("Assets/Levels/Level 99999999999", false, 0)]
    [InlineData("Assets/Scenes/Game.scene", false, 0)]
    public void Level_addresses_name_their_level_id(string address, bool ok, int id)
    {
        Assert.Equal(ok, LevelAddresses.TryParseAddress(address, out var parsed));
        // On failure the parsed id must be 0, which the refused rows expect.
        Assert.Equal(id, parsed);
        if (ok) Assert.Equal(address.Replace(".json", ""), LevelAddresses.Address(id));
    }

    [Fact]
    public void The_address_and_the_content_file_of_a_level_id_agree()
    {
        Assert.Equal("Assets/Levels/Level 12", LevelAddresses.Address(12));
        Assert.Equal("Levels/Level 12.json", LevelAddresses.ContentRelativePath(12));
        // The file name parser also accepts the relative path with its folder in front.
        Assert.True(LevelAddresses.TryParseFileName(LevelAddresses.ContentRelativePath(12), out var id));
        Assert.Equal(12, id);
    }

    /// <summary>
    /// Records compare list members by reference, so two equal levels from separate parses would
    /// differ. Flat blanks the lists and compares the plain values in one go; the lists are then
    /// compared element by element. A new plain member is covered without further work, but a new
    /// list member needs blanking in Flat and its own check here.
    /// </summary>
    private static void AssertSame(LevelTemplate a, LevelTemplate b)
    {
        Assert.Equal(Flat(a), Flat(b));
        Assert.Equal(a.Guide, b.Guide);
        // Counts come first because the loop follows a: extra stations in b would otherwise go
        // unnoticed.
        Assert.Equal(a.Stations.Count, b.Stations.Count);
        for (var i = 0; i < a.Stations.Count; i++)
        {
            Assert.Equal(a.Stations[i] with { Passengers = NoColors }, b.Stations[i] with { Passengers = NoColors });
            Assert.Equal(a.Stations[i].Passengers, b.Stations[i].Passengers);
        }
        Assert.Equal(a.Vehicles.Count, b.Vehicles.Count);
        for (var i = 0; i < a.Vehicles.Count; i++)
        {
            var (x, y) = (a.Vehicles[i], b.Vehicles[i]);
            Assert.Equal(Flat(x), Flat(y));
            Assert.Equal(x.Cells, y.Cells);
            Assert.Equal(x.Pieces, y.Pieces);
            // A missing replacement counts as an empty seat list here; the next check tells a
            // missing replacement from one that is present.
            Assert.Equal(x.Replacement?.PieceSeats ?? [], y.Replacement?.PieceSeats ?? []);
            Assert.Equal(x.Replacement is null ? null : x.Replacement with { PieceSeats = NoInts },
                         y.Replacement is null ? null : y.Replacement with { PieceSeats = NoInts });
        }
        Assert.Equal(a.Keys, b.Keys);
        Assert.Equal(a.Ropes, b.Ropes);
        Assert.Equal(a.Scissors, b.Scissors);
        Assert.Equal(a.Bombs, b.Bombs);
        Assert.Equal(a.Stones, b.Stones);
        Assert.Equal(a.Obstacles, b.Obstacles);
        Assert.Equal(a.Joined, b.Joined);
        // Each cell list becomes one string, so the tuples compare by content. The comparison
        // therefore sees cells through their ToString.
        Assert.Equal(a.Paths.Select(p => (p.Id, p.Color, string.Join(";", p.Cells))), b.Paths.Select(p => (p.Id, p.Color, string.Join(";", p.Cells))));
        Assert.Equal(a.RewardedAreas.Select(p => (p.Id, string.Join(";", p.Cells))), b.RewardedAreas.Select(p => (p.Id, string.Join(";", p.Cells))));
    }

    /// <summary>
    /// Shared instances, so that blanked members hold the same reference on both sides and pass
    /// record equality.
    /// </summary>
    private static readonly ItemType[] NoColors = [];
    private static readonly Cell[] NoCells = [];
    private static readonly int[] NoInts = [];
    private static readonly BusPieceTemplate[] NoPieces = [];

    private static LevelTemplate Flat(LevelTemplate t) => t with
    {
        Stations = [], Vehicles = [], Keys = [], Ropes = [], Scissors = [], Bombs = [], Stones = NoCells, Obstacles = NoCells,
        Joined = [], Guide = [], Paths = [], RewardedAreas = [],
    };

    /// <summary>
    /// Replacement is dropped as a whole because it has a seat list inside; AssertSame compares it
    /// separately.
    /// </summary>
    private static VehicleTemplate Flat(VehicleTemplate v) => v with { Cells = NoCells, Pieces = NoPieces, Replacement = null };
}

/*
 * Covers levels rate from its parts to the whole command. WithDifficulty is tested on bare text
 * and RunningMean on bare numbers, while the command runs on a temporary content folder with one
 * wrong tag, which it must report, correct with --write and then accept.
 */
using TramTangle.Cli;
using TramTangle.Game.Levels;

namespace TramTangle.Tests.Cli;

public class LevelRateCommandTests
{
    /// <summary>
    /// The rows are an existing tag replaced, a missing tag put on its own line after the time with
    /// the same indent, and a missing tag put into one-line text. The level is edited as text,
    /// since reading and rewriting it as JSON would lose the comment and the layout.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"time\": 60,\n  \"difficulty\": 2,\n  \"grid\": {}\n}", "{\n  \"time\": 60,\n  \"difficulty\": 4,\n  \"grid\": {}\n}")]
    [InlineData("{\n  // a comment stays\n  \"time\": 60,\n  \"grid\": {}\n}", "{\n  // a comment stays\n  \"time\": 60,\n  \"difficulty\": 4,\n  \"grid\": {}\n}")]
    [InlineData("{\"time\": 7.5, \"grid\": {}}", "{\"time\": 7.5, \"difficulty\": 4, \"grid\": {}}")]
    public void The_difficulty_is_set_in_the_text_keeping_its_layout(string before, string after)
    {
        Assert.Equal(after, LevelRateCommand.WithDifficulty(before, 4));
    }

    [Fact]
    public void Rate_lists_each_level_in_the_built_in_order_plots_them_and_write_sets_the_tags()
    {
        using var folder = new LevelContentFolder([1, 2, 13], [13, 1, 2]);
        // A wrong tag on level 2: the table says so and the command fails until --write sets it.
        File.WriteAllText(folder.Level(2), LevelRateCommand.WithDifficulty(File.ReadAllText(folder.Level(2)), 4));
        var plot = Path.Combine(folder.Root, "rate.png");

        var stdout = new StringWriter();
        var code = CliApp.Run(["levels", "rate", "--content", folder.Root, "--plot", plot], stdout, TextWriter.Null);

        // Skips the heading and splits the three level rows at spaces: column 0 is the place in
        // the order, column 1 the level id.
        var rows = stdout.ToString().Split('\n').Skip(1).Take(3).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(["13", "1", "2"], rows.Select(r => r[1]));
        Assert.Equal(["1", "2", "3"], rows.Select(r => r[0]));
        Assert.Equal(1, code);
        Assert.EndsWith("tag differs", stdout.ToString().Split('\n')[3]);
        // A PNG file begins with the byte 0x89 and the letters PNG.
        var png = File.ReadAllBytes(plot);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

        Assert.Equal(0, CliApp.Run(["levels", "rate", "--content", folder.Root, "--write"], TextWriter.Null, TextWriter.Null));
        // Column 9 of level 2's row is taken as the expected rating, so the test follows the
        // command's own figure and fixes none itself. It must then appear in both the level file
        // and LevelSettings.json.
        var rating = int.Parse(rows[2][9]);
        Assert.Equal(rating, LevelFile.Load(folder.Level(2), 2).Template!.Difficulty);
        Assert.Contains($"\"Id\": 2,\n   \"Time\": 60,\n   \"LvDif\": {rating}", File.ReadAllText(folder.Defaults("LevelSettings.json")));
        Assert.Equal(0, CliApp.Run(["levels", "rate", "--content", folder.Root], TextWriter.Null, TextWriter.Null));
    }

    [Fact]
    public void A_plot_that_is_not_a_png_is_refused()
    {
        var stderr = new StringWriter();
        Assert.Equal(2, CliApp.Run(["levels", "rate", "--plot", "out.jpg"], TextWriter.Null, stderr));
        Assert.Equal("error: --plot 'out.jpg' must name a .png file\n", stderr.ToString().Replace("\r\n", "\n"));
    }

    /// <summary>
    /// With a window of 3, each value is averaged with its direct neighbours, and fewer values
    /// count at the ends: (0+2)/2 = 1, (0+2+4)/3 = 2, (2+4+3)/3 = 3, (4+3)/2 = 3.5.
    /// </summary>
    [Fact]
    public void The_running_mean_averages_what_lies_within_half_a_window()
    {
        Assert.Equal([1.0, 2.0, 3.0, 3.5], RatingPlot.RunningMean([0.0, 2.0, 4.0, 3.0], 3));
    }
}

/*
 * Covers levels order both as a check and with --write. One test checks the built-in content; the
 * other takes a temporary content folder through its three states: differing, written and up to
 * date.
 */
using TramTangle.Cli;

namespace TramTangle.Tests.Cli;

public class LevelOrderCommandTests
{
    [Fact]
    public void The_built_in_order_and_settings_are_what_the_level_files_make()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        var code = CliApp.Run(["levels", "order"], stdout, stderr);

        var lines = stdout.ToString().Split('\n');
        // Contains on the array compares whole lines, so nothing may follow "up to date".
        Assert.Contains("LevelOptions.json: up to date", lines);
        Assert.Contains("LevelSettings.json: up to date", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("breach:", StringComparison.Ordinal));
        Assert.Equal((0, ""), (code, stderr.ToString()));
    }

    [Fact]
    public void A_changed_level_makes_the_files_differ_and_write_brings_them_back_in_line()
    {
        // The folder has no LevelSettings.json yet, so the check without --write reports a
        // difference and exits with 1.
        using var folder = new LevelContentFolder([1, 2, 13], [13, 1, 2]);

        var first = new StringWriter();
        Assert.Equal(1, CliApp.Run(["levels", "order", "--content", folder.Root], first, TextWriter.Null));
        Assert.Contains("LevelSettings.json: differs from the level set (levels order --write makes it)", first.ToString());

        var written = new StringWriter();
        Assert.Equal(0, CliApp.Run(["levels", "order", "--content", folder.Root, "--write"], written, TextWriter.Null));
        Assert.Contains("LevelSettings.json: written", written.ToString());
        // The play order 13, 1, 2 must survive the write and not be sorted by id.
        Assert.Equal("""{"uniqueLevels":[13,1,2],"recurringLevels":[]}""", File.ReadAllText(folder.Defaults("LevelOptions.json")));
        Assert.Contains("\"Id\": 13,", File.ReadAllText(folder.Defaults("LevelSettings.json")));

        // A plain check after the write proves that the written files satisfy the command's own
        // comparison.
        var again = new StringWriter();
        Assert.Equal(0, CliApp.Run(["levels", "order", "--content", folder.Root], again, TextWriter.Null));
        Assert.Contains("LevelOptions.json: up to date", again.ToString());
    }
}

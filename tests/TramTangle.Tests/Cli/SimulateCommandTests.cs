using TramTangle.Cli;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

public class SimulateCommandTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = CliApp.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Theory]
    [InlineData("needs --level FILE|ID or --data-dir DIR", "simulate", "--solution")]
    [InlineData("one of --moves FILE or --solution", "simulate", "--level", "1")]
    [InlineData("one of --moves FILE or --solution", "simulate", "--level", "1", "--solution", "--moves", "m.json")]
    [InlineData("--seconds needs", "simulate", "--level", "1", "--solution", "--seconds", "-3")]
    [InlineData("unknown option '--fast'", "simulate", "--level", "1", "--solution", "--fast")]
    [InlineData("--level needs a value", "simulate", "--level")]
    [InlineData("Level 99: there is no level file", "simulate", "--level", "99", "--solution")]
    [InlineData("there is no level file at 'nowhere.json'", "simulate", "--level", "nowhere.json", "--solution")]
    [InlineData("levels takes one subcommand", "levels", "check")]
    public void Bad_arguments_and_files_exit_with_2_and_say_why_on_stderr(string message, params string[] args)
    {
        var (code, output, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_moves_file_with_faults_is_refused_and_a_good_one_is_played()
    {
        using var folder = new TempFolder();
        var dir = folder.Root;
        var bad = Path.Combine(dir, "bad.json");
        File.WriteAllText(bad, """[ { "at": 0.5, "vehicle": "v9", "to": [1, 3] } ]""");
        var good = Path.Combine(dir, "good.json");
        File.WriteAllText(good, """[ { "at": 0.5, "vehicle": "v1", "to": [1, 3] }, { "at": 1.5, "vehicle": "v2", "to": [2, 3] } ]""");

        var refused = Run("simulate", "--level", "1", "--moves", bad);
        var played = Run("simulate", "--level", "1", "--moves", good, "--seconds", "30");

        Assert.Equal(2, refused.Code);
        Assert.Contains("bad.json: move 1 names vehicle v9", refused.Err);
        Assert.Equal(0, played.Code);
        var lines = played.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("""{"t":0,"event":"level_loaded","id":1,"time":60}""", lines[0]);
        Assert.Contains("\"event\":\"win\"", lines[^2]);
        Assert.EndsWith("\"event\":\"end\",\"outcome\":\"win\"}", lines[^1].TrimEnd());
    }
}

/*
 * Runs the game for one second with a StringWriter as output, which is no terminal, and checks
 * that its log comes out plain.
 */
using TramTangle.Cli;

namespace TramTangle.Tests.Cli;

public class RunCommandTests
{
    [Fact]
    public void Run_prints_the_log_without_its_colour_markup_when_the_output_is_not_a_terminal()
    {
        var dir = Directory.CreateTempSubdirectory("tramtangle-run-").FullName;
        try
        {
            var stdout = new StringWriter();
            var stderr = new StringWriter();

            var code = CliApp.Run(["run", "--seconds", "1", "--data-dir", dir], stdout, stderr);

            Assert.Equal(0, code);
            // Offline, the time service fails: the game logs that in red for its own console.
            Assert.Contains("[Warning] Server time error", stdout.ToString());
            // The game's colour tag must be dropped, and must not be turned into a terminal escape
            // code either.
            Assert.DoesNotContain("<color", stdout.ToString());
            Assert.DoesNotContain("\u001b[", stdout.ToString());
        }
        finally
        {
            // Deleted only after the run has returned, and also when an assertion fails.
            Directory.Delete(dir, recursive: true);
        }
    }
}

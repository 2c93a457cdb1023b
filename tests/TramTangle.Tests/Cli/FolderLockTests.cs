/*
 * Tests the data folder lock between real processes, by starting TramTangle.Cli.dll from the test
 * output directory. Cli prepares a process and RunCli runs one to its end; the test keeps a long
 * "run" alive as holder, lets a second program try the folder, kills the holder and tries again.
 */
using System.Diagnostics;
using TramTangle.Tests.Engine.Storage;

namespace TramTangle.Tests.Cli;

/// <summary>Two command-line programs on one data folder: the second says the folder is in use and stops.</summary>
public class FolderLockTests
{
    /// <summary>
    /// Limit for each wait on a child process, so that a hang fails the test with a
    /// TimeoutException.
    /// </summary>
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private static ProcessStartInfo Cli(params string[] args)
    {
        // Prefers the host named by the environment, so the children use the same dotnet as the
        // test run; an unset or empty variable falls back to the one on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime would leave its diagnostics pipes in the temp directory.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "TramTangle.Cli.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static async Task<(int Code, string Out, string Err)> RunCli(params string[] args)
    {
        using var process = Process.Start(Cli(args))!;
        // Both reads start before the wait: a child that fills a redirected pipe nobody reads
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(Guard);
        return (process.ExitCode, await output, await error);
    }

    [Fact]
    public async Task While_one_program_uses_a_data_folder_a_second_says_so_and_exits_and_after_a_kill_the_folder_is_free()
    {
        using var folder = new TempFolder();
        using var holder = Process.Start(Cli("run", "--data-dir", folder.Root, "--seconds", "100000"))!;
        try
        {
            // Its first log line comes once the game has started in the folder.
            Assert.NotNull(await holder.StandardOutput.ReadLineAsync().WaitAsync(Guard));

            var second = await RunCli("prefs", "--data-dir", folder.Root, "set", "coin", "int", "999");

            Assert.NotEqual(0, second.Code);
            // Exactly one non-empty line, so a stack trace would fail here.
            var line = Assert.Single(second.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(folder.Root, line);
            Assert.Contains("in use", line);
        }
        finally
        {
            // In finally, so a failed assertion does not leave the 100000-second run behind. The
            // wait matters too: the folder is expected to be free only once the process has ended.
            holder.Kill(entireProcessTree: true);
            await holder.WaitForExitAsync().WaitAsync(Guard);
        }

        // The same command that was refused now succeeds, and a third program reads the stored
        // value back.
        var after = await RunCli("prefs", "--data-dir", folder.Root, "set", "coin", "int", "999");
        Assert.True(after.Code == 0, after.Err);
        Assert.Contains("\"coin\":999", (await RunCli("prefs", "--data-dir", folder.Root)).Out);
    }
}

using System.Reflection;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Storage;
using TramTangle.StoreWriter;
using Xunit.Abstractions;

namespace TramTangle.Tests.Engine.Storage;

/// <summary>
/// Wins a level of the real game in a child process and kills it before each file operation of
/// the win's save in turn: whatever the step, the reopened stores hold the whole state before the
/// win or the whole state after it.
/// </summary>
public class WinKillTests(ITestOutputHelper output)
{
    // Generous: only there so a hung child fails the test instead of stalling the run.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    private sealed record WinRun(string Before, string? After, int? Steps, string? Kill, string Errors);

    [Fact]
    public async Task A_win_killed_at_any_file_step_leaves_the_state_before_or_after_it()
    {
        using var whole = new TempFolder();
        var reference = await RunWin(whole.Root, killAt: 0);
        Assert.NotNull(reference.After);
        Assert.NotEqual(reference.Before, reference.After);
        var steps = reference.Steps!.Value;
        Assert.True(steps > 1, $"the win took {steps} file steps");

        using var gate = new SemaphoreSlim(4);
        var outcomes = await Task.WhenAll(Enumerable.Range(1, steps).Select(async n =>
        {
            await gate.WaitAsync();
            try { return await KillAt(n, reference); }
            finally { gate.Release(); }
        }));

        var report = $"{steps} steps:\n" + string.Join("\n", outcomes);
        output.WriteLine(report);
        Assert.False(outcomes.Any(o => o.StartsWith("mixed", StringComparison.Ordinal)), report);
        // Both ends are reached, so the kills really fall inside the save.
        Assert.True(outcomes.Any(o => o.StartsWith("before", StringComparison.Ordinal)), report);
        Assert.True(outcomes.Any(o => o.StartsWith("after", StringComparison.Ordinal)), report);
    }

    private static async Task<string> KillAt(int n, WinRun reference)
    {
        using var folder = new TempFolder();
        var run = await RunWin(folder.Root, n);
        Assert.True(run.Kill is not null, $"step {n}: the child was not killed; it printed steps {run.Steps}");
        Assert.Equal(reference.Before, run.Before);

        var log = new LogBook();
        var journal = new StoreJournal(folder.Root, log);
        var state = StoreSnapshot.Take(new KeyValueStore(folder.Root, log, journal), new JsonRecordStore(folder.Root, log, journal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.DoesNotContain(folder.FileNames(), n => n.EndsWith(".tmp", StringComparison.Ordinal) || n == StoreJournal.FileName);
        var which = state == reference.Before ? "before" : state == reference.After ? "after" : "mixed";
        return $"{which} (killed at {run.Kill}){(which == "mixed" ? ": " + state : "")}";
    }

    private static async Task<WinRun> RunWin(string folder, int killAt)
    {
        var (output, errors) = await StoreWriterProcess.RunAsync(Guard, "win", folder,
            killAt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string? Field(string name) => lines.FirstOrDefault(l => l.StartsWith(name + " ", StringComparison.Ordinal))?[(name.Length + 1)..];
        var before = Field("before");
        Assert.True(before is not null, $"the child printed no state before the win: {output} {errors}");
        var steps = Field("steps");
        return new WinRun(before, Field("after"), steps is null ? null : int.Parse(steps, System.Globalization.CultureInfo.InvariantCulture),
            Field("kill"), errors);
    }
}

/*
 * Locates the built desktop program and the tools the desktop tests need, and runs a command to
 * its end while collecting its console text. DllPath and RequireOnPath fail the calling test with
 * a hint when something is absent. Run does the same when the time limit passes, and otherwise
 * returns the exit code for the caller to judge.
 */
using System.Diagnostics;
using System.Text;

namespace TramTangle.Tests.Desktop;

/// <summary>Finds the built desktop program and runs it as a child process with a time limit.</summary>
public static class DesktopProgram
{
    /// <summary>
    /// Covers the whole command, including the start of a virtual display and any sleeps in a
    /// script.
    /// </summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>src/TramTangle.Desktop/bin/&lt;configuration&gt;/net10.0/TramTangle.Desktop.dll, in the
    /// configuration this test assembly was built in.</summary>
    public static string DllPath()
    {
        // For a base directory ending in bin/Debug/net10.0/ the name is net10.0 and the parent's
        // name is Debug. Without the trim, the trailing separator could upset this reading.
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = baseDir.Name;
        var configuration = baseDir.Parent?.Name ?? "Debug";
        // Climbs until a folder holds the solution file. Above the top folder Parent is null,
        // which ends the loop and fails the assertion.
        var root = baseDir;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "TramTangle.slnx"))) root = root.Parent;
        Assert.True(root != null, $"Could not find the repository root above {AppContext.BaseDirectory}.");
        var dll = Path.Combine(root!.FullName, "src", "TramTangle.Desktop", "bin", configuration, framework, "TramTangle.Desktop.dll");
        Assert.True(File.Exists(dll), $"The desktop program is not built at {dll}.");
        return dll;
    }

    public static string RequireOnPath(string program, string hint)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty PATH entry would make the candidate a bare file name, looked up in the
            // current directory.
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        Assert.Fail($"'{program}' is not on PATH: {hint}");
        return program;
    }

    public static Result Run(string fileName, IEnumerable<string> arguments, string workingDirectory,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        // The arguments are passed as a list, so one with spaces, such as "-screen 0
        // 1280x1024x24", arrives whole without quoting.
        var psi = new ProcessStartInfo(fileName, arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // A program started by a test asks a closed local port for the time, never the internet.
        psi.Environment["TRAMTANGLE_TIME_SERVICE"] = "http://127.0.0.1:9";
        // Applied after the default above, so a caller can replace it.
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;

        var output = new StringBuilder();
        var error = new StringBuilder();
        using var process = new Process { StartInfo = psi };
        // The handlers run on other threads, hence the lock; null data only marks the end of the
        // stream.
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (error) error.AppendLine(e.Data); };
        process.Start();
        // Both streams are read while the child runs, since a full pipe would block it.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(Timeout))
        {
            // The command is often a wrapper such as xvfb-run, so the processes it started must
            // end with it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"'{fileName} {string.Join(' ', psi.ArgumentList)}' did not finish within {Timeout.TotalSeconds} s.\n{error}");
        }
        process.WaitForExit(); // drains the redirected streams
        return new Result(process.ExitCode, output.ToString(), error.ToString());
    }
}

using System.Diagnostics;
using System.Reflection;

namespace TramTangle.Tests.Engine.Storage;

/// <summary>How the kill tests start the store-writer program that they kill.</summary>
internal static class StoreWriterProcess
{
    /// <summary>A start of the writer with the given arguments, its output and errors redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // A killed runtime would leave its diagnostics pipes in the temp directory.
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(WriterPath());
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return start;
    }

    /// <summary>Runs the writer to its end (or its kill) and returns what it printed; a hung writer is killed after guard.</summary>
    public static async Task<(string Output, string Errors)> RunAsync(TimeSpan guard, params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync().WaitAsync(guard);
        try
        {
            await process.WaitForExitAsync().WaitAsync(guard);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        return (output, await errors);
    }

    private static string WriterPath()
    {
        var path = typeof(StoreWriterProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "StoreWriterPath")?.Value;
        Assert.True(path is not null && File.Exists(path), $"store writer not built at \"{path}\"");
        return path;
    }

    // The SDK names the dotnet it runs under; fall back to the one on the PATH.
    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}

namespace TramTangle.Cli;

/// <summary>Bad arguments or unusable input files: printed on stderr, exit code 2 (the usage only for arguments).</summary>
internal sealed class UsageException(string message, bool showUsage = true) : Exception(message)
{
    public bool ShowUsage { get; } = showUsage;
}

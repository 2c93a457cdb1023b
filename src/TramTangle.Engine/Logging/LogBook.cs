namespace TramTangle.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text, double GameTime);

/// <summary>The host's log: lines are kept (newest last, up to a limit) for the in-game console.</summary>
public sealed class LogBook
{
    private readonly List<LogLine> lines = new();
    private TextWriter? echo;
    private bool echoed;

    public int Capacity { get; set; } = 2000;

    /// <summary>
    /// Where lines are also written as they arrive (the desktop host sets stderr). The first echo
    /// attached also gets the lines logged before it, such as a damaged save found while the host
    /// was being built.
    /// </summary>
    public TextWriter? Echo
    {
        get => echo;
        set
        {
            echo = value;
            if (value == null || echoed) return;
            echoed = true;
            foreach (var line in lines) value.WriteLine(EchoLine(line.Level, line.Text));
        }
    }

    /// <summary>Whether <see cref="Echo"/> is a colour terminal: markup becomes colour there and is
    /// stripped otherwise. The kept lines keep their markup.</summary>
    public bool EchoColours { get; set; }

    /// <summary>Game time stamp source; the host points it at its clock.</summary>
    internal Func<double>? Clock { get; set; }

    public event Action<LogLine>? LineAdded;

    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Add(LogLevel.Info, text);
    public void Warning(string text) => Add(LogLevel.Warning, text);
    public void Error(string text) => Add(LogLevel.Error, text);

    public void Exception(Exception e, string context) => Add(LogLevel.Error, $"{context}: {e}");

    public void Add(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Clock?.Invoke() ?? 0);
        lines.Add(line);
        if (lines.Count > Capacity) lines.RemoveRange(0, lines.Count - Capacity);
        if (echo != null) echo.WriteLine(EchoLine(line.Level, line.Text));
        LineAdded?.Invoke(line);
    }

    private string EchoLine(LogLevel level, string text)
    {
        if (!EchoColours) return level == LogLevel.Info ? ConsoleMarkup.Strip(text) : $"[{level}] {ConsoleMarkup.Strip(text)}";
        var body = ConsoleMarkup.ToAnsi(text);
        return level switch
        {
            LogLevel.Warning => ConsoleMarkup.Paint("[Warning]", 33) + " " + body,
            LogLevel.Error => ConsoleMarkup.Paint("[Error]", 31) + " " + body,
            _ => body,
        };
    }

    public bool Contains(string text) => lines.Any(l => l.Text.Contains(text, StringComparison.Ordinal));

    public void Clear() => lines.Clear();
}

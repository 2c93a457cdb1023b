using System.Globalization;
using System.Text;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Engine.UI;

namespace TramTangle.Game.DevTools;

/// <summary>
/// The in-game log console: the engine's latest log lines, newest at the bottom, warnings in
/// amber and errors in red, each with its game time. Rebuilt only when lines were added.
/// </summary>
public sealed class LogConsole : Component
{
    public const int ShownLines = 22;
    public const int MaxLineLength = 160;

    public Text? body;

    private int shownCount = -1;
    private LogLine? shownLast;

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        if (body == null) return;
        var lines = Context.Log.Lines;
        var last = lines.Count > 0 ? lines[^1] : (LogLine?)null;
        if (!force && lines.Count == shownCount && Equals(last, shownLast)) return;
        shownCount = lines.Count;
        shownLast = last;
        body.Value = Format(lines, ShownLines);
    }

    /// <summary>The last count lines as rich text.</summary>
    public static string Format(IReadOnlyList<LogLine> lines, int count)
    {
        var sb = new StringBuilder();
        for (var i = Math.Max(0, lines.Count - count); i < lines.Count; i++)
        {
            var line = lines[i];
            if (sb.Length > 0) sb.Append('\n');
            var colour = line.Level switch
            {
                LogLevel.Error => "#FF6B6B",
                LogLevel.Warning => "#FFC83D",
                _ => "#DDE6F0",
            };
            // The console colours lines by level; markup inside a line (the tutorial's) is shown as its words.
            var text = ConsoleMarkup.Strip(line.Text).ReplaceLineEndings(" ");
            if (text.Length > MaxLineLength) text = text[..(MaxLineLength - 1)] + "…";
            sb.Append("<color=#8FA3B8>").Append(line.GameTime.ToString("0.0", CultureInfo.InvariantCulture)).Append("</color> ")
              .Append("<color=").Append(colour).Append('>').Append(text).Append("</color>");
        }
        return sb.ToString();
    }
}

using System.Globalization;
using TramTangle.Engine.Hosting;

namespace TramTangle.Game.Economy;

/// <summary>
/// Points in time kept in the store as text, to the whole second, in the culture's usual date and
/// time format. A text that no longer reads (the format changed) counts as absent: the default is
/// one year before now, and the bad text is dropped with one log line.
/// </summary>
public static class StoredTime
{
    public const string Format = "G";

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.CurrentCulture);

    public static bool TryParse(string text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);

    public static DateTime Read(EngineContext context, string key)
    {
        var prefs = context.Prefs;
        if (prefs.HasKey(key))
        {
            var text = prefs.GetString(key, "");
            if (TryParse(text, out var time)) return time;
            context.Log.Warning($"Stored time '{key}' ('{text}') can't be read; treating it as absent.");
            prefs.DeleteKey(key);
        }
        return context.Clock.Now.AddYears(-1);
    }

    public static void Write(EngineContext context, string key, DateTime time) =>
        context.Prefs.SetString(key, ToText(time));
}

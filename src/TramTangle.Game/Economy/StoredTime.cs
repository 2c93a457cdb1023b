using System.Globalization;
using TramTangle.Engine.Hosting;

namespace TramTangle.Game.Economy;

/// <summary>
/// Points in time kept in the store as text, to the whole second, in the culture's usual date and
/// time format. A text that no longer reads (the format changed) counts as absent (one year before
/// now) unless the caller names a better reading; a time far in the future is read as now. Either
/// is written back, with one log line.
/// </summary>
public static class StoredTime
{
    public const string Format = "G";

    /// <summary>
    /// How far ahead of the device's clock a stored time may lie and still be kept: the clock is
    /// local time, which a change of time zone or daylight saving moves back by up to a day, and
    /// then the spent wait simply runs longer. Anything beyond can only be a broken value (a year
    /// 3000 would lock the hearts for ever).
    /// </summary>
    public static readonly TimeSpan MaxAhead = TimeSpan.FromDays(1);

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.CurrentCulture);

    public static bool TryParse(string text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.CurrentCulture, DateTimeStyles.None, out time);

    /// <param name="whenUnreadable">Used (and stored) for a text that does not read; none: treat it as absent.</param>
    public static DateTime Read(EngineContext context, string key, Func<DateTime>? whenUnreadable = null)
    {
        var prefs = context.Prefs;
        var now = context.Clock.Now;
        if (prefs.HasKey(key))
        {
            var text = prefs.GetString(key, "");
            if (TryParse(text, out var time))
            {
                if (time - now <= MaxAhead) return time;
                context.Log.Warning($"Stored time '{key}' ('{text}') lies more than a day in the future; reading it as now.");
                Write(context, key, now);
                return now;
            }
            if (whenUnreadable != null)
            {
                var instead = whenUnreadable();
                context.Log.Warning($"Stored time '{key}' ('{text}') can't be read; reading it as {ToText(instead)}.");
                Write(context, key, instead);
                return instead;
            }
            context.Log.Warning($"Stored time '{key}' ('{text}') can't be read; treating it as absent.");
            prefs.DeleteKey(key);
        }
        return now.AddYears(-1);
    }

    public static void Write(EngineContext context, string key, DateTime time) =>
        context.Prefs.SetString(key, ToText(time));
}

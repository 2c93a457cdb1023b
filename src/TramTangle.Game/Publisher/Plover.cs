/*
 * Turns game events into analytics records in a local file and opens the privacy screen. The event
 * methods differ in the operation name and fields they pass on; Write then builds the whole JSON
 * object in memory before it touches the disk. No state is kept between calls: clock, log and data
 * folder come from the current EngineContext each time.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;

namespace TramTangle.Game.Publisher;

/// <summary>
/// The publisher's analytics and privacy facade. Each analytics call is appended at once as one
/// JSON line to "analytics.jsonl" in the data folder; a failed write is logged and dropped.
/// </summary>
public static class Plover
{
    public const string FileName = "analytics.jsonl";

    public static void LevelStarted(int levelNumber, string originalLevelId, Params p) =>
        Write("LevelStarted", levelNumber, originalLevelId, null, p);

    public static void LevelCompleted(int levelNumber, string originalLevelId, Params p) =>
        Write("LevelCompleted", levelNumber, originalLevelId, null, p);

    public static void LevelFailed(int levelNumber, string originalLevelId, Params p) =>
        Write("LevelFailed", levelNumber, originalLevelId, null, p);

    /// <summary>
    /// The operation stays "Event" and the caller's own name goes into eventType, so readers need
    /// both fields to tell custom events apart.
    /// </summary>
    public static void Event(string eventType, int levelNumber, Params p, string originalLevelId) =>
        Write("Event", levelNumber, originalLevelId, eventType, p);

    /// <summary>
    /// Passes no level id and no parameter bag, so levelId and the parameter groups are absent; the
    /// callback adds the amounts at the top level instead.
    /// </summary>
    public static void Transaction(string type, int levelNumber, long amount, long finalAmount, string source) =>
        Write("Transaction", levelNumber, null, type, null, w =>
        {
            w.WriteNumber("amount", amount);
            w.WriteNumber("finalAmount", finalAmount);
            w.WriteString("source", source);
        });

    /// <summary>Opens the privacy and settings screen over the game; returns at once.</summary>
    public static void ShowSettingsView() => PrivacyView.Open();

    public static string PathIn(EngineContext context) => Path.Combine(context.Data.Root, FileName);

    private static void Write(string operation, int levelNumber, string? levelId, string? eventType, Params? p,
        Action<Utf8JsonWriter>? extra = null)
    {
        var context = EngineContext.Current;
        var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is read, because disposal flushes its last
        // bytes. Its default output is unindented with line breaks in strings escaped, which keeps
        // each record on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", context.Clock.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("operation", operation);
            w.WriteNumber("level", levelNumber);
            if (levelId != null) w.WriteString("levelId", levelId);
            if (eventType != null) w.WriteString("eventType", eventType);
            if (p != null) WriteParams(w, p);
            extra?.Invoke(w);
            w.WriteEndObject();
        }
        try
        {
            AtomicFile.AppendLine(PathIn(context), Encoding.UTF8.GetString(buffer.ToArray()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Log.Error($"Analytics event {operation} could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// Nested groups let a caller use a key such as "level", or the same key in two groups, without
    /// clashing with the record's own fields.
    /// </summary>
    private static void WriteParams(Utf8JsonWriter w, Params p)
    {
        w.WriteStartObject("strings");
        foreach (var (k, v) in p.stringParams) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteStartObject("ints");
        foreach (var (k, v) in p.intParams) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("doubles");
        // Values must be finite: JSON has no NaN or infinity, and the writer throws on them.
        foreach (var (k, v) in p.doubleParams) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteString("customData", p.customData);
    }
}

/*
 * Looks up the current host's log afresh on each call and keeps no reference, so lines follow a
 * change of host.
 */
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Logging;

/// <summary>Writes to the running host's log.</summary>
public static class Log
{
    public static void Info(string text) => EngineContext.Current.Log.Info(text);
    public static void Warning(string text) => EngineContext.Current.Log.Warning(text);
    public static void Error(string text) => EngineContext.Current.Log.Error(text);
    /// <summary>
    /// Becomes one Error line, the context first, then the exception's full text.
    /// </summary>
    public static void Exception(Exception e, string context) => EngineContext.Current.Log.Exception(e, context);
}

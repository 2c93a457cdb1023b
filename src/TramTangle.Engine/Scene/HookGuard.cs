namespace TramTangle.Engine.Scene;

/// <summary>
/// Reports an exception thrown out of an engine call into a component (a hook, a pointer or
/// contact handler, a listener) so that the caller can carry on with the next one. Each call of
/// each component is logged the first time it fails, with the object's path in the hierarchy;
/// later failures are only counted, so a hook that throws every frame cannot flood the log.
/// </summary>
internal static class HookGuard
{
    public static void Report(Component component, string call, Exception e)
    {
        if (component.NoteFailure(call) > 1) return;
        var go = component.AttachedObject;
        var log = go?.Context.Log ?? Hosting.EngineContext.CurrentOrNull?.Log;
        var where = go == null ? "a detached component" : $"'{PathOf(go)}'";
        log?.Error($"{call} of {component.GetType().Name} on {where} failed (later failures of this call are counted, not logged): {e}");
    }

    /// <summary>Calls each listener of an event the engine raises; one that throws is logged and the rest still run.</summary>
    public static void Raise<T>(Action<T>? listeners, T arg, Logging.LogBook log, string eventName)
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try
            {
                ((Action<T>)d)(arg);
            }
            catch (Exception e)
            {
                log.Error($"A {eventName} listener ({d.Method.DeclaringType?.Name}.{d.Method.Name}) failed: {e}");
            }
        }
    }

    /// <summary>The names from the root down to the object, as "Canvas/WinPanel/Next".</summary>
    public static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}

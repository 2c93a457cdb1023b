using System.Collections.Concurrent;
using System.Reflection;
using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Scene;

/// <summary>
/// Keeps the enabled components that want per-frame calls and runs them in order of enabling.
/// Lists are copied into reusable buffers before a pass, so hooks may enable, disable or destroy
/// components while a pass runs.
/// </summary>
public sealed class FrameLoop
{
    private readonly EngineContext context;
    private readonly HookList updates = new();
    private readonly HookList fixedUpdates = new();
    private readonly HookList lateUpdates = new();
    private readonly List<Component> pendingStart = new();
    private Component[] startBuffer = new Component[16];
    private readonly List<(GameObject? go, Component? c, double due)> delayedDestroys = new();
    private readonly List<GameObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();

    private static readonly ConcurrentDictionary<Type, HookFlags> hookCache = new();

    [Flags]
    private enum HookFlags { None = 0, Update = 1, Fixed = 2, Late = 4, Start = 8 }

    internal FrameLoop(EngineContext context) => this.context = context;

    private static HookFlags FlagsOf(Type t) => hookCache.GetOrAdd(t, static type =>
    {
        var flags = HookFlags.None;
        if (Overrides(type, "Update")) flags |= HookFlags.Update;
        if (Overrides(type, "FixedUpdate")) flags |= HookFlags.Fixed;
        if (Overrides(type, "LateUpdate")) flags |= HookFlags.Late;
        if (Overrides(type, "Start")) flags |= HookFlags.Start;
        return flags;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic,
            null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    internal void Register(Component c)
    {
        var flags = FlagsOf(c.GetType());
        if (!c.Started) pendingStart.Add(c);
        if ((flags & HookFlags.Update) != 0) updates.Add(c);
        if ((flags & HookFlags.Fixed) != 0) fixedUpdates.Add(c);
        if ((flags & HookFlags.Late) != 0) lateUpdates.Add(c);
    }

    internal void Unregister(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    /// <summary>Runs Start on every enabled component that has not started yet.</summary>
    internal void RunPendingStarts()
    {
        while (pendingStart.Count > 0)
        {
            var n = pendingStart.Count;
            if (startBuffer.Length < n) startBuffer = new Component[n * 2];
            pendingStart.CopyTo(startBuffer);
            pendingStart.Clear();
            for (var i = 0; i < n; i++)
            {
                var c = startBuffer[i];
                startBuffer[i] = null!;
                if (c.Started || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                c.RunStart();
            }
        }
    }

    internal void RunFixedUpdates() => fixedUpdates.Run(static c => c.FixedUpdate(), nameof(Component.FixedUpdate));
    internal void RunUpdates() => updates.Run(static c => c.Update(), nameof(Component.Update));
    internal void RunLateUpdates() => lateUpdates.Run(static c => c.LateUpdate(), nameof(Component.LateUpdate));

    public int UpdateCount => updates.Count;

    internal void QueueDestroy(GameObject go, float delay)
    {
        if (go.IsDestroyed) return;
        if (delay > 0)
        {
            delayedDestroys.Add((go, null, context.Time.TimeAsDouble + delay));
            return;
        }
        if (go.DestroyQueued) return;
        go.DestroyQueued = true;
        destroyQueue.Add(go);
    }

    internal void QueueDestroy(Component c, float delay)
    {
        if (c.IsDestroyed) return;
        if (delay > 0) delayedDestroys.Add((null, c, context.Time.TimeAsDouble + delay));
        else componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys what was asked to go this frame, and delayed destroys that are due.</summary>
    internal void ProcessDestroys()
    {
        var now = context.Time.TimeAsDouble;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            var (go, c, due) = delayedDestroys[i];
            if (due > now + GameTimeConstants.Epsilon) continue;
            delayedDestroys.RemoveAt(i);
            if (go != null) QueueDestroy(go, 0);
            if (c != null) componentDestroyQueue.Add(c);
        }
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                var cs = componentDestroyQueue.ToArray();
                componentDestroyQueue.Clear();
                foreach (var c in cs) c.DestroyNow();
            }
            if (destroyQueue.Count > 0)
            {
                var gos = destroyQueue.ToArray();
                destroyQueue.Clear();
                foreach (var go in gos) go.DestroyNow();
            }
        }
    }

    /// <summary>An ordered set of components with a reusable snapshot for safe iteration.</summary>
    private sealed class HookList
    {
        private readonly List<Component> items = new();
        private readonly HashSet<Component> members = new(ReferenceEqualityComparer.Instance);
        private Component[] buffer = new Component[32];
        // Counts removals, so a pass looks members up only after one happened during it.
        private int removals;
        // While a pass walks the list in place: how many members it calls, and whether a removal
        // made it switch to the copy of them it took just before (adding only appends, after them).
        private int passLength = -1;
        private bool passCopied;

        public int Count => items.Count;

        public void Add(Component c)
        {
            if (members.Add(c)) items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!members.Remove(c)) return;
            if (passLength >= 0 && !passCopied)
            {
                if (buffer.Length < passLength) buffer = new Component[passLength * 2];
                items.CopyTo(0, buffer, 0, passLength);
                passCopied = true;
            }
            items.Remove(c);
            removals++;
        }

        /// <summary>Calls every member that has started; one that throws is reported and the pass goes on.
        /// The members called are those at the pass's start, in their order.</summary>
        public void Run(Action<Component> call, string hook)
        {
            var n = items.Count;
            if (n == 0) return;
            if (passLength >= 0)
            {
                // A pass inside a pass (a hook running the hooks again) walks a copy of its own.
                RunOver(items.ToArray(), n, call, hook);
                return;
            }
            passLength = n;
            passCopied = false;
            try
            {
                var removalsBefore = removals;
                for (var i = 0; i < n; i++)
                {
                    var c = passCopied ? buffer[i] : items[i];
                    if (!c.Started || removals != removalsBefore && !members.Contains(c)) continue;
                    Call(c, call, hook);
                }
            }
            finally
            {
                if (passCopied) Array.Clear(buffer, 0, n);
                passLength = -1;
                passCopied = false;
            }
        }

        private void RunOver(Component[] snapshot, int n, Action<Component> call, string hook)
        {
            var removalsBefore = removals;
            for (var i = 0; i < n; i++)
            {
                var c = snapshot[i];
                if (!c.Started || removals != removalsBefore && !members.Contains(c)) continue;
                Call(c, call, hook);
            }
        }

        private static void Call(Component c, Action<Component> call, string hook)
        {
            try
            {
                call(c);
            }
            catch (Exception e)
            {
                HookGuard.Report(c, hook, e);
            }
        }
    }
}

public static class GameTimeConstants
{
    /// <summary>Tolerance for comparing accumulated frame times (sums of 1/60 are not exact).</summary>
    public const double Epsilon = 1e-6;
}

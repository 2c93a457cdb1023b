/*
 * Steps routines and timed calls for one host. Start runs a body at once up to its first wait;
 * later RunPass picks the routines that are due and Advance carries each to its next wait,
 * recorded in the Routine. RunFramePhase also fires invocations, while the end-of-frame and fixed
 * phases resume only routines waiting for them. Stopping and cancelling just set a flag, so
 * callbacks may do either in mid-pass, and flagged items are swept out when a pass ends. Passes do
 * not check a routine's owner, so StopAllOn is what ends its routines.
 */
using System.Collections;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Timing;

/// <summary>
/// Runs the timed routines and the delayed and repeating calls of one host. A routine belongs to a
/// component and ends when the component is destroyed or its object stops being active.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly EngineContext context;
    private readonly List<Routine> routines = new();
    private readonly List<Invocation> invocations = new();
    /// <summary>
    /// Reused between runs to avoid an allocation per frame.
    /// </summary>
    private Invocation[] invokeBuffer = new Invocation[16];

    private sealed class Invocation
    {
        public required Component Owner;
        public required Action Action;
        public double Due;
        public float Rate;
        public bool Cancelled;
    }

    internal RoutineScheduler(EngineContext context) => this.context = context;

    /// <summary>
    /// Finished routines can stay in the list until the next sweep, so they are filtered out here.
    /// </summary>
    public int RunningCount => routines.Count(r => !r.IsDone);

    internal Routine? Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            context.Log.Warning($"Routine couldn't be started because '{owner.GameObject.Name}' is inactive.");
            return null;
        }
        var r = new Routine(owner, body);
        // Listed before its first step, so a StopAllOn call made by the body itself reaches it.
        // The returned routine may already be done.
        routines.Add(r);
        Advance(r);
        return r;
    }

    internal void Stop(Routine r) => r.IsDone = true;

    internal void StopAllOn(Component owner)
    {
        foreach (var r in routines)
            if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var r in routines)
            if (r.Owner.GameObject == go) r.IsDone = true;
    }

    /// <summary>Runs the routine until its next wait (or its end).</summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                context.Log.Exception(e, $"Routine on '{HookGuard.PathOf(r.Owner.GameObject)}' failed");
                r.IsDone = true;
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (r.IsDone) return;
            if (!moved)
            {
                r.stack.Pop();
                // When a nested enumerator ends, the loop goes straight on with the one that
                // yielded it, so no frame is lost.
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame;
                    // Inside frame 10 this gives 11. Between frames it gives 10, because
                    // FrameCount then already names the coming frame.
                    r.resumeFrame = context.Time.FrameCount + (context.Time.inFrame ? 1 : 0);
                    return;
                case WaitForSeconds w:
                    r.wait = WaitKind.Seconds;
                    // Started at time 2.0 with 0.5 seconds, the wait ends at 2.5. Within a fixed
                    // step the count starts from the fixed time.
                    r.waitUntil = context.Time.TimeAsDouble + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.wait = WaitKind.Realtime;
                    r.waitUntil = context.Time.UnscaledTimeAsDouble + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.wait = WaitKind.FixedStep;
                    return;
                case WaitUntil w:
                    // A condition that already holds costs no frame: the body resumes at once.
                    if (w.Condition()) continue;
                    r.wait = WaitKind.Condition;
                    r.condition = w.Condition;
                    r.conditionValue = true;
                    return;
                case WaitWhile w:
                    if (!w.Condition()) continue;
                    r.wait = WaitKind.Condition;
                    r.condition = w.Condition;
                    r.conditionValue = false;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.wait = WaitKind.Routine;
                    r.waitingFor = other;
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts in this same call, on the next turn of the
                    // loop.
                    r.stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value waits one frame, just as null does.
                    r.wait = WaitKind.NextFrame;
                    r.resumeFrame = context.Time.FrameCount + (context.Time.inFrame ? 1 : 0);
                    return;
            }
        }
    }

    private bool IsDue(Routine r)
    {
        switch (r.wait)
        {
            case WaitKind.NextFrame: return context.Time.FrameCount >= r.resumeFrame;
            // The small tolerance keeps rounding in the summed times from delaying a wait by a
            // frame.
            case WaitKind.Seconds: return context.Time.TimeAsDouble + GameTimeConstants.Epsilon >= r.waitUntil;
            case WaitKind.Realtime: return context.Time.UnscaledTimeAsDouble + GameTimeConstants.Epsilon >= r.waitUntil;
            case WaitKind.Condition:
                try
                {
                    return r.condition!() == r.conditionValue;
                }
                catch (Exception e)
                {
                    context.Log.Exception(e, "Routine condition failed");
                    // A throwing condition ends the routine; RunPass reads IsDone afterwards and
                    // sweeps it out.
                    r.IsDone = true;
                    return false;
                }
            case WaitKind.Routine: return r.waitingFor!.IsDone;
            // EndOfFrame and FixedStep are never due here, so only their own passes resume them.
            default: return false;
        }
    }

    /// <summary>The frame's routine pass, after the per-frame updates.</summary>
    internal void RunFramePhase()
    {
        RunPass(null);
        // Invocations come second, so a zero-delay Invoke made by a routine in this pass still
        // fires in the same frame.
        RunInvocations();
    }

    internal void RunEndOfFramePhase() => RunPass(WaitKind.EndOfFrame);

    internal void RunFixedPhase() => RunPass(WaitKind.FixedStep);

    private void RunPass(WaitKind? only)
    {
        // Routines started during the pass (appended) wait for the next one; nothing else changes
        // the list until the finished ones are swept out at the end.
        var n = routines.Count;
        if (n == 0) return;
        var anyDone = false;
        for (var i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                // With a kind given, matching it is enough; without one, IsDue tests the time,
                // frame or condition.
                var due = only.HasValue ? r.wait == only.Value : IsDue(r);
                if (due) Advance(r);
            }
            // Read after Advance, so routines that ended just now count. A routine waiting for one
            // earlier in the list can resume in this same pass, but for a later one it waits until
            // the next frame pass.
            anyDone |= r.IsDone;
        }
        if (anyDone) routines.RemoveAll(static r => r.IsDone);
    }

    // Delayed and repeating calls ----------------------------------------------------------------

    internal void Invoke(Component owner, Action action, float delay, float rate)
    {
        // A negative delay counts as zero. A call added while invocations are running is not in
        // their snapshot and waits for the next run.
        invocations.Add(new Invocation
        {
            Owner = owner,
            Action = action,
            Due = context.Time.TimeAsDouble + Math.Max(0, delay),
            Rate = rate,
        });
    }

    internal void CancelInvokes(Component owner, Action? action = null)
    {
        // Takes effect even within the current run, because the snapshot holds the same objects.
        // Delegates match by target and method, so a newly made delegate for the same method
        // cancels too.
        foreach (var inv in invocations)
            if (inv.Owner == owner && (action == null || inv.Action == action)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component owner, Action? action)
    {
        // A one-time call is flagged before its action runs, so it no longer counts from inside
        // that action; a repeating one still does.
        foreach (var inv in invocations)
            if (!inv.Cancelled && inv.Owner == owner && (action == null || inv.Action == action)) return true;
        return false;
    }

    private void RunInvocations()
    {
        var n = invocations.Count;
        if (n == 0) return;
        if (invokeBuffer.Length < n) invokeBuffer = new Invocation[n * 2];
        // Actions may add calls to the list, so the loop walks a copy.
        invocations.CopyTo(invokeBuffer);
        var now = context.Time.TimeAsDouble + GameTimeConstants.Epsilon;
        for (var i = 0; i < n; i++)
        {
            var inv = invokeBuffer[i];
            // Cleared so that the buffer does not keep finished calls and their owners alive.
            invokeBuffer[i] = null!;
            if (inv.Cancelled) continue;
            // Only destruction drops a call; an inactive owner still gets it.
            if (inv.Owner.IsDestroyed) { inv.Cancelled = true; continue; }
            if (inv.Due > now) continue;
            // The next due time builds on the last one, not on now, so repeats do not drift. With
            // Due 1.0 and Rate 0.25 at time 1.6, the call fires once, Due becomes 1.25, and the
            // next frame fires it again. Updating before the action lets the action cancel its own
            // repeat.
            if (inv.Rate > 0) inv.Due += inv.Rate;
            else inv.Cancelled = true;
            try
            {
                inv.Action();
            }
            catch (Exception e)
            {
                // A repeating call that always throws is logged once, not at every repeat.
                HookGuard.Report(inv.Owner, "Invoke " + inv.Action.Method.Name, e);
            }
        }
        invocations.RemoveAll(static inv => inv.Cancelled);
    }
}

/*
 * Holds the state of one routine for RoutineScheduler, which sets wait together with the field
 * that kind needs; the stack keeps nested enumerators, innermost on top.
 */
using System.Collections;
using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Timing;

/// <summary>A running timed routine. Yielding one from another routine waits for it to finish.</summary>
[CopiedByReference]
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> stack = new();
    internal WaitKind wait;
    internal double waitUntil;
    internal Func<bool>? condition;
    /// <summary>
    /// The condition result that ends the wait: true for WaitUntil, false for WaitWhile.
    /// </summary>
    internal bool conditionValue;
    internal Routine? waitingFor;
    internal int resumeFrame;

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }
}

internal enum WaitKind { NextFrame, Seconds, Realtime, EndOfFrame, FixedStep, Condition, Routine }

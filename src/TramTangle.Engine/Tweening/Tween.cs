using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// A running animation of some value over time. Tweens play as soon as they are made and are
/// advanced by their host's <see cref="TweenManager"/> once per frame, starting with the frame after
/// the one they were made in. A tween reads its start value when it first starts (after its delay),
/// so one made now animates from whatever the value is at that moment. Once finished (or killed) a
/// tween is inactive for good. Settings are chained with the extensions in
/// <see cref="TweenSettingsExtensions"/>.
/// </summary>
public abstract class Tween
{
    private const double Eps = GameTimeConstants.Epsilon;

    private readonly int createdFrame;
    private readonly double createdUnscaledTime;
    private double time;
    private bool paused;
    private Action? onStart, onUpdate, onComplete, onKill;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        Ease = manager.DefaultEase;
        createdFrame = manager.Context.Time.FrameCount;
        createdUnscaledTime = manager.Context.Time.UnscaledTimeAsDouble;
        manager.Add(this);
    }

    internal TweenManager Manager { get; }

    /// <summary>The sequence that owns and drives this tween, if any.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>Length of one pass, in seconds, without the delay.</summary>
    public float Duration { get; private protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of passes; -1 loops for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; } = LoopType.Restart;
    public Ease Ease { get; internal set; }
    internal Func<float, float>? CustomEase { get; set; }

    /// <summary>Runs on unscaled time, so it keeps moving while the time scale is 0.</summary>
    public bool IsUnscaled { get; internal set; }

    /// <summary>What the tween animates; <see cref="Tweens.Kill"/> and DOKill find tweens by it.</summary>
    public object? Target { get; internal set; }

    /// <summary>False once the tween has finished or been killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsPlaying => IsActive && !paused && !IsComplete;
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay is over and the start value has been read.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Time played after the delay, over all passes so far.</summary>
    public float Elapsed
    {
        get
        {
            var played = Math.Max(0, time - Delay);
            return (float)(Loops < 0 ? played : Math.Min(played, Duration * (double)Loops));
        }
    }

    private int currentLoop;

    /// <summary>Passes played to their end so far.</summary>
    public int CompletedLoops => IsComplete ? Loops : currentLoop;

    /// <summary>Delay plus all passes; infinite for endless loops.</summary>
    internal double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + Duration * (double)Loops;

    internal void AddOnStart(Action a) => onStart += a;
    internal void AddOnUpdate(Action a) => onUpdate += a;
    internal void AddOnComplete(Action a) => onComplete += a;
    internal void AddOnKill(Action a) => onKill += a;

    // Control -------------------------------------------------------------------------------------

    /// <summary>Stops the tween for good. With complete, it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || RefuseNested(nameof(Kill))) return;
        if (complete)
        {
            Complete();
            return;
        }
        MarkKilled();
    }

    /// <summary>
    /// Jumps to the end (an endless tween ends after the pass it is in), applies the end value,
    /// raises OnComplete and then ends the tween.
    /// </summary>
    public void Complete()
    {
        if (!IsActive || RefuseNested(nameof(Complete))) return;
        if (Loops < 0) Loops = currentLoop + 1;
        if (Goto(TotalDuration) && IsActive) MarkKilled();
    }

    public void Pause()
    {
        if (!RefuseNested(nameof(Pause))) paused = true;
    }

    public void Play()
    {
        if (!RefuseNested(nameof(Play))) paused = false;
    }

    /// <summary>Something a timed routine can yield to wait until this tween has finished or been killed.</summary>
    public YieldInstruction WaitForCompletion() => new WaitUntil(() => !IsActive);

    private bool RefuseNested(string what)
    {
        if (Parent == null) return false;
        Manager.Context.Log.Warning($"{what} ignored: the tween is part of a sequence, which controls it.");
        return true;
    }

    // Running -------------------------------------------------------------------------------------

    internal bool WasCreatedAt(int frame, double unscaledTime) =>
        frame == createdFrame && unscaledTime == createdUnscaledTime;

    /// <summary>One frame of a top-level tween.</summary>
    internal void Advance(float dt)
    {
        if (!IsActive || paused || IsComplete) return;
        if (Goto(time + dt) && IsActive) MarkKilled();
    }

    /// <summary>
    /// Puts the tween at time t from its creation (delay included): starts it if due, applies the
    /// value and raises the callbacks. Sequences move their children back and forth through this.
    /// True when the tween is at its end (or has gone away).
    /// </summary>
    internal bool Goto(double t)
    {
        if (!IsActive) return true;
        if (TweenTargets.IsGone(Target))
        {
            // The target is gone: stop without touching it or running any callback.
            IsActive = false;
            return true;
        }

        if (t + Eps < Delay)
        {
            if (IsStarted && time + Eps >= Delay) Rewind();
            time = t;
            return false;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Begin();
            Raise(onStart, "OnStart");
            if (!IsActive) return true;
        }

        time = t;
        var local = Math.Max(0, t - Delay);
        int loop;
        float position;
        bool done;
        if (Duration <= 0)
        {
            loop = Loops < 0 ? 0 : Loops - 1;
            position = 0;
            done = true;
        }
        else
        {
            var l = Math.Floor((local + Eps) / Duration);
            if (Loops >= 0 && l >= Loops)
            {
                loop = Loops - 1;
                position = Duration;
                done = true;
            }
            else
            {
                loop = (int)Math.Min(l, int.MaxValue - 1);
                position = (float)Math.Max(0, local - loop * (double)Duration);
                done = false;
            }
        }

        currentLoop = loop;
        Render(loop, position);
        if (!IsActive) return true;
        Raise(onUpdate, "OnUpdate");
        if (!IsActive) return true;
        if (done && !IsComplete)
        {
            IsComplete = true;
            Raise(onComplete, "OnComplete");
        }
        else if (!done)
        {
            IsComplete = false;
        }
        return done;
    }

    /// <summary>Eased progress of a plain tween at this point of a pass (reversed on yoyo's back passes).</summary>
    private protected float Progress(int loop, float position)
    {
        var raw = Duration <= 0 ? 1f : Math.Clamp(position / Duration, 0f, 1f);
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) raw = 1f - raw;
        return Evaluate(raw);
    }

    private protected float Evaluate(float raw) => CustomEase?.Invoke(raw) ?? Eases.Evaluate(Ease, raw);

    /// <summary>Reads the start value (called once, when the tween first starts).</summary>
    private protected abstract void Begin();

    /// <summary>Applies the value for a point within a pass.</summary>
    private protected abstract void Render(int loop, float position);

    /// <summary>Puts a started tween back on its start value (a sequence replaying it).</summary>
    internal void Rewind()
    {
        if (!IsStarted || !IsActive) return;
        ApplyStart();
        time = 0;
        currentLoop = 0;
        IsComplete = false;
    }

    private protected virtual void ApplyStart() => Render(0, 0);

    internal void MarkKilled()
    {
        if (!IsActive) return;
        IsActive = false;
        OnKilled();
        Raise(onKill, "OnKill");
    }

    private protected virtual void OnKilled() { }

    // Callbacks that failed once; an update callback runs every frame and must not flood the log.
    private HashSet<string>? failedCallbacks;

    private protected void Raise(Action? callback, string what)
    {
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            if ((failedCallbacks ??= new HashSet<string>(StringComparer.Ordinal)).Add(what))
                Manager.Context.Log.Exception(e, $"Tween {what} callback failed (later failures are not logged)");
        }
    }
}

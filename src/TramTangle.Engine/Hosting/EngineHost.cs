using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;

namespace TramTangle.Engine.Hosting;

/// <summary>
/// Drives one context frame by frame. A frame runs: scene load, posted callbacks, asset completions, input,
/// fixed steps (fixed updates, physics, fixed-step routines), starts, updates, timed routines and
/// delayed calls, tweens, late updates, end-of-frame routines, destroys. Drawing is the host's.
/// </summary>
public abstract class EngineHost
{
    private double fixedAccumulator;

    public EngineContext Context { get; }

    protected EngineHost(EngineOptions options)
    {
        Context = new EngineContext(options);
        Context.Log.Clock = () => Context.Time.TimeAsDouble;
    }

    /// <summary>Makes this host's context current on the calling thread until the scope ends (frames enter by themselves).</summary>
    public EngineContext.Scope Enter() => Context.Enter();

    /// <summary>Builds and activates a registered scene at once (the start of the app); what it stores is one commit.</summary>
    public void StartScene(string address)
    {
        using var _ = Enter();
        Context.Saves.BeginBatch();
        try
        {
            Context.Scenes.LoadNow(address);
        }
        finally
        {
            Context.Saves.EndBatch();
        }
    }

    /// <summary>Runs one frame that lasts unscaledDelta seconds of real time.</summary>
    public void RunFrame(double unscaledDelta)
    {
        using var _ = Enter();
        var ctx = Context;
        var time = ctx.Time;
        var loop = ctx.Scenes.Loop;

        time.inFrame = true;
        // Everything a frame stores (a win touches several keys and records) lands as one commit.
        ctx.Saves.BeginBatch();
        try
        {
            RunFrameSteps(unscaledDelta);
        }
        finally
        {
            ctx.Saves.EndBatch();
            time.inFrame = false;
        }
    }

    private void RunFrameSteps(double unscaledDelta)
    {
        var ctx = Context;
        var time = ctx.Time;
        var loop = ctx.Scenes.Loop;

        ctx.Scenes.ProcessPendingLoad();
        ctx.RunPosted();
        ctx.Assets.ProcessCompletions();

        var clipped = Math.Min(unscaledDelta, time.MaximumDeltaTime);
        var scaled = clipped * time.TimeScale;
        time.UnscaledDeltaTime = (float)unscaledDelta;
        time.unscaledTime += unscaledDelta;
        time.FrameDeltaTime = (float)scaled;
        var fixedStart = time.time;
        time.time += scaled;

        ctx.Input.BeginFrame();
        ctx.Ui.ProcessPointer();
        ctx.Ui.ProcessBack();
        ctx.Physics.ProcessPointer();

        fixedAccumulator += scaled;
        time.fixedTime = Math.Max(time.fixedTime, fixedStart);
        var fd = time.FixedDeltaTime;
        while (fd > 0 && fixedAccumulator + GameTimeConstants.Epsilon >= fd)
        {
            fixedAccumulator -= fd;
            time.fixedTime += fd;
            time.inFixedStep = true;
            try
            {
                loop.RunPendingStarts();
                loop.RunFixedUpdates();
                ctx.Physics.Step(fd);
                ctx.Routines.RunFixedPhase();
            }
            finally
            {
                time.inFixedStep = false;
            }
        }

        loop.RunPendingStarts();
        loop.RunUpdates();
        ctx.Routines.RunFramePhase();
        ctx.Tweens.Update((float)scaled, (float)unscaledDelta);
        loop.RunLateUpdates();
        ctx.Routines.RunEndOfFramePhase();
        ctx.Audio.Update((float)unscaledDelta);
        loop.ProcessDestroys();
        time.FrameCount++;
    }
}

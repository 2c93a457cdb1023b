using TramTangle.Engine.Video;
using TramTangle.Game.Progression;
using TramTangle.Game.Simulation;

namespace TramTangle.Game.Clips;

/// <summary>One playing of a <see cref="LevelClip"/>: the game scene opened on the clip's board on
/// its stage, the moves made one frame at a time as the stage is stepped.</summary>
public sealed class LevelClipPlayback : VideoPlayback
{
    private readonly LevelClip clip;
    private readonly LevelSimulator session;
    private readonly IEnumerator<object?> moves;
    private double movesDoneAt = double.NaN;
    private double outcomeAt = double.NaN;

    internal LevelClipPlayback(LevelClip clip, ClipStage stage) : base(stage)
    {
        this.clip = clip;
        try
        {
            // Built with the stage current, so the session finds its own managers, not the game's.
            using var _ = stage.Host.Enter();
            stage.Context.Prefs.SetInt(SceneManagement.LevelKey, clip.Number);
            session = new LevelSimulator(clip.Level, stage.Host);
            session.StartSession();
            session.Begin(clip.Number);
            Touch = ClipTouchMarker.Create();
            moves = session.MoveFrames(clip.Moves, clip.MaxSeconds).GetEnumerator();
        }
        catch
        {
            stage.Dispose();
            throw;
        }
    }

    /// <summary>The fingertip shown where the clip presses.</summary>
    public ClipTouchMarker Touch { get; }

    /// <summary>What the session reported so far, as the simulator writes it down.</summary>
    public IReadOnlyList<SimulationEvent> Events => session.Events;

    /// <summary>Seconds since the session began (the stage spends a few frames opening the board before).</summary>
    public override double Time => session.Now;

    /// <summary>win, fail or none (still playing).</summary>
    public string Outcome => session.Outcome;

    public override bool Advance(double seconds)
    {
        if (double.IsNaN(movesDoneAt) && !moves.MoveNext()) movesDoneAt = session.Now;
        Stage.Step(seconds);
        if (double.IsNaN(outcomeAt) && session.Outcome != LevelSimulator.None) outcomeAt = session.Now;
        var now = session.Now;
        if (now >= clip.MaxSeconds) return false;
        if (double.IsNaN(movesDoneAt)) return true;
        var last = double.IsNaN(outcomeAt) ? movesDoneAt : Math.Max(movesDoneAt, outcomeAt);
        return now < last + clip.TailSeconds - 1e-6;
    }

    protected override void Closing()
    {
        moves.Dispose();
        session.End();
    }
}

using TramTangle.Engine.Hosting;

namespace TramTangle.Engine.Tweening;

/// <summary>
/// The running tweens of one host. The frame loop calls <see cref="Update"/> once a frame, after
/// the timed routines. A tween made during a frame (in an Update hook, a routine, or another
/// tween's callback) is first advanced on the next frame's update, so its clock starts at the frame
/// it was made in: a 0.5 s tween made at frame time T finishes on the frame whose time is T + 0.5.
/// </summary>
public sealed class TweenManager
{
    /// <summary>Seed of the shake generator, the same on every host so runs repeat exactly.</summary>
    public const int DefaultSeed = 7919;

    private readonly EngineContext context;
    private readonly List<Tween> tweens = new();

    internal TweenManager(EngineContext context) => this.context = context;

    internal EngineContext Context => context;

    /// <summary>Ease given to new tweens (sequences always start linear).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Random source of shakes; per host and seeded, so tests repeat.</summary>
    internal Random Random { get; private set; } = new(DefaultSeed);

    /// <summary>Restarts the shake generator from the given seed.</summary>
    public void SeedRandom(int seed) => Random = new Random(seed);

    /// <summary>Top-level tweens still running (tweens inside sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var t in tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => tweens.Add(tween);

    /// <summary>Advances every tween: scaled ones by dt, unscaled ones by unscaledDt.</summary>
    internal void Update(float dt, float unscaledDt)
    {
        var n = tweens.Count;
        if (n == 0) return;
        var frame = context.Time.FrameCount;
        var now = context.Time.UnscaledTimeAsDouble;
        // The list is walked in place: what the tweens' callbacks start is appended after the n
        // walked here, and nothing leaves the list before the pass ends.
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent != null || t.WasCreatedAt(frame, now)) continue;
            try
            {
                t.Advance(t.IsUnscaled ? unscaledDt : dt);
            }
            catch (Exception e)
            {
                context.Log.Exception(e, "Tween failed and was stopped");
                t.MarkKilled();
            }
        }
        tweens.RemoveAll(static t => !t.IsActive || t.Parent != null);
    }

    /// <summary>Kills the top-level tweens whose target is the given object; returns how many.</summary>
    public int Kill(object? target, bool complete = false)
    {
        if (target == null) return 0;
        var killed = 0;
        // Callbacks run by completing may add tweens; those join the list's end and are left alone.
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent != null || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Kills every top-level tween of this host; returns how many.</summary>
    public int KillAll(bool complete = false)
    {
        var killed = 0;
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive || t.Parent != null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>True while a top-level tween with this target is active.</summary>
    public bool IsTweening(object? target)
    {
        if (target == null) return false;
        foreach (var t in tweens)
            if (t.IsActive && t.Parent == null && ReferenceEquals(t.Target, target)) return true;
        return false;
    }
}

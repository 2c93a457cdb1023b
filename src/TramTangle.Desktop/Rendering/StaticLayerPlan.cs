using System.Numerics;
using Color = TramTangle.Engine.Rendering.Color;

namespace TramTangle.Desktop.Rendering;

/// <summary>
/// Decides which shapes of the window's scene are drawn once into a kept picture (with its depth)
/// and copied each frame, and which are drawn live on top of it. A shape joins the picture once it
/// has looked the same for <see cref="SettleFrames"/> frames; the picture is made again as soon as
/// one of its shapes changes, leaves or moves in the drawing order, or the view changes.
/// <para>
/// Drawing the picture first and the live shapes after it reorders them, which the depth test makes
/// harmless for opaque shapes only. So, in drawing order: after the first live shape a translucent
/// shape is drawn live too, and after the first translucent live shape everything is. Rimmed
/// (highlighted) shapes are drawn in a pass of their own over everything, so they join the picture
/// all together and only when nothing else is live.
/// </para>
/// Knows nothing of the window: the renderer offers each shape's look in drawing order between
/// <see cref="BeginFrame"/> and <see cref="EndFrame"/>, then reads <see cref="IsMember"/>.
/// </summary>
public sealed class StaticLayerPlan
{
    /// <summary>Frames a shape (or the view) must stay unchanged before it is kept in the picture.</summary>
    public const int SettleFrames = 30;

    private const int SweepFrames = 120;

    /// <summary>Everything a shape's pixels depend on, apart from the view.</summary>
    public readonly record struct Look(object Mesh, Matrix4x4 Model, Color Color, Color? EdgeColor, Color? RimColor, float RimWidth);

    /// <summary>Everything the whole picture depends on: camera, window size, background.</summary>
    public readonly record struct View(Vector3 Position, Vector3 Target, Vector3 Up, float FovY, bool Orthographic,
        double Near, double Far, int Width, int Height, Color Background);

    private sealed class Track
    {
        public Look Look;
        public int Since;
        public int Seen;
        public bool InPicture;
    }

    private readonly Dictionary<object, Track> tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> stale = new();
    private readonly List<object> picture = new();
    private readonly List<object> offered = new();
    private readonly List<bool> members = new();
    private readonly List<bool> rims = new();
    private int frame;
    private int builtAt;
    private View view;
    private int viewSince;
    private bool hasView;
    private bool seenLive;
    private bool seenTranslucentLive;
    private bool open;

    /// <summary>Frames begun so far.</summary>
    public int Frame => frame;

    /// <summary>Whether this frame draws the kept picture (false: everything is drawn live).</summary>
    public bool UsePicture { get; private set; }

    /// <summary>Shapes in the kept picture.</summary>
    public int PictureCount => picture.Count;

    /// <summary>Times the picture was made (for the perf report and tests).</summary>
    public int Builds { get; private set; }

    public void BeginFrame(in View frameView)
    {
        frame++;
        if (!hasView || frameView != view)
        {
            view = frameView;
            viewSince = frame;
            hasView = true;
            ForgetPicture();
        }
        offered.Clear();
        members.Clear();
        rims.Clear();
        seenLive = false;
        seenTranslucentLive = false;
        open = true;
    }

    /// <summary>Offers the next shape in drawing order; rimmed shapes come after all the others.</summary>
    public void Offer(object owner, in Look look, bool translucent, bool rimmed)
    {
        if (!open) throw new InvalidOperationException("Offer between BeginFrame and EndFrame.");
        if (!tracks.TryGetValue(owner, out var track))
        {
            track = new Track { Look = look, Since = frame };
            tracks[owner] = track;
        }
        else if (track.Look != look)
        {
            track.Look = look;
            track.Since = frame;
        }
        track.Seen = frame;

        var settled = frame - track.Since >= SettleFrames && frame - viewSince >= SettleFrames;
        // New shapes join only when the picture is made anyway or has stood for a while, so that a
        // run of shapes coming to rest one after another does not make it again every frame.
        var member = settled && (track.InPicture || frame - builtAt >= SettleFrames) &&
                     !seenTranslucentLive && !(translucent && seenLive) && !(rimmed && seenLive);
        if (!member)
        {
            seenLive = true;
            if (translucent) seenTranslucentLive = true;
        }
        offered.Add(owner);
        members.Add(member);
        rims.Add(rimmed);
    }

    /// <summary>Ends the offers; true when the picture must be made (again) this frame from the members.</summary>
    public bool EndFrame()
    {
        open = false;
        // The rim pass is one: a live rim leaves every rimmed shape live.
        var liveRim = false;
        for (var i = 0; i < offered.Count; i++)
            if (rims[i] && !members[i]) liveRim = true;
        if (liveRim)
            for (var i = 0; i < offered.Count; i++)
                if (rims[i]) members[i] = false;

        Sweep();
        if (frame - viewSince < SettleFrames)
        {
            UsePicture = false;
            return false;
        }
        UsePicture = true;
        if (SameAsPicture()) return false;

        foreach (var owner in picture) tracks[owner].InPicture = false;
        picture.Clear();
        for (var i = 0; i < offered.Count; i++)
        {
            if (!members[i]) continue;
            picture.Add(offered[i]);
            tracks[offered[i]].InPicture = true;
        }
        builtAt = frame;
        Builds++;
        return true;
    }

    /// <summary>Whether the offer at this position (counting from 0 in offer order) is in the picture.</summary>
    public bool IsMember(int offer) => UsePicture && members[offer];

    /// <summary>Whether every shape offered this frame is in the picture (nothing is drawn live).</summary>
    public bool AllInPicture
    {
        get
        {
            if (!UsePicture) return false;
            for (var i = 0; i < members.Count; i++)
                if (!members[i]) return false;
            return true;
        }
    }

    /// <summary>Whether any rimmed shape is in the picture this frame (then all of them are).</summary>
    public bool RimsInPicture
    {
        get
        {
            if (!UsePicture) return false;
            for (var i = 0; i < offered.Count; i++)
                if (rims[i] && members[i]) return true;
            return false;
        }
    }

    private bool SameAsPicture()
    {
        var k = 0;
        for (var i = 0; i < offered.Count; i++)
        {
            if (!members[i]) continue;
            if (k == picture.Count || !ReferenceEquals(picture[k], offered[i])) return false;
            k++;
        }
        return k == picture.Count;
    }

    private void ForgetPicture()
    {
        foreach (var owner in picture)
            if (tracks.TryGetValue(owner, out var track)) track.InPicture = false;
        picture.Clear();
    }

    private void Sweep()
    {
        if (frame % SweepFrames != 0) return;
        stale.Clear();
        foreach (var (owner, track) in tracks)
            if (frame - track.Seen > SweepFrames && !track.InPicture) stale.Add(owner);
        foreach (var owner in stale) tracks.Remove(owner);
    }
}

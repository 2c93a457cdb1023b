using TramTangle.Engine.Scene;

namespace TramTangle.Engine.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a <see cref="RenderTexture"/> on the game clock: each
/// frame of the game steps the clip's stage by the frame's scaled time, so a paused game (time
/// scale 0) holds the clip too. It starts by itself (<see cref="playOnAwake"/>) once it is enabled
/// with a clip and a target, stops when its object is deactivated, and at the clip's end raises
/// <see cref="loopPointReached"/>, then starts the clip again when looping or stops.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? clip;
    public RenderTexture? targetTexture;
    public bool playOnAwake = true;
    public bool isLooping = true;

    private VideoClip? playing;
    private bool autoPlay;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/>, the end of a clip that does not loop, or deactivation.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Seconds into the current playing of the clip (0 when stopped).</summary>
    public double time => playback?.Time ?? 0;

    /// <summary>Times the clip reached its end since it was started.</summary>
    public int loopCount { get; private set; }

    /// <summary>The current playing of the clip, from its start until the player stops or starts it again.</summary>
    public VideoPlayback? playback { get; private set; }

    /// <summary>The stage the clip is playing on.</summary>
    public ClipStage? stage => playback?.Stage;

    /// <summary>Raised when the clip reaches its end, before a looping clip starts again.</summary>
    public event Action<VideoPlayer>? loopPointReached;

    /// <summary>Starts playing from the first frame; goes on with the current playing if already playing.</summary>
    public void Play()
    {
        autoPlay = false;
        if (isPlaying && playing == clip) return;
        CloseStage();
        if (clip == null || targetTexture == null || targetTexture.IsDisposed || !IsActiveAndEnabled) return;
        isPlaying = true;
        loopCount = 0;
        OpenStage();
    }

    /// <summary>Stops and lets go of the clip's stage; the texture shows nothing until the next playing.</summary>
    public void Stop()
    {
        autoPlay = false;
        isPlaying = false;
        loopCount = 0;
        CloseStage();
        targetTexture?.Clear();
    }

    protected override void OnEnable() => autoPlay = playOnAwake;

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    protected internal override void Update()
    {
        if (autoPlay && clip != null && targetTexture != null) Play();
        if (!isPlaying) return;
        if (clip != playing || targetTexture is not { IsDisposed: false } target)
        {
            // Changing the clip starts the new one; losing the target stops.
            if (clip != null && targetTexture is { IsDisposed: false }) Restart();
            else Stop();
            return;
        }
        var seconds = Context.Time.DeltaTime;
        if (seconds <= 0f) return;
        bool ended;
        try
        {
            ended = !playback!.Advance(seconds);
        }
        catch
        {
            // A clip that fails stops rather than failing again every frame.
            Stop();
            throw;
        }
        target.Render(playback.Stage.Context, playback.Time);
        if (!ended) return;
        loopCount++;
        HookGuard.Raise(loopPointReached, this, Context.Log, nameof(loopPointReached));
        if (!isPlaying || playback == null) return;
        if (isLooping) Restart();
        // The stage stays until the next play or stop, so its last frame can still be drawn.
        else isPlaying = false;
    }

    private void Restart()
    {
        CloseStage();
        OpenStage();
    }

    private void OpenStage()
    {
        var target = targetTexture!;
        try
        {
            playback = clip!.Open(Context, target.Width, target.Height);
        }
        catch
        {
            // A clip that cannot open stops rather than trying again every frame.
            Stop();
            throw;
        }
        playing = clip;
        target.Render(playback.Stage.Context, playback.Time);
    }

    private void CloseStage()
    {
        var closing = playback;
        playback = null;
        playing = null;
        closing?.Dispose();
    }
}

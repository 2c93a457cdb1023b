/*
 * Checks VideoPlayer on a temporary headless host: looping, stopping, pausing, failing to open,
 * and keeping the clip's world apart from the game's. The Player helper sets up a panel with a
 * TickClip and a render texture, and host.Step or host.Advance then drives playback. TickClip
 * opens a ClipStage with a host of its own and puts a Ticker on it, whose counter shows how far
 * the stage has run. Scene searches and HostLocal values follow the host that is current, so a
 * test enters the game host first and the stage's host just for the moment it looks inside.
 */
using System.Numerics;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Timing;
using TramTangle.Engine.UI;
using TramTangle.Engine.Video;
using static TramTangle.Tests.Engine.UI.UiTestKit;

namespace TramTangle.Tests.Engine.Video;

public sealed class VideoPlayerTests
{
    /// <summary>A singleton slot as the game's managers keep theirs: one value per host.</summary>
    private static readonly HostLocal<string?> Registered = new();

    /// <summary>A clip of a fixed length whose stage holds one object that counts its fixed steps
    /// and registers itself the way a manager does.</summary>
    private sealed class TickClip(double length) : VideoClip
    {
        /// <summary>
        /// Gains one entry per opening, so its count tells a restart, which opens the clip again,
        /// from a run that simply went on.
        /// </summary>
        public readonly List<VideoPlayback> Opened = new();
        public override string Name => "ticks";

        public override VideoPlayback Open(EngineContext world, int width, int height)
        {
            var stage = ClipStage.For(world, Name, width, height);
            // The stage's host must be current while the ticker is made: that puts the object in
            // the stage's scene and makes its Awake write the stage's slot of Registered. Without
            // it the game's own slot would be overwritten.
            using (stage.Host.Enter()) new GameObject("Ticker").AddComponent<Ticker>();
            var playback = new Playback(stage, length);
            Opened.Add(playback);
            return playback;
        }

        private sealed class Playback(ClipStage stage, double length) : VideoPlayback(stage)
        {
            /// <summary>
            /// Steps the stage first and then reports whether the clip has time left, so the call
            /// that reaches the end returns false. The epsilon lets a sum of frame times that falls
            /// a hair short of the length still count as the end.
            /// </summary>
            public override bool Advance(double seconds)
            {
                Stage.Step(seconds);
                return Time < length - GameTimeConstants.Epsilon;
            }
        }
    }

    private sealed class Ticker : Component
    {
        public int FixedSteps;
        /// <summary>
        /// Writes to the slot of the host that is current when the component wakes, which is what
        /// the singleton test relies on.
        /// </summary>
        protected override void Awake() => Registered.Value = "stage ticker";
        protected internal override void FixedUpdate() => FixedSteps++;
    }

    private static (VideoPlayer Player, RenderTexture Texture, TickClip Clip) Player(double length, bool loop = true)
    {
        // The panel stays inactive until clip, target and looping are set, so that activation
        // finds a fully configured player and the settings take effect from the first run.
        var go = new GameObject("Panel");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        var clip = new TickClip(length);
        var texture = new RenderTexture(90, 160, 24);
        player.clip = clip;
        player.targetTexture = texture;
        player.isLooping = loop;
        go.SetActive(true);
        return (player, texture, clip);
    }

    private static int StageSteps(VideoPlayer player)
    {
        // The search covers the current host's scene, so the stage's host is entered for the
        // length of this call. The player must have a stage: once it has stopped by deactivation,
        // stage is null and this fails.
        using var _ = player.stage!.Host.Enter();
        return Objects.FindObjectOfType<Ticker>()!.FixedSteps;
    }

    [Fact]
    public void A_looping_clip_plays_to_its_end_raises_the_loop_point_and_starts_again_on_a_fresh_stage()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var (player, texture, clip) = Player(length: 1);
        var loops = new List<double>();
        // Records the player's time as the handler sees it, which shows whether the event comes
        // before or after the restart resets the clock.
        player.loopPointReached += p => loops.Add(p.time);

        host.Step();
        Assert.True(player.isPlaying);
        // Kept for later, because the restart replaces player.stage and the old one must then be
        // compared and its folder checked.
        var first = player.stage;
        host.Advance(0.5);
        // Half a second holds about 25 fixed steps at 50 a second; one step either way is allowed
        // for where the frames fall.
        Assert.InRange(StageSteps(player), 24, 26);    // the stage runs its own fixed steps on the game's time

        host.Advance(0.5);
        Assert.Equal([1.0], loops.Select(t => Math.Round(t, 3)));   // raised at the end, before the restart
        Assert.NotSame(first, player.stage);
        Assert.False(Directory.Exists(first!.Context.Data.Root)); // the finished stage is gone with its data folder
        // The new run is at most a few frames old: 0.05 s is three frames at 60 a second.
        Assert.True(player.time < 0.05);

        // One more second ends the second run. That makes two loop points but three openings: the
        // first one and one for each restart. Two seconds at 60 frames a second also give the 120
        // rendered frames asked for below.
        host.Advance(1.0);
        Assert.Equal(2, loops.Count);
        Assert.Equal(2, player.loopCount);
        Assert.Equal(3, clip.Opened.Count);
        Assert.True(texture.FramesRendered >= 120);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_keeping_its_last_frame()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var (player, texture, clip) = Player(length: 0.5, loop: false);
        var loops = 0;
        player.loopPointReached += _ => loops++;

        // Twice the clip's length, so a wrong restart would have time to show as a second opening
        // or a second loop point.
        host.Advance(1);

        Assert.Equal(1, loops);
        Assert.False(player.isPlaying);
        Assert.Single(clip.Opened);
        // Taken after the clip has ended; the count must not move in the next half second, while
        // the last frame stays at clip time 0.5.
        var frames = texture.FramesRendered;
        Assert.Equal(0.5, texture.LastFrame!.ClipTime, 3);
        host.Advance(0.5);
        Assert.Equal(frames, texture.FramesRendered);
    }

    [Fact]
    public void Deactivating_the_object_stops_the_clip_and_activating_it_again_plays_from_the_start()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var (player, texture, clip) = Player(length: 10);
        host.Advance(1);
        // Fetched before deactivation, since player.stage is null afterwards and the data folder
        // still has to be checked.
        var stage = player.stage!;

        player.GameObject.SetActive(false);
        Assert.False(player.isPlaying);
        Assert.Null(player.stage);
        Assert.Null(texture.LastFrame);
        Assert.False(Directory.Exists(stage.Context.Data.Root));
        var frames = texture.FramesRendered;
        host.Advance(0.5);
        Assert.Equal(frames, texture.FramesRendered);

        player.GameObject.SetActive(true);
        // A quarter of a second after reactivation the clip stands at 0.25 and not at 1.25, so the
        // second opening began from zero and did not resume the first run.
        host.Advance(0.25);
        Assert.True(player.isPlaying);
        Assert.Equal(2, clip.Opened.Count);
        Assert.Equal(0.25, player.time, 2);
    }

    [Fact]
    public void Paused_game_time_holds_the_clip_where_it_is()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var (player, texture, _) = Player(length: 10);
        host.Advance(0.5);
        var at = player.time;
        var steps = StageSteps(player);
        var frames = texture.FramesRendered;

        // Frames still run at a time scale of zero but carry no game time. Clip time, fixed steps
        // and rendered frames must therefore stay exactly equal, without tolerance, while the
        // player still counts as playing.
        host.Context.Time.TimeScale = 0;
        host.Advance(2);
        Assert.Equal(at, player.time);
        Assert.Equal(steps, StageSteps(player));
        Assert.Equal(frames, texture.FramesRendered);
        Assert.True(player.isPlaying);

        // At half scale one second of frames is worth 0.5 s of game time, and the clip moves on by
        // just that from where it was held.
        host.Context.Time.TimeScale = 0.5f;
        host.Advance(1);
        Assert.Equal(at + 0.5, player.time, 3);
    }

    [Fact]
    public void The_stage_keeps_its_own_singletons_and_the_game_stays_current_around_its_frames()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Set before the clip opens, so that a ticker waking on the wrong host would replace this
        // value and be noticed.
        Registered.Value = "game manager";
        var (player, _, _) = Player(length: 10);

        host.Advance(0.5);

        Assert.Equal("game manager", Registered.Value);
        Assert.Same(host.Context, EngineContext.Current);
        using (player.stage!.Host.Enter()) Assert.Equal("stage ticker", Registered.Value);
        Assert.Null(Objects.FindObjectOfType<Ticker>());   // the stage's objects are not in the game's scene
    }

    [Fact]
    public void Every_game_frame_renders_one_frame_of_the_stage_and_a_raw_image_shows_the_texture()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var (player, texture, _) = Player(length: 10);
        var canvas = MakeCanvas();
        var rt = Element(canvas.Transform, "Video", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(180, 320));
        var image = rt.GameObject.AddComponent<RawImage>();
        image.Texture = texture;

        host.Step(30);

        Assert.Equal(31, texture.FramesRendered);      // the first frame when it opened, then one per frame
        Assert.Same(player.stage!.Context, texture.Source);
        Assert.Equal(player.time, texture.LastFrame!.ClipTime);
        var cmd = Assert.Single(Draw(host.Context.Ui));
        Assert.Equal(UiDrawKind.Texture, cmd.Kind);
        Assert.Same(texture, cmd.Texture);
        // The texture appears once in the list although it has been rendered 31 times.
        var dirty = new List<RenderTexture>();
        RenderTexture.TakeDirty(dirty);
        Assert.Equal([texture], dirty);

        // With the texture disposed the image still draws one command, now a pattern, and the
        // player gives up on its next frame because its target is gone.
        texture.Dispose();
        Assert.Equal(UiDrawKind.Pattern, Assert.Single(Draw(host.Context.Ui)).Kind);
        host.Step();
        Assert.False(player.isPlaying);
    }

    [Fact]
    public void Without_play_on_awake_the_clip_waits_for_play_and_with_it_starts_once_clip_and_target_are_set()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var go = new GameObject("Panel");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        // Must be set while the object is inactive, or activation would start the clip by itself.
        player.playOnAwake = false;
        player.clip = new TickClip(10);
        player.targetTexture = new RenderTexture(90, 160, 24);
        go.SetActive(true);
        host.Step(5);
        Assert.False(player.isPlaying);
        // Play opens the clip within the call; no frame is needed before isPlaying is true.
        player.Play();
        Assert.True(player.isPlaying);

        // This player is active from the start with neither clip nor target. It waits without an
        // error and, with playOnAwake left at its default, starts on the first frame after both
        // are set.
        var late = new GameObject("Late").AddComponent<VideoPlayer>();
        host.Step(5);
        Assert.False(late.isPlaying);
        late.clip = new TickClip(10);
        late.targetTexture = new RenderTexture(90, 160, 24);
        host.Step();
        Assert.True(late.isPlaying);
    }

    private sealed class BrokenClip : VideoClip
    {
        public int Opens;
        public override string Name => "broken";
        public override VideoPlayback Open(EngineContext world, int width, int height)
        {
            // Counted before the throw, so failed attempts are included and a retry on each frame
            // would show.
            Opens++;
            throw new InvalidDataException("the clip's board is damaged");
        }
    }

    [Fact]
    public void A_clip_that_cannot_open_is_reported_once_and_the_player_stops_instead_of_retrying()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("the clip's board is damaged");
        // The helper starts a working clip. It is swapped for the broken one and stopped, so the
        // next Play is the first attempt to open the broken clip.
        var (player, texture, _) = Player(length: 10);
        var broken = new BrokenClip();
        player.clip = broken;
        player.Stop();

        // A direct call hands the exception to its caller. The ten frames after it must not try
        // again, so Opens stays at 1.
        Assert.Throws<InvalidDataException>(player.Play);
        Assert.False(player.isPlaying);
        host.Step(10);
        Assert.Equal(1, broken.Opens);

        // Reactivation takes the other way in, play on awake, where no caller can catch the
        // exception. The failure goes to the log instead, and the attempt brings Opens to 2.
        player.playOnAwake = true;
        player.GameObject.SetActive(false);
        player.GameObject.SetActive(true);
        host.Step(10);
        Assert.Equal(2, broken.Opens);
        Assert.False(player.isPlaying);
        // Two failures but one log line: the thrown one is not logged as well, and the ten frames
        // after the second add nothing.
        Assert.Single(host.Context.Log.Lines, l => l.Text.Contains("the clip's board is damaged"));
        Assert.Null(texture.LastFrame);
    }

    [Fact]
    public void Stages_keep_their_data_inside_the_game_data_folder_and_clear_what_an_ended_program_left()
    {
        // Disposed by hand in the finally block and not by a using declaration, because the last
        // assertion has to run after the host has gone.
        var host = HeadlessHost.CreateTemporary();
        string stageRoot;
        try
        {
            // Scoped to the try block so that the host is left before it is disposed.
            using var _ = host.Enter();
            var clips = Path.Combine(host.Context.Data.Root, ClipStage.FolderName);
            var left = Path.Combine(clips, "left-by-a-crash");
            // Stands in the clips folder before the player opens its stage, since it is the
            // opening that clears leftovers.
            Directory.CreateDirectory(left);
            File.WriteAllText(Path.Combine(left, "prefs.json"), "{}");
            var (player, _, _) = Player(length: 10);
            host.Step();

            stageRoot = player.stage!.Context.Data.Root;
            Assert.Equal(clips, Path.GetDirectoryName(stageRoot));
            Assert.False(Directory.Exists(left));
            Assert.False(ClipStage.OnStage);
            using (player.stage.Host.Enter()) Assert.True(ClipStage.OnStage);
        }
        finally
        {
            host.Dispose();
        }
        // Nothing is left in the temporary folder when the game goes while the clip plays.
        Assert.False(Directory.Exists(stageRoot));
    }

    [Fact]
    public void An_error_on_the_stage_reaches_the_game_log_under_the_clip_name()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.ExpectError("Clip 'ticks': the board fell over");
        var (player, _, _) = Player(length: 10);
        host.Step();

        // The message is logged without the clip's name; the prefix is added on its way to the
        // game's log.
        using (player.stage!.Host.Enter()) player.stage.Context.Log.Error("the board fell over");

        Assert.Contains(host.Context.Log.Lines, l => l.Text == "Clip 'ticks': the board fell over");
    }
}

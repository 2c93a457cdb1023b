/*
 * Checks the shipped level clips, which are real levels played by scripted moves inside a video
 * player and rendered to a texture. Load reads a clip and insists that it has no faults, and
 * Player puts it on a VideoPlayer; the tests then advance the outer host and read the run through
 * LevelClipPlayback. A clip runs on a stage with a host of its own, so its objects and managers
 * are reached only while that host is entered. The tests cover the win and the loop, the
 * fingertip, the separation from a level played beside the clip, and the refusal of bad clips.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Video;
using TramTangle.Game.Board;
using TramTangle.Game.Clips;
using TramTangle.Game.Core;
using TramTangle.Game.Economy;
using TramTangle.Game.Levels;
using TramTangle.Game.Progression;
using TramTangle.Game.Simulation;

namespace TramTangle.Tests.Game.Clips;

public sealed class LevelClipTests
{
    /// <summary>
    /// Pairs each clip's name with an event that its play must contain. A clip that ships without a
    /// row here, or a row without a clip, fails the test that compares the names.
    /// </summary>
    public static TheoryData<string, string> Shipped => new()
    {
        { "bus-to-station", "boarded" },
        { "key-opens-lock", "unlocked" },
    };

    /// <summary>
    /// The object stays inactive until clip and texture are set, so that the player already has
    /// both when it becomes active.
    /// </summary>
    private static VideoPlayer Player(VideoClip clip, RenderTexture texture)
    {
        var go = new GameObject("VideoPanel");
        go.SetActive(false);
        var player = go.AddComponent<VideoPlayer>();
        player.clip = clip;
        player.targetTexture = texture;
        go.SetActive(true);
        return player;
    }

    private static LevelClip Load(string name)
    {
        var loaded = LevelClip.LoadShipped(name, ShippedLevels.ContentRoot);
        Assert.Empty(loaded.Faults);
        return loaded.Clip!;
    }

    [Fact]
    public void Every_shipped_clip_is_checked_below()
    {
        // The expected names are sorted ordinally and compared in sequence, so ShippedNames has to
        // return that order too.
        Assert.Equal(Shipped.Select(row => (string)row[0]).Order(StringComparer.Ordinal), LevelClip.ShippedNames(ShippedLevels.ContentRoot));
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_clip_plays_its_level_to_a_win_then_loops_from_the_start(string name, string shows)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var clip = Load(name);
        var texture = new RenderTexture(270, 480, 24);
        var player = Player(clip, texture);
        var ends = new List<(string Outcome, double Time, IReadOnlyList<SimulationEvent> Events)>();
        player.loopPointReached += p =>
        {
            // Outcome and events are taken inside the callback, and the events copied, because the
            // player goes on into its next loop and the record must not change with it.
            var playing = (LevelClipPlayback)p.playback!;
            ends.Add((playing.Outcome, p.time, playing.Events.ToList()));
        };

        Assert.True(host.AdvanceUntil(() => ends.Count == 2, 2 * clip.MaxSeconds));

        Assert.All(ends, end => Assert.Equal(LevelSimulator.Win, end.Outcome));
        Assert.Contains(ends[0].Events, e => e.Event == shows);
        // Single also requires that the loop holds exactly one win. The loop must end TailSeconds
        // after it, within 0.05 s either way.
        var won = ends[0].Events.Single(e => e.Event == "win").T;
        Assert.InRange(ends[0].Time, won + clip.TailSeconds - 0.05, won + clip.TailSeconds + 0.05);
        // Event names and vehicles must repeat in the same order; the times are left out of the
        // comparison.
        Assert.Equal(ends[0].Events.Select(e => (e.Event, e.Vehicle)), ends[1].Events.Select(e => (e.Event, e.Vehicle)));
        // At 60 frames a second, two loops of 10 s would make 1200 frames, and more than nine
        // tenths of them, 1080, must have been rendered.
        Assert.True(texture.FramesRendered > 60 * 2 * ends[0].Time * 0.9);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void The_fingertip_shows_over_the_dragged_bus_while_the_drag_lasts_and_goes_when_it_ends()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var player = Player(Load("bus-to-station"), new RenderTexture(270, 480, 24));
        host.Step();
        var playing = (LevelClipPlayback)player.playback!;
        Assert.False(playing.Touch.Showing);

        Assert.True(host.AdvanceUntil(() => playing.Events.Any(e => e.Event == "picked"), 3));
        host.Step(6);
        Assert.True(playing.Touch.Showing);
        // The bus and the fingertip live on the clip's stage, so the search has to run with that
        // host entered; in the outer host it would look through the wrong scene.
        using (player.stage!.Host.Enter())
        {
            var bus = Objects.FindObjectsOfType<ItemCollectorBehaviour>().Single(v => v.Name == "v1").Transform.Position;
            var touch = playing.Touch.Transform.Position;
            // Measured on the ground plane only, so the fingertip's height above the bus does not
            // count.
            Assert.InRange(new System.Numerics.Vector2(touch.X - bus.X, touch.Z - bus.Z).Length(), 0, 0.6f);
        }

        Assert.True(host.AdvanceUntil(() => playing.Events.Any(e => e.Event == "released"), 2));
        host.Step();
        Assert.False(playing.Touch.Showing);
    }

    [Fact]
    public void A_clip_playing_beside_a_real_level_leaves_its_managers_coins_and_board_alone()
    {
        var b = new LevelSketch(3, 5);
        b.Station("s1", 1, 5, ItemType.Blue, ItemType.Blue, ItemType.Blue, ItemType.Blue);
        b.Vehicle("v1", ItemType.Blue, 1, 0, AxisLock.Vertical);
        using var s = BoardSession.Start(b);
        // These references are taken before the clip starts, so that the checks below can tell
        // whether its own managers took the place of the game's.
        var game = s.Game;
        var loop = s.Loop;
        var level = s.Level;
        var input = InputManager.Instance;
        var sequencing = SceneManagement.Instance;
        var data = DataManager.Instance!;
        var coins = data.Coin;
        var won = 0;
        game.OnGameWin += () => won++;

        var player = Player(Load("bus-to-station"), new RenderTexture(270, 480, 24));
        var clipWon = false;
        // The clip loops on after a win, so the flag is only ever raised here and a later loop
        // cannot clear it.
        player.loopPointReached += p => clipWon |= ((LevelClipPlayback)p.playback!).Outcome == LevelSimulator.Win;
        Assert.True(s.Host.AdvanceUntil(() => clipWon, 10));

        Assert.Same(game, GameManager.Instance);
        Assert.Same(loop, GameLoop.Instance);
        Assert.Same(level, GameLoop.Instance!.GetCurrentLevel);
        Assert.Same(input, InputManager.Instance);
        Assert.Same(sequencing, SceneManagement.Instance);
        Assert.Same(data, DataManager.Instance);
        Assert.Equal(coins, data.Coin);
        Assert.Equal(0, won);
        Assert.True(game.IsPlaying());
        using (player.stage!.Host.Enter()) Assert.NotSame(game, GameManager.Instance);
        // The clip's session reports its play to its own stage, not to the player's analytics.
        s.Host.Context.Saves.Commit();
        var analytics = File.ReadAllLines(Path.Combine(s.Host.Context.Data.Root, TramTangle.Game.Publisher.Plover.FileName));
        // Exactly one start is on record, that of the board under play, though the clip has
        // started a level as well.
        Assert.Single(analytics, line => line.Contains("\"operation\":\"LevelStarted\""));
        Assert.DoesNotContain(analytics, line => line.Contains("\"levelId\":\"0\""));

        // The game's own board still plays, the clip looping beside it.
        s.Drag("v1", 1, 3);
        // The count was still 0 after the clip's win, so this one can come only from the game's
        // own board.
        Assert.True(s.Host.AdvanceUntil(() => won == 1, 5));
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void A_clip_that_is_not_shipped_or_whose_moves_do_not_fit_its_level_is_refused_with_the_reason()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Shipped logs the reason and returns null, so the error is announced to the host first;
        // Load, used further down, hands its faults back instead.
        host.ExpectError("Clip 'no-such-clip': There is no clip 'no-such-clip'");
        Assert.Null(LevelClip.Shipped("no-such-clip"));

        var dir = Path.Combine(host.Context.Data.Root, "clip");
        Directory.CreateDirectory(dir);
        var moves = Path.Combine(dir, "m.json");
        // The only move names v9, which does not fit the level. That level is a shipped one, so
        // the fault must lie in the moves.
        File.WriteAllText(moves, """[{"at": 1, "vehicle": "v9", "to": [1, 2]}]""");
        var (level, _) = LevelClip.ShippedPaths(ShippedLevels.ContentRoot, "bus-to-station");
        var loaded = LevelClip.Load("odd", level, moves, ShippedLevels.ContentRoot);
        Assert.Null(loaded.Clip);
        Assert.Contains("v9", Assert.Single(loaded.Faults));
    }
}

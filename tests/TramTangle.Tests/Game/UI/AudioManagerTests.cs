/*
 * Checks which sounds AudioManager starts, and at what pitch, volume and game time, by reading
 * back what a headless host's recording output has captured. AudioManagerTests builds a manager by
 * hand inside an entered host, asks for sounds, moves time on with Step (one frame is a sixtieth
 * of a second) and compares the recorder's entries. GameSoundTests runs a real level through
 * BoardSession instead, so its sounds come from the game's own events. The frame counts matter in
 * both: the gaps between calls decide whether pitches climb, sources fall quiet or delayed sounds
 * have started.
 */
using TramTangle.Engine.Audio;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Scene;
using TramTangle.Game.Board;
using TramTangle.Game.Core;
using TramTangle.Game.Levels;
using TramTangle.Game.Persistence;
using TramTangle.Game.UI;

namespace TramTangle.Tests.Game.UI;

/// <summary>
/// xUnit builds a new instance for each test, so the host and its recorder start empty and no sound
/// carries over from another test.
/// </summary>
public sealed class AudioManagerTests : IDisposable
{
    private static readonly AudioClip Blip = AudioClip.Tone(880, 0.1f, name: "blip");
    private static readonly AudioClip Long = AudioClip.Tone(220, 2f, name: "long");

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();
    private readonly EngineContext.Scope entered;
    private readonly AudioManager audio;

    public AudioManagerTests()
    {
        // The host has to be entered before the manager is built, because GameObject is created
        // without being handed a context.
        entered = host.Enter();
        audio = NewManager(AudioManager.DefaultSourceCount);
        audio.itemSound = Blip;
    }

    /// <summary>A sound player with a pool of that many sources, started.</summary>
    private AudioManager NewManager(int sourceCount)
    {
        var go = new GameObject("AudioManager");
        // The object stays inactive until sourceCount is set, so activation already finds the
        // wanted pool size. The step then gives the manager a frame before a test uses it.
        go.SetActive(false);
        var manager = go.AddComponent<AudioManager>();
        manager.sourceCount = sourceCount;
        go.SetActive(true);
        host.Step();
        return manager;
    }

    public void Dispose()
    {
        // Undoes the constructor in reverse: the context is left before the host behind it goes
        // away.
        entered.Dispose();
        host.Dispose();
    }

    private RecordingAudioOutput Recorder => host.Context.Audio.Recorder!;

    private float[] Pitches(string clip) => Recorder.PlayedNamed(clip).Select(p => p.Pitch).ToArray();

    [Fact]
    public void Boardings_climb_a_twentieth_each_and_start_again_at_one_after_a_second_without_one()
    {
        // Five calls 0.2 s apart give 1 to 1.2. The 42 frames after the loop add 0.7 s to its last
        // 0.2 s, still under a second, so the sixth call gives 1.25; the 60 frames after that
        // reach the limit and the seventh is back at 1.
        for (var i = 0; i < 5; i++)
        {
            audio.PlayItemSound();
            host.Step(12); // 0.2 s apart
        }
        host.Step(42);     // 0.9 s after the last: still climbing
        audio.PlayItemSound();
        host.Step(60);     // a full second: both sequences back at 1
        audio.PlayItemSound();

        Assert.Equal([1f, 1.05f, 1.1f, 1.15f, 1.2f, 1.25f, 1f], Pitches("blip"), new ApproxComparer());
        Assert.All(Recorder.Played, p => Assert.Equal(AudioManager.ItemVolume, p.Volume, 5));
    }

    [Fact]
    public void Splashes_climb_on_their_own_sequence_and_any_call_keeps_both_from_resetting()
    {
        var splash = AudioClip.Tone(500, 0.1f, name: "splash");
        audio.PlaySplash(splash);
        host.Step(48);
        audio.PlayItemSound();  // 0.8 s later: holds off the splash's reset
        host.Step(48);
        // This comes 1.6 s after the first splash but only 0.8 s after the boarding, so it climbs
        // to 1.05. The boarding itself stayed at 1, because a splash does not advance the boarding
        // sequence.
        audio.PlaySplash(splash);
        host.Step(60);
        audio.PlaySplash(splash);
        audio.PlayItemSound();

        Assert.Equal([1f, 1.05f, 1f], Pitches("splash"), new ApproxComparer());
        Assert.Equal([1f, 1f], Pitches("blip"), new ApproxComparer());
        Assert.All(Recorder.PlayedNamed("splash"), p => Assert.Equal(1f, p.Volume, 5));
    }

    [Theory]
    [InlineData(0.9f, 1.1f)]
    [InlineData(1.1f, 0.9f)]
    public void A_random_pitch_is_spread_over_the_whole_range_and_never_leaves_it(float min, float max)
    {
        // The second row passes the bounds the wrong way round and must give the same spread,
        // which is why the checks below use fixed limits and not min and max.
        for (var i = 0; i < 200; i++)
        {
            audio.PlaySoundRandomPitch(Blip, 0.5f, min, max, 0);
            host.Step(6);
        }
        var pitches = Pitches("blip");
        Assert.Equal(200, pitches.Length);
        Assert.All(pitches, p => Assert.InRange(p, 0.9f, 1.1f));
        // With an even spread, the chance that 200 draws all miss the lowest tenth of the range
        // (0.9 to 0.92) is under one in a billion. The count below 1 averages 100 with a deviation
        // of about 7, so 70 to 130 leaves room of four deviations.
        Assert.True(pitches.Min() < 0.92f && pitches.Max() > 1.08f, $"range {pitches.Min()}..{pitches.Max()}");
        Assert.True(pitches.Count(p => p < 1f) is > 70 and < 130);
    }

    [Fact]
    public void Equal_bounds_give_that_pitch()
    {
        audio.PlaySoundRandomPitch(Blip, 0.8f, 1.2f, 1.2f, 0);
        var played = Assert.Single(Recorder.Played);
        Assert.Equal((1.2f, 0.8f), (played.Pitch, played.Volume));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(4f, 1f)]
    public void A_delayed_sound_starts_after_its_delay_of_game_time(float delay, float timeScale)
    {
        // The delay is measured in scaled time: 0.5 s at half speed takes a full second of host
        // time. The loop below gives up after 10 s of host time, so a lost sound fails the test
        // and does not hang it.
        host.Context.Time.TimeScale = timeScale;
        var start = host.Time;
        audio.PlaySound(Blip, 1, 1, delay);
        // No frame has run since the call, so this is still the game time of the request.
        var gameStart = host.Context.Time.TimeAsDouble;
        while (Recorder.Played.Count == 0 && host.Time - start < 10) host.Step();

        var played = Assert.Single(Recorder.Played);
        Assert.Equal(gameStart + delay, played.GameTime, 2);
        Assert.True(played.IsActive, "a delay longer than a source's life must not lose the sound");
    }

    [Fact]
    public void Sources_are_taken_in_turn_and_the_fourth_of_three_replaces_the_first()
    {
        // The manager from the constructor shares this recorder but is never asked to play here,
        // so the recorded sounds are those of the small pool.
        var small = NewManager(3);
        var sources = small.Sources.ToArray();
        Assert.Equal(3, sources.Length);
        Assert.All(sources, s => Assert.False(s.GameObject.ActiveSelf));

        for (var i = 0; i < 4; i++)
        {
            // The calls come at 0, 0.5, 1 and 1.5 s with pitches 1, 1.1, 1.2 and 1.3. The first
            // tone would last 2 s, so its stop at 1.5 s can only come from the fourth call taking
            // its source.
            small.PlaySound(Long, 1, 1 + i / 10f, 0);
            host.Step(30);
        }

        var played = Recorder.Played.ToArray();
        Assert.Equal(4, played.Length);
        Assert.Equal(played[0].GameTime + 1.5, played[0].StoppedAt!.Value, 3); // cut by the fourth
        Assert.True(played[1].IsActive && played[2].IsActive && played[3].IsActive);
        // A taken source moves to the end of the order, so after four takes the first source is
        // last again and carries the fourth pitch.
        Assert.Same(sources[0], small.Sources.Last());
        Assert.Equal(1.3f, sources[0].Pitch, 5);
    }

    [Fact]
    public void A_source_goes_quiet_three_seconds_after_its_last_take_not_its_first()
    {
        var single = NewManager(1);
        var source = Assert.Single(single.Sources);

        single.PlaySound(Blip, 1, 1, 0);
        host.Step(150);                   // 2.5 s
        single.PlaySound(Long, 1, 1, 0);  // plays to 4.5 s
        host.Step(60);                    // 3.5 s: the first take's timer has run out
        Assert.True(Recorder.PlayedNamed("long").Single().IsActive);
        Assert.True(source.GameObject.ActiveSelf);
        host.Step(120);                   // 5.5 s: three seconds after the second take
        Assert.False(source.GameObject.ActiveSelf);

        // A sound longer than the source's life is ended with it.
        single.PlaySound(AudioClip.Tone(300, 5f, name: "five"), 1, 1, 0);
        var at = host.Context.Time.TimeAsDouble;
        // 200 frames are about 3.3 s: past the source's life but short of the tone's 5 s, so the
        // stop cannot be the clip running out.
        host.Step(200);
        Assert.Equal(at + AudioManager.SourceLifeTime, Recorder.PlayedNamed("five").Single().StoppedAt!.Value, 2);
    }

    [Fact]
    public void With_sound_switched_off_nothing_plays_and_switching_on_releases_no_backlog()
    {
        host.Context.Audio.Paused = true;
        audio.PlayItemSound();
        // This sound falls due at 0.2 s, after sound is switched back on at 0.1 s, and still must
        // not be heard: a request made while paused is dropped, not postponed.
        audio.PlaySound(Blip, 1, 1, 0.2f);
        audio.PlaySoundRandomPitch(Blip, 1, 1, 2, 0);
        host.Step(6);
        audio.PlaySound(Blip, 1, 1, 0);
        host.Context.Audio.Paused = false;
        host.Step(30);
        Assert.Empty(Recorder.Played);
        Assert.Equal(0, host.Context.Audio.VoiceCount);

        audio.PlaySound(Blip, 1, 1, 0);
        Assert.Single(Recorder.Played);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_says_nothing()
    {
        audio.PlaySound(null, 1, 1, 0);
        audio.PlaySplash(null);
        Assert.Empty(Recorder.Played);
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Level != TramTangle.Engine.Logging.LogLevel.Info);
    }

    [Fact]
    public void Sound_lines_are_logged_only_when_asked_for()
    {
        // Not logged, but it still advances the sequence, which is why the first logged boarding
        // has pitch 1.05.
        audio.PlayItemSound();
        Assert.DoesNotContain(host.Context.Log.Lines, l => l.Text.StartsWith("Sound: "));

        host.Context.Audio.LogSounds = true;
        audio.PlayItemSound();
        audio.PlaySound(Blip, 0.5f, 1.5f, 0.25f);
        // 16 frames just pass the 0.25 s delay. The line is written when the sound starts and not
        // when it is asked for, so the two lines lie 0.25 s apart.
        host.Step(16);
        var lines = host.Context.Log.Lines.Where(l => l.Text.StartsWith("Sound: ")).ToArray();
        Assert.Equal(["Sound: blip volume 0.8 pitch 1.05", "Sound: blip volume 0.5 pitch 1.5"], lines.Select(l => l.Text));
        Assert.Equal(0.25, lines[1].GameTime - lines[0].GameTime, 2);
    }

    private sealed class ApproxComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 1e-4f;
        /// <summary>
        /// Values that compare equal must share a hash code, and nearly equal floats would hash
        /// differently, so all get the same one.
        /// </summary>
        public int GetHashCode(float f) => 0;
    }
}

/// <summary>The game's own scene: its sounds come with it and play as a level is played.</summary>
public sealed class GameSoundTests
{
    private const ItemType R = ItemType.Red;

    /// <summary>
    /// Four red passengers and one red vehicle that fills with them. No test touches the board: the
    /// level completes by itself within the 240 frames the tests allow.
    /// </summary>
    private static LevelSketch OneBus()
    {
        var b = new LevelSketch(3, 3);
        b.Station("s1", 1, 3, R, R, R, R);
        b.Vehicle("v1", R, 1, 1, AxisLock.Vertical);
        return b;
    }

    [Fact]
    public void Filling_a_bus_plays_rising_boardings_the_bell_the_take_off_and_the_win()
    {
        using var s = BoardSession.Start(OneBus());
        s.Host.Step(240);
        var played = s.Host.Context.Audio.Recorder!.Played;

        Assert.Equal([1f, 1.05f, 1.1f, 1.15f], played.Where(p => p.ClipName == "itemSound").Select(p => MathF.Round(p.Pitch, 3)));
        // Distinct keeps the order of first appearance, so this also fixes that the win sound is
        // recorded before the bell and the take-off.
        var names = played.Select(p => p.ClipName).Distinct().ToArray();
        Assert.Equal(["itemSound", "winSound", "collectorCompletedSound", "takeOffSound"], names);
        var takeOff = played.Single(p => p.ClipName == "takeOffSound");
        Assert.Equal((0.8f, 1.2f), (takeOff.Volume, takeOff.Pitch));
        Assert.Equal(played.Single(p => p.ClipName == "collectorCompletedSound").GameTime, takeOff.GameTime);
    }

    [Fact]
    public void A_failed_level_plays_the_lose_sting()
    {
        using var s = BoardSession.Start(OneBus());
        s.Game.Fail(FailReason.TimeOut);
        var last = s.Host.Context.Audio.Recorder!.Played[^1];
        Assert.Equal(("loseSound", 1f, 1f), (last.ClipName, last.Volume, last.Pitch));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void The_stored_sound_and_vibration_switches_decide_what_a_level_plays(int sound, int vibrate)
    {
        // The switches are written before the level loads. A stored 0 means on and 1 means off, as
        // the assertions below show.
        using var s = BoardSession.Start(OneBus(), _ =>
        {
            SaveManager.SetInt(Settings.SoundKey, sound);
            SaveManager.SetInt(Settings.VibrateKey, vibrate);
        });
        s.Host.Step(240);
        // Proves that the level was really played, so an empty recorder or haptics history comes
        // from the switch and not from an idle board.
        Assert.True(s.Vehicle("v1").isCompleted);
        Assert.Equal(sound == 0, s.Host.Context.Audio.Recorder!.Played.Count > 0);
        Assert.Equal(vibrate == 0, s.Host.Context.Haptics.History.Count > 0);
    }
}

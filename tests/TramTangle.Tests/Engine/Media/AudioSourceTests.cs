/*
 * Checks when sounds start, stop and change volume by stepping a headless host at 60 frames per
 * second and reading what reached its recording output. AudioSource keeps its own idea of what is
 * playing, and the recorder shows what the output was told; most tests compare the two. Some tests
 * build a second host around an output that throws or isn't ready, to show that timing goes on
 * without a working device. Sources belong to the host that is entered when they are created, so a
 * test enters its host first.
 */
using TramTangle.Engine.Audio;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;

namespace TramTangle.Tests.Engine.Media;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Lasts 30 frames at normal pitch, and Quarter lasts 15; the step counts in the tests follow
    /// from these.
    /// </summary>
    private static readonly AudioClip HalfSecond = AudioClip.Tone(440, 0.5f, name: "Half");
    private static readonly AudioClip Quarter = AudioClip.Tone(660, 0.25f, name: "Quarter");

    private readonly HeadlessHost host = HeadlessHost.CreateTemporary();

    /// <summary>
    /// Available on hosts that use the default recording output. Tests that pass their own output
    /// look at that one instead.
    /// </summary>
    private RecordingAudioOutput Recorder => host.Context.Audio.Recorder!;

    private static AudioSource NewSource(AudioClip clip, string name = "Speaker")
    {
        // Takes no host argument: the object goes to whichever host was entered last, so the
        // caller must have entered one.
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private static HeadlessHost HostWith(IAudioOutput output) =>
        HeadlessHost.CreateTemporary(dir => new EngineOptions { DataDirectory = dir, AudioOutput = output });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f, 30)]
    [InlineData(2f, 15)]
    [InlineData(0.5f, 60)]
    public void Play_SoundsForTheClipLengthOverPitch(float pitch, int frames)
    {
        using var entered = host.Enter();
        var source = NewSource(HalfSecond);
        source.Pitch = pitch;
        source.Volume = 0.5f;
        host.Context.Audio.MasterVolume = 0.5f;
        source.Play();

        var played = Assert.Single(Recorder.Played);
        // The output gets the source's volume times the master volume, 0.5 * 0.5 = 0.25. No frame
        // has passed yet, so the game time is 0.
        Assert.Equal(("Half", 0.25f, pitch, 0.0), (played.ClipName, played.Volume, played.Pitch, played.GameTime));
        // Stops one frame short and then takes the last one, which pins the end to an exact frame.
        // At pitch 2 the half second lasts 0.25 s, or 15 frames.
        host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.True(played.IsActive);
        host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(frames / 60.0, played.StoppedAt!.Value, 6);
        Assert.Equal(0, host.Context.Audio.VoiceCount);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void PlayDelayed_StartsAfterTheDelayInUnscaledTime(float timeScale)
    {
        using var entered = host.Enter();
        host.Context.Time.TimeScale = timeScale;
        var source = NewSource(Quarter);
        // Lets some time pass first, so that a delay counted from the start of the game instead of
        // from the call would show.
        host.Step(6);
        source.PlayDelayed(0.5f);

        host.Step(29);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsScheduled);
        Assert.Empty(Recorder.Played);

        host.Step();
        Assert.True(source.IsPlaying);
        Assert.False(source.IsScheduled);
        var played = Assert.Single(Recorder.Played);
        // The sound starts at frame 36 (6 + 30) whatever the time scale, but game time runs
        // scaled: at 0.25 it reads 0.15 s instead of 0.6 s.
        Assert.Equal(36 / 60.0 * timeScale, played.GameTime, 6);
        host.Step(14);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Stop_CancelsADelayedPlay()
    {
        using var entered = host.Enter();
        var source = NewSource(Quarter);
        source.PlayDelayed(0.1f);
        source.Stop();
        // The delay would have ended after 6 frames, so 20 leave plenty of room for a start that
        // wasn't cancelled.
        host.Step(20);
        Assert.Empty(Recorder.Played);
        Assert.False(source.IsScheduled);
    }

    [Fact]
    public void Pause_FreezesSoundsAndDelays_AndResumeContinuesWhereTheyWere()
    {
        using var entered = host.Enter();
        var audio = host.Context.Audio;
        var playing = NewSource(HalfSecond, "Playing");
        var delayed = NewSource(Quarter, "Delayed");
        playing.Play();
        delayed.PlayDelayed(0.3f);
        // Leaves the playing clip 0.3 s (18 frames) and the delayed one 0.1 s (6 frames) to go;
        // both remainders must survive the pause.
        host.Step(12); // 0.2 s

        audio.Paused = true;
        Assert.False(playing.IsPlaying);
        Assert.True(Recorder.IsPaused);
        var late = NewSource(Quarter, "Late");
        // A sound started during the pause is held back: it counts as the third voice but doesn't
        // reach the output until the pause ends.
        late.Play();
        host.Step(120);
        Assert.Single(Recorder.Played);
        Assert.Single(Recorder.Active);
        Assert.Equal(3, audio.VoiceCount);

        audio.Paused = false;
        Assert.False(Recorder.IsPaused);
        Assert.True(playing.IsPlaying);
        Assert.True(late.IsPlaying);
        Assert.Equal(["Half", "Quarter"], Recorder.Played.Select(p => p.ClipName));
        // The held sound starts on resuming, at frame 12 + 120 = 132. Pausing audio doesn't stop
        // game time, which is why this isn't 0.2 s.
        Assert.Equal(132 / 60.0, Recorder.Played[1].GameTime, 6);

        host.Step(5); // the delayed one had 0.1 s left
        Assert.False(delayed.IsPlaying);
        host.Step();
        Assert.True(delayed.IsPlaying);
        // Brings the frames since resuming to 5 + 1 + 11 = 17, one short of the 18 that were left;
        // the 7 after that go past the end.
        host.Step(11); // 0.3 s of the half-second clip were left when paused
        Assert.True(playing.IsPlaying);
        host.Step(7);
        Assert.False(playing.IsPlaying);
    }

    [Fact]
    public void Loop_RestartsEachRound_UntilStopped()
    {
        using var entered = host.Enter();
        var source = NewSource(Quarter);
        source.Loop = true;
        source.Play();
        // Rounds start at frames 0, 15, 30, 45 and 60, so 61 frames give five entries. A loop
        // reaches the output as a new play per round, with the previous one no longer active.
        host.Step(61); // just over four rounds
        Assert.True(source.IsPlaying);
        Assert.Equal([0.0, 0.25, 0.5, 0.75, 1.0], Recorder.Played.Select(p => Math.Round(p.GameTime, 4)));
        Assert.Single(Recorder.Active);

        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Empty(Recorder.Active);
        host.Step(30);
        // Still five after another half second, so stopping also cancelled the next round.
        Assert.Equal(5, Recorder.Played.Count);
    }

    [Fact]
    public void OneShots_OverlapTheMainSound_WhichANewPlayReplaces()
    {
        using var entered = host.Enter();
        var source = NewSource(HalfSecond);
        source.Volume = 0.8f;
        source.Play();
        source.PlayOneShot(Quarter, 0.5f);
        host.Step(3);
        source.Play();

        Assert.Equal(["Half", "Quarter", "Half"], Recorder.Played.Select(p => p.ClipName));
        // A one-shot's own volume is multiplied by the source's: 0.5 * 0.8 = 0.4.
        Assert.Equal(0.4f, Recorder.Played[1].Volume, 5);
        // The second Play ends the first main sound but leaves the one-shot running, so two sounds
        // are active.
        Assert.False(Recorder.Played[0].IsActive);
        Assert.Equal(2, Recorder.Active.Count);
        // Together with the 3 frames before, 16 have passed, one more than the one-shot's 15.
        host.Step(13); // the one-shot ends at 0.25 s
        Assert.Equal(["Half"], Recorder.Active.Select(p => p.ClipName));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void VolumeMuteAndMasterVolume_ReachSoundsAlreadyPlaying()
    {
        using var entered = host.Enter();
        var source = NewSource(HalfSecond);
        source.Play();
        // The same entry is read after each change, so the new volume must have been passed on to
        // the sound already playing and not just stored for the next one.
        var played = Recorder.Played[0];
        source.Volume = 0.5f;
        Assert.Equal(0.5f, played.CurrentVolume);
        host.Context.Audio.MasterVolume = 0.5f;
        Assert.Equal(0.25f, played.CurrentVolume);
        // Muting sends a volume of 0 but doesn't stop the sound, so unmuting brings back 0.25 with
        // no new play.
        source.Mute = true;
        Assert.Equal(0f, played.CurrentVolume);
        Assert.True(source.IsPlaying);
        source.Mute = false;
        Assert.Equal(0.25f, played.CurrentVolume);
    }

    /// <summary>
    /// Volume is held between 0 and 1 and pitch between 0.1 and 3. NaN falls back to silence for
    /// volume and to normal speed for pitch.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, 9f, 3f)]
    [InlineData(-1f, 0f, 0f, 0.1f)]
    [InlineData(0.3f, 0.3f, 1.5f, 1.5f)]
    [InlineData(float.NaN, 0f, float.NaN, 1f)]
    public void VolumeAndPitch_AreKeptInRange(float volume, float expectedVolume, float pitch, float expectedPitch)
    {
        using var entered = host.Enter();
        var source = NewSource(HalfSecond);
        source.Volume = volume;
        source.Pitch = pitch;
        Assert.Equal(expectedVolume, source.Volume);
        Assert.Equal(expectedPitch, source.Pitch);
    }

    [Fact]
    public void DisablingASource_StopsIt_AndAnInactiveSourceDoesNotPlay()
    {
        using var entered = host.Enter();
        var source = NewSource(HalfSecond);
        source.Play();
        source.GameObject.SetActive(false);
        // Checked without a step in between: deactivating the object stops the sound at once.
        Assert.False(Recorder.Played[0].IsActive);
        Assert.False(source.IsPlaying);

        source.Play();
        // Still the one entry from before: playing on an inactive object logs a message and
        // reaches no output.
        Assert.Single(Recorder.Played);
        Assert.True(host.Context.Log.Contains("disabled or inactive"));
    }

    [Fact]
    public void AThrowingOutput_IsLoggedOnce_AndTimingGoesOn()
    {
        using var entered = host.Enter();
        var output = new ThrowingOutput();
        using var h = HostWith(output);
        // Entered inside the other host, so new sources go to this one. The using declarations
        // unwind in reverse order and leave this host first.
        using var enteredH = h.Enter();
        h.ExpectError("Audio output failed");
        var source = NewSource(Quarter);
        source.Play();
        h.Step(3);
        source.Play();
        h.Context.Audio.Paused = true;
        h.Context.Audio.Paused = false;
        h.Context.Audio.PlayOneShot(Quarter);

        Assert.True(source.IsPlaying);
        // After the first exception the output isn't called again, although a second play, a
        // pause, a resume and a one-shot follow. That is also why there is a single error.
        Assert.Equal(1, output.Calls);
        var errors = h.Context.Log.Lines.Where(l => l.Level == LogLevel.Error).ToList();
        Assert.Contains("Audio output failed", Assert.Single(errors).Text);
        // Counts from the second Play, whose clip lasts 15 frames. The end comes from the engine's
        // own clock, not from the output.
        h.Step(15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void AnOutputThatIsNotReady_IsSkippedSilently_UntilItIs()
    {
        using var entered = host.Enter();
        var output = new RecordingAudioOutput { IsReady = false };
        using var h = HostWith(output);
        using var enteredH = h.Enter();
        var source = NewSource(Quarter);
        source.Play();
        source.Play();
        Assert.Empty(output.Played);
        Assert.True(source.IsPlaying);
        // Two plays on an output that isn't ready give a single warning, so a missing device can't
        // flood the log.
        Assert.Single(h.Context.Log.Lines, l => l.Level == LogLevel.Warning);

        output.IsReady = true;
        source.Play();
        // The plays made while the output wasn't ready are not sent to it later; the list holds
        // just the new one.
        Assert.Single(output.Played);
    }

    [Fact]
    public void An_output_still_opening_is_not_reported_and_once_it_settles_without_a_device_that_is_said_once()
    {
        using var entered = host.Enter();
        var output = new RecordingAudioOutput { IsReady = false, IsOpening = true, NotReadyReason = "no card" };
        using var h = HostWith(output);
        using var enteredH = h.Enter();
        var source = NewSource(Quarter);
        source.Play();
        // While the output reports that it is opening, a play that can't be heard is kept quiet,
        // since the device may still turn up.
        h.Step(5);
        Assert.Empty(h.Context.Log.Lines);

        output.IsOpening = false;
        // The warning comes from the frame update, with no new Play needed, and includes the
        // output's own reason.
        h.Step();
        var line = Assert.Single(h.Context.Log.Lines);
        Assert.Equal((LogLevel.Warning, "Sound is off: no card; the game runs silent."), (line.Level, line.Text));
        // Repeated plays over many frames must not bring the message back.
        for (var i = 0; i < 5; i++)
        {
            source.Play();
            h.Step(10);
        }
        Assert.Single(h.Context.Log.Lines);
        Assert.Empty(output.Played);
    }

    /// <summary>
    /// Counts a call before throwing, so Calls shows how often the engine tried. It reports itself
    /// ready, or the engine would skip it without calling Play.
    /// </summary>
    private sealed class ThrowingOutput : IAudioOutput
    {
        public int Calls;
        public bool IsReady => true;
        public void Play(AudioClip clip, float volume, float pitch, object voiceKey)
        {
            Calls++;
            throw new InvalidOperationException("device lost");
        }
        public void SetVolume(object voiceKey, float volume) { Calls++; throw new InvalidOperationException(); }
        public void Stop(object voiceKey) { Calls++; throw new InvalidOperationException(); }
        public void SetPaused(bool paused) { Calls++; throw new InvalidOperationException(); }
    }
}

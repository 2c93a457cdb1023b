/*
 * Runs whole tutorial sequences on a headless host and checks which events are raised, in what
 * order, and what progress reaches the preferences. Each test enters a temporary host, builds a
 * TutorialRig, adds any tutorials and stages before calling Run, then moves time with Step or
 * Advance and drives the manager by index. The rig's Journal gathers the start, end and done
 * events, so its order is the main evidence, backed by log lines and stored values. The restart
 * tests open a second host on the first one's data directory, so the preferences are what links
 * the two runs.
 */
using TARNWELL.TUTORIAL_SYSTEM;
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;

namespace TramTangle.Tests.Game.TutorialSystem;

public class TutorialSequenceTests
{
    /// <summary>
    /// The prefix is tested on the raw text and the markup is stripped afterwards, since the header
    /// line itself carries colour tags. What comes back is the header, a newline and then the
    /// message.
    /// </summary>
    private static string[] PackageLines(HeadlessHost host) =>
        host.Context.Log.Lines.Where(l => l.Text.StartsWith(TutorialManager.LogHeader)).Select(l => ConsoleMarkup.Strip(l.Text)).ToArray();

    [Fact]
    public void With_no_tutorials_the_sequence_ends_at_start_with_its_green_line()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Run(host);
        Assert.Equal(["all done"], rig.Journal);
        var line = Assert.Single(host.Context.Log.Lines, l => l.Text.Contains("All tutorials completed!"));
        // Compared with its markup still in place, because the header's colour and the green of
        // the message are part of what is checked.
        Assert.Equal("<color=#9F7FFF>TARNWELL TUTORIAL SYSTEM:</color>\n<color=#0EFF0B>All tutorials completed!</color>", line.Text);
        Assert.Equal(LogLevel.Info, line.Level);
    }

    [Fact]
    public void Tutorials_run_in_order_an_empty_one_finishing_at_once_and_stages_moving_on_when_they_complete()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        rig.Tutorial("Empty");
        var second = rig.Tutorial("Second");
        var a = rig.Stage(second, "A", withModule: true);
        var b = rig.Stage(second, "B", withModule: true);
        rig.Run(host);
        // One step after Run is enough for the empty tutorial to start and finish and for Second
        // to show its first stage.
        host.Step();
        Assert.Equal(["start Empty", "done Empty", "start Second", "stage Second/A start"], rig.Journal);
        Assert.True(TutorialRig.Shown(a));
        Assert.False(TutorialRig.Shown(b));
        // Tutorial indices count the empty tutorial too, so Second is index 1.
        Assert.True(rig.Manager.StageCompleted(1, 0));
        host.Step();
        Assert.False(TutorialRig.Shown(a));
        Assert.True(TutorialRig.Shown(b));
        Assert.True(rig.Manager.StageCompleted(1, 1));
        // The slice drops the four entries already checked above. Completing B, the last stage,
        // ends its tutorial and then the whole sequence with no further step.
        Assert.Equal(["stage Second/A end", "stage Second/B start", "stage Second/B end", "done Second", "all done"], rig.Journal[4..]);
        Assert.Contains(PackageLines(host), l => l.EndsWith("\nStage: A completed"));
        Assert.Contains(PackageLines(host), l => l.EndsWith("\nTutorial: Second completed"));
    }

    [Fact]
    public void Stage_operations_by_index_answer_only_for_the_running_stage_and_report_indices_out_of_range()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        rig.Stage(t, "A");
        rig.Stage(t, "B");
        rig.Run(host);
        // Stage A of the only tutorial is running. Asking about stage B, which exists but is not
        // running, must return false and leave this count unchanged, while an index that fits
        // nothing returns false and logs a line.
        var before = host.Context.Log.Lines.Count;
        Assert.False(rig.Manager.StageCompleted(0, 1));
        Assert.False(rig.Manager.StageStarted(0, 1));
        Assert.Equal(before, host.Context.Log.Lines.Count);
        Assert.False(rig.Manager.StageCompleted(1, 0));
        Assert.False(rig.Manager.StageStarted(0, 2));
        // Takes the last two package lines and cuts each after its first newline, which leaves the
        // message without the header.
        Assert.Equal(["Tutorial not found! tutorial index: 1", "Stage not found! tutorial index: 0, stage index: 2"],
            PackageLines(host)[^2..].Select(l => l[(l.IndexOf('\n') + 1)..]));
        Assert.False(rig.Manager.CompleteTheTutorialStage(0, 5));
        Assert.False(rig.Manager.CompleteTheTutorial(-1));
        // Completing a stage by hand does not ask whether it runs.
        Assert.True(rig.Manager.CompleteTheTutorialStage(0, 1));
        Assert.True(t.Stages[1].StageIsCompleted);
        // With DebugMode off an index out of range is still refused, but no line is logged for it.
        rig.Manager.DebugMode = false;
        var count = host.Context.Log.Lines.Count;
        Assert.False(rig.Manager.StageStarted(3, 0));
        Assert.Equal(count, host.Context.Log.Lines.Count);
    }

    [Fact]
    public void Progress_kept_across_a_restart_replays_the_finished_tutorials_and_reruns_the_stored_one_from_its_first_stage()
    {
        using var host = HeadlessHost.CreateTemporary();
        string root;
        using (host.Enter())
        {
            // The root is kept so that the second host can open the same directory. The first host
            // is left at the end of this block but disposed only when the method ends.
            root = host.Context.Data.Root;
            var rig = Build(out var stages);
            rig.Run(host);
            host.Step();
            Assert.True(rig.Manager.StageCompleted(0, 0));
            Assert.True(rig.Manager.StageCompleted(0, 1));
            Assert.True(rig.Manager.StageCompleted(1, 0));
            host.Step();
            Assert.True(rig.Manager.StageCompleted(2, 0));
            host.Step();
            // Tutorial 2 is the one running, so 2 is stored. Each tutorial keeps its own stage
            // value: T0 holds 1, its last stage, and T2 holds 1 because B runs after A was
            // completed.
            Assert.Equal(2, rig.Stored(host, TutorialManager.SavedTutorialKeyPrefix));
            Assert.Equal(1, host.Context.Prefs.GetInt(TutorialManager.SavedStageKeyPrefix + "0_keep"));
            Assert.Equal(1, host.Context.Prefs.GetInt(TutorialManager.SavedStageKeyPrefix + "2_keep"));
            Assert.True(TutorialRig.Shown(stages[3]));
        }

        using var again = new HeadlessHost(new EngineOptions { DataDirectory = root });
        using var entered = again.Enter();
        var next = Build(out var stagesAgain);
        next.Run(again);
        // T0 and T1 are replayed with all their events, then T2 starts for real. Its stored stage
        // index of 1 is not used to resume at B: the run begins again at A.
        Assert.Equal([
            "start T0", "stage T0/A start", "stage T0/A end", "stage T0/B start", "stage T0/B end", "done T0",
            "start T1", "stage T1/A start", "stage T1/A end", "done T1",
            "start T2", "stage T2/A start"], next.Journal);
        // The replay raises the done events but leaves the completed flags of the replayed
        // tutorials false.
        Assert.All(next.Manager.Tutorials.Take(2), t => Assert.False(t.TutorialIsCompleted));
        Assert.True(TutorialRig.Shown(stagesAgain[2]));
        Assert.False(TutorialRig.Shown(stagesAgain[0]));
        // Starting T2 afresh has overwritten the stored 1 with 0, so progress inside a tutorial
        // does not outlive a restart.
        Assert.Equal(0, again.Context.Prefs.GetInt(TutorialManager.SavedStageKeyPrefix + "2_keep"));

        static TutorialRig Build(out List<TutorialStage> stages)
        {
            var rig = new TutorialRig("keep", saveTutorials: true, saveStages: true);
            var t0 = rig.Tutorial("T0");
            var t1 = rig.Tutorial("T1");
            var t2 = rig.Tutorial("T2");
            // The list is not in playing order: T2's stages are at 2 and 3 and T1's only stage is
            // at 4. The asserts above rely on these positions.
            stages = [rig.Stage(t0, "A", withModule: true), rig.Stage(t0, "B"), rig.Stage(t2, "A", withModule: true),
                rig.Stage(t2, "B", withModule: true), rig.Stage(t1, "A")];
            return rig;
        }
    }

    [Theory]
    [InlineData(7, "start T0")]      // a stored index past the tutorials: the restore stops at once
    [InlineData(-3, "start T0")]     // a damaged negative value restores nothing
    public void A_stored_index_that_does_not_fit_abandons_the_restore_and_play_starts_from_the_first(int stored, string first)
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        host.Context.Prefs.SetInt(TutorialManager.SavedTutorialKeyPrefix + "k", stored);
        var rig = new TutorialRig("k", saveTutorials: true);
        rig.Stage(rig.Tutorial("T0"), "A");
        rig.Run(host);
        // With 7 stored, two entries come before real play, so its start is at position 2. With -3
        // nothing is replayed and the start is at position 0.
        Assert.Equal(first, rig.Journal[stored > 0 ? 2 : 0]);
        // The index is one past the running tutorial: T0 is running and the value is 1.
        Assert.Equal(1, rig.Manager.currentTutorialIndex);
    }

    [Fact]
    public void A_stored_stage_index_beyond_the_stages_ends_the_restore_with_the_events_already_raised()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        // Index 1 asks for T0 to be replayed, and its stage value of 4 lies beyond its single
        // stage.
        host.Context.Prefs.SetInt(TutorialManager.SavedTutorialKeyPrefix + "k", 1);
        host.Context.Prefs.SetInt(TutorialManager.SavedStageKeyPrefix + "0_k", 4);
        var rig = new TutorialRig("k", saveTutorials: true, saveStages: true);
        rig.Stage(rig.Tutorial("T0"), "A");
        rig.Stage(rig.Tutorial("T1"), "A");
        rig.Run(host);
        // The events of stage A are raised before the bad index is met. No "done T0" follows, and
        // play then starts over with a second "start T0".
        Assert.Equal(["start T0", "stage T0/A start", "stage T0/A end", "start T0"], rig.Journal.Take(4));
    }

    [Fact]
    public void Once_every_tutorial_is_done_a_manager_that_shows_them_once_switches_itself_off_on_later_runs()
    {
        using var host = HeadlessHost.CreateTemporary();
        string root;
        using (host.Enter())
        {
            root = host.Context.Data.Root;
            var rig = new TutorialRig("once", saveTutorials: true, doNotShowAgain: true);
            rig.Stage(rig.Tutorial("T0"), "A");
            rig.Run(host);
            Assert.True(rig.Manager.StageCompleted(0, 0));
            // The manager's object goes inactive as soon as the last stage is completed, before
            // another step is taken.
            Assert.False(rig.Root.ActiveSelf);
            host.Step();
            Assert.Equal(1, host.Context.Prefs.GetInt(TutorialManager.CompletedKeyPrefix + "once"));
        }
        using var again = new HeadlessHost(new EngineOptions { DataDirectory = root });
        using var entered = again.Enter();
        // The rig needs the same key and the same do-not-show-again setting, since the completed
        // flag is looked up under that key.
        var next = new TutorialRig("once", saveTutorials: true, doNotShowAgain: true);
        next.Stage(next.Tutorial("T0"), "A");
        next.Run(again);
        // The stored index is 0: nothing to replay, and nothing starts.
        Assert.Empty(next.Journal);
        Assert.False(next.Root.ActiveSelf);
    }

    [Fact]
    public void Skipping_all_marks_every_stage_done_raises_their_events_and_stores_the_sequence_as_complete()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig("skip");
        var a = rig.Stage(rig.Tutorial("T0"), "A", withModule: true);
        rig.Stage(rig.Tutorial("T1"), "A");
        rig.Run(host);
        host.Step();
        // Emptied so that the list below holds only what the skip itself raises.
        rig.Journal.Clear();
        rig.Manager.SkipAllTutorials();
        // The running tutorial, not yet done, raises its events once more as it is skipped.
        Assert.Equal(["start T0", "stage T0/A start", "stage T0/A end", "done T0",
            "start T1", "stage T1/A start", "stage T1/A end", "done T1", "all done"], rig.Journal);
        Assert.True(a.StageIsCompleted);
        // The running stage's module is hidden as well, not only its flag set.
        Assert.False(TutorialRig.Shown(a));
        Assert.False(rig.Root.ActiveSelf);
        Assert.True(rig.Manager.AllTutorialsCompleted);
        Assert.Contains(PackageLines(host), l => l.EndsWith("Skipped All Tutorials!"));
    }

    [Fact]
    public void Skipping_the_current_tutorial_starts_the_next_and_skipping_the_last_ends_nothing_more()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig("sc", saveTutorials: true);
        rig.Stage(rig.Tutorial("T0"), "A");
        rig.Stage(rig.Tutorial("T1"), "A");
        rig.Run(host);
        rig.Manager.SkipCurrentTutorial();
        Assert.Equal(2, rig.Manager.currentTutorialIndex);
        // The stored value is the running tutorial's own index, 1 for T1, while
        // currentTutorialIndex already stands at 2.
        Assert.Equal(1, host.Context.Prefs.GetInt(TutorialManager.SavedTutorialKeyPrefix + "sc"));
        Assert.Equal("start T1", rig.Journal[^1]);
        rig.Manager.SkipCurrentTutorial();
        Assert.Equal("done T1", rig.Journal[^1]);
        // This differs from completing the last stage, which also raises "all done". After
        // skipping the last tutorial its done event is the final entry, the sequence is not marked
        // complete and the manager's object stays active.
        Assert.DoesNotContain("all done", rig.Journal);
        Assert.False(rig.Manager.AllTutorialsCompleted);
        Assert.True(rig.Root.ActiveSelf);
    }

    [Fact]
    public void Skipping_a_tutorial_inside_a_start_delay_lets_the_delay_still_show_the_stage_and_drops_its_automatic_end()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        // The stage would show at 1 s and end by itself after a 2 s delay. The skip comes at 0.5
        // s, while both are still pending.
        var a = rig.Stage(t, "A", end: TriggerType.AutomaticRun, startDelay: 1f, endDelay: 2f, withModule: true);
        rig.Run(host);
        host.Advance(0.5);
        rig.Manager.SkipCurrentTutorial();
        Assert.True(a.StageIsCompleted);
        rig.Journal.Clear();
        // Now at 1.1 s, just past the start delay. The pending start still raises its event and
        // shows a stage already marked complete.
        host.Advance(0.6);
        Assert.Equal(["stage T/A start"], rig.Journal);
        Assert.True(TutorialRig.Shown(a));
        // Now at 3.1 s, past the end delay whether it is counted from arming or from the delayed
        // start, and no end event has been raised.
        host.Advance(2);
        Assert.Equal(["stage T/A start"], rig.Journal);
    }

    [Fact]
    public void A_stage_that_ends_before_its_delayed_start_still_shows_when_the_delay_is_over_and_the_tutorial_has_moved_on()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        // Both delays run side by side from the moment the stage is armed, so a 0.1 s end comes
        // before a 0.5 s start.
        var a = rig.Stage(t, "A", end: TriggerType.AutomaticRun, startDelay: 0.5f, endDelay: 0.1f, withModule: true);
        var b = rig.Stage(t, "B", withModule: true);
        rig.Run(host);
        host.Advance(0.2);
        Assert.Equal(["start T", "stage T/A end", "stage T/B start"], rig.Journal);
        // Like the tutorial index, this is one past the running stage: B is index 1 and the value
        // is 2.
        Assert.Equal(2, t.CurrentStageIndex);
        // Brings the time to 0.55 s, past A's start delay. A is shown late and nothing hides it,
        // so both modules are visible together.
        host.Advance(0.35);
        Assert.Equal(["start T", "stage T/A end", "stage T/B start", "stage T/A start"], rig.Journal);
        Assert.True(TutorialRig.Shown(a));
        Assert.True(TutorialRig.Shown(b));
    }

    [Fact]
    public void A_start_trigger_firing_after_its_stage_ended_does_not_move_the_tutorial_on_a_second_time()
    {
        using var host = HeadlessHost.CreateTemporary();
        using var _ = host.Enter();
        var rig = new TutorialRig();
        var t = rig.Tutorial("T");
        var a = rig.Stage(t, "A", start: TriggerType.ManualCall);
        var b = rig.Stage(t, "B", start: TriggerType.ManualCall);
        rig.Stage(t, "C");
        rig.Run(host);
        // A stage can be completed while its own start trigger has not fired, as long as it is the
        // running one.
        Assert.True(rig.Manager.StageCompleted(0, 0));
        // The late start of A. If it counted as progress the index would go past 2, and B would no
        // longer be the running stage that accepts the call below.
        a.StageStarted();
        host.Step();
        Assert.Equal(2, t.CurrentStageIndex);
        Assert.True(rig.Manager.StageStarted(0, 1));
        Assert.False(b.StageIsCompleted);
    }
}

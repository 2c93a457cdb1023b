/*
 * Pins down the rules of HeadlessHost that other tests lean on: when it is the current host, how
 * its clock behaves, which log errors make Dispose throw and what happens to its temporary folder.
 * The later tests turn to ThrowawayFolders, which chooses where those folders go and remembers
 * which paths lie in one. Several tests call Dispose by hand instead of with using, because
 * disposal is the step they check.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Logging;
using TramTangle.Engine.Scene;
using TramTangle.Engine.Storage;
using TramTangle.Engine.Timing;

namespace TramTangle.Tests.Engine.Core;

public class HeadlessHostTests
{
    [Fact]
    public void A_host_is_current_only_while_entered_or_stepping()
    {
        // Compared with whatever was current before, so the test doesn't depend on there being no
        // host.
        var before = EngineContext.CurrentOrNull;
        using var host = HeadlessHost.CreateTemporary();
        Assert.Same(before, EngineContext.CurrentOrNull);

        EngineContext? seenInUpdate = null;
        using (host.Enter())
        {
            Assert.Same(host.Context, EngineContext.CurrentOrNull);
            // GameObject takes no host argument, so the object has to be made while the host is
            // entered.
            new GameObject("probe").AddComponent<CurrentProbe>().Seen = c => seenInUpdate = c;
        }
        Assert.Same(before, EngineContext.CurrentOrNull);

        // Called outside the scope: the step itself makes the host current and puts the earlier
        // one back when it ends.
        host.Step();
        Assert.Same(host.Context, seenInUpdate);
        Assert.Same(before, EngineContext.CurrentOrNull);
    }

    [Fact]
    public void Dispose_puts_back_the_host_that_was_current_when_it_was_made()
    {
        using var outer = HeadlessHost.CreateTemporary();
        using var _ = outer.Enter();
        var inner = HeadlessHost.CreateTemporary();
        inner.Enter(); // a scope nobody ended
        Assert.Same(inner.Context, EngineContext.CurrentOrNull);

        inner.Dispose();

        Assert.Same(outer.Context, EngineContext.CurrentOrNull);
    }

    [Fact]
    public void The_wall_clock_is_manual_and_stands_at_noon_utc_on_the_first_of_January_2026()
    {
        using var host = HeadlessHost.CreateTemporary();
        var noon = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = Assert.IsType<ManualClock>(host.Context.Clock);
        Assert.Equal(noon, clock.UtcNow);

        // Advancing runs the engine on but leaves the wall clock alone, so the time of day is
        // still noon.
        host.Advance(30);

        Assert.Equal(noon, host.Context.Clock.UtcNow);
    }

    [Fact]
    public void Dispose_fails_on_an_error_line_nobody_expected_and_still_deletes_the_folder()
    {
        var host = HeadlessHost.CreateTemporary();
        // Read now, because the path is needed after the host is gone.
        var folder = host.Context.Data.Root;
        using (host.Enter())
        {
            Log.Warning("only a warning");
            Log.Error("the board fell apart");
        }

        var failure = Assert.Throws<InvalidOperationException>(host.Dispose);

        Assert.Contains("the board fell apart", failure.Message);
        Assert.DoesNotContain("only a warning", failure.Message);
        Assert.False(Directory.Exists(folder));
        host.Dispose(); // once reported, a second dispose is quiet
    }

    [Fact]
    public void Dispose_passes_when_every_error_line_was_expected()
    {
        var host = HeadlessHost.CreateTemporary();
        // Part of the line is enough: "fell apart" covers "the board fell apart".
        host.ExpectError("fell apart");
        using (host.Enter()) Log.Error("the board fell apart");

        host.Dispose();

        Assert.Empty(host.UnexpectedErrors);
    }

    [Fact]
    public void Only_a_temporary_folder_skips_the_flushes_to_disk_and_only_while_its_host_lives()
    {
        var host = HeadlessHost.CreateTemporary();
        var folder = host.Context.Data.Root;
        var callers = Path.Combine(Path.GetTempPath(), "tramtangle-callers-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This host is given its own data directory, so that folder must not count as
            // throwaway even while the host is alive.
            using (var kept = new HeadlessHost(new EngineOptions { DataDirectory = callers }))
            {
                Assert.True(ThrowawayFolders.Holds(Path.Combine(folder, "prefs.json")));
                Assert.True(ThrowawayFolders.Holds(folder));
                Assert.False(ThrowawayFolders.Holds(Path.Combine(callers, "prefs.json")));
                // A sibling whose name starts with the temporary folder's is another folder.
                Assert.False(ThrowawayFolders.Holds(folder + "-next" + Path.DirectorySeparatorChar + "prefs.json"));
            }
        }
        finally
        {
            // Runs even when a check above fails, so neither folder is left on the disk. After a
            // normal run, it also sets up the last check, that the mark has gone with the host.
            host.Dispose();
            if (Directory.Exists(callers)) Directory.Delete(callers, recursive: true);
        }

        Assert.False(ThrowawayFolders.Holds(Path.Combine(folder, "prefs.json")));
    }

    [Fact]
    public void Temporary_folders_go_to_memory_backed_storage_only_when_it_has_room()
    {
        // The limit is inclusive: exactly this much room is enough, one less falls back to the
        // second path, and so does null.
        const long room = ThrowawayFolders.MinimumMemoryRoom;
        Assert.Equal("/dev/shm", ThrowawayFolders.ChooseRoot(("/dev/shm", room), "/tmp/"));
        Assert.Equal("/tmp/", ThrowawayFolders.ChooseRoot(("/dev/shm", room - 1), "/tmp/"));
        Assert.Equal("/tmp/", ThrowawayFolders.ChooseRoot(null, "/tmp/"));

        // Whichever was chosen here, a temporary host's folder lies under it and goes with the host.
        var host = HeadlessHost.CreateTemporary();
        var folder = host.Context.Data.Root;
        // Both sides are trimmed because a root may end in a separator, as "/tmp/" does, while
        // GetDirectoryName returns none.
        Assert.Equal(Path.TrimEndingDirectorySeparator(Path.GetFullPath(ThrowawayFolders.Root)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(Path.GetDirectoryName(folder)!)));
        host.Dispose();
        Assert.False(Directory.Exists(folder));
    }

    [Fact]
    public void A_folder_marked_twice_stays_marked_until_both_marks_go()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tramtangle-marked-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(folder, "a.json");
        var first = ThrowawayFolders.Mark(folder);
        // The trailing separator must not make this a different folder, or the two marks would not
        // add up.
        var second = ThrowawayFolders.Mark(folder + Path.DirectorySeparatorChar);
        first.Dispose();
        // Disposing one mark twice may release it only once; otherwise it would use up the second
        // mark and the next check would fail.
        first.Dispose();
        Assert.True(ThrowawayFolders.Holds(file));
        second.Dispose();
        Assert.False(ThrowawayFolders.Holds(file));
    }

    private sealed class CurrentProbe : Component
    {
        /// <summary>
        /// May be null: updates that come before it is set do nothing.
        /// </summary>
        public Action<EngineContext?>? Seen;
        protected internal override void Update() => Seen?.Invoke(EngineContext.CurrentOrNull);
    }
}

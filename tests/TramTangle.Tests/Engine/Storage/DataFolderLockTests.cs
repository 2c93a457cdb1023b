/*
 * Checks that one holder at a time can have a data folder. TryTake returns the lock or null, with
 * a message and a flag that tells a folder in use from one that can't be used.
 */
using TramTangle.Engine.Hosting;
using TramTangle.Engine.Storage;

namespace TramTangle.Tests.Engine.Storage;

public class DataFolderLockTests
{
    [Fact]
    public void A_second_holder_is_refused_with_the_folder_named_until_the_first_lets_go()
    {
        using var folder = new TempFolder();
        var first = DataFolderLock.TryTake(folder.Root, out var none, out var firstInUse);
        Assert.NotNull(first);
        // A successful take leaves the message empty rather than null.
        Assert.Equal(("", false), (none, firstInUse));

        // The lock is let go at the end of this block, which is what lets the same folder be taken
        // again below.
        using (first)
        {
            Assert.Null(DataFolderLock.TryTake(folder.Root, out var problem, out var inUse));
            Assert.True(inUse);
            Assert.Equal($"The data folder {folder.Root} is in use by another Tram Tangle program; close that one first.", problem);
            // Hosts over other folders are not held up.
            using var other = HeadlessHost.CreateTemporary();
            using var otherLock = DataFolderLock.TryTake(other.Context.Data.Root, out _, out _);
            Assert.NotNull(otherLock);
        }

        using var again = DataFolderLock.TryTake(folder.Root, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_is_a_file_can_not_be_used_and_says_so()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder["plain"], "x");
        Assert.Null(DataFolderLock.TryTake(folder["plain"], out var problem, out var inUse));
        // Not in use but unusable: callers can tell the two refusals apart by this flag, and only
        // the fixed start of the message is checked.
        Assert.False(inUse);
        Assert.StartsWith($"The data folder {folder["plain"]} can't be used: ", problem);
    }
}

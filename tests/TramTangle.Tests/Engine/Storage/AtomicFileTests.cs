/*
 * Checks whole-file replacement and line appending against real files in a temporary folder. Each
 * test reads the result back with the plain File methods or lists the folder, so leftover temp
 * files and half lines show up.
 */
using TramTangle.Engine.Storage;

namespace TramTangle.Tests.Engine.Storage;

public class AtomicFileTests
{
    [Fact]
    public void WriteAllText_replaces_the_file_and_leaves_no_temp_behind()
    {
        using var folder = new TempFolder();
        var path = folder["f.txt"];
        AtomicFile.WriteAllText(path, "first");
        AtomicFile.WriteAllText(path, "second é");

        Assert.Equal("second é", File.ReadAllText(path));
        Assert.Equal(["f.txt"], folder.FileNames());
    }

    [Fact]
    public void Failed_write_throws_and_cleans_up_its_temp_file()
    {
        using var folder = new TempFolder();
        // A directory in the target's place makes the write fail. FileNames doesn't list it, so
        // the empty result below speaks only of temp files.
        Directory.CreateDirectory(folder["f.txt"]);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(folder["f.txt"], "x"));
        Assert.Empty(folder.FileNames());
    }

    [Fact]
    public void AppendLine_adds_whole_lines_and_cuts_a_torn_last_line_first()
    {
        using var folder = new TempFolder();
        var path = folder["events.log"];
        AtomicFile.AppendLine(path, "one");
        AtomicFile.AppendLine(path, "two ü");
        Assert.Equal("one\ntwo ü\n", File.ReadAllText(path));

        File.AppendAllText(path, "thr"); // a crash in the middle of an append
        // Reading leaves out the torn "thr", and the next append cuts it from the file before
        // adding its own line.
        Assert.Equal(["one", "two ü"], AtomicFile.ReadCompleteLines(path));

        AtomicFile.AppendLine(path, "four");
        Assert.Equal("one\ntwo ü\nfour\n", File.ReadAllText(path));
        // An embedded newline would read back as two lines, so it is refused.
        Assert.Throws<ArgumentException>(() => AtomicFile.AppendLine(path, "a\nb"));
    }

    [Fact]
    public void A_torn_line_longer_than_one_read_is_cut_back_to_the_last_newline()
    {
        using var folder = new TempFolder();
        var path = folder["events.log"];
        File.WriteAllText(path, "kept\n" + new string('z', 10_000));

        AtomicFile.AppendLine(path, "next");

        Assert.Equal("kept\nnext\n", File.ReadAllText(path));
        // With no newline anywhere the whole content is one torn line, and the file starts again
        // from nothing.
        File.WriteAllText(path, new string('z', 10_000));
        AtomicFile.AppendLine(path, "only");
        Assert.Equal("only\n", File.ReadAllText(path));
    }

    [Fact]
    public void Directory_flush_reaches_libc_on_linux()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var folder = new TempFolder();
        AtomicFile.WriteAllText(folder["f.txt"], "x");
        Assert.True(DirectorySync.IsAvailable);
    }
}

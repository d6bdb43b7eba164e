/*
 * Checks the warning and error log against real files in a temporary folder. Most tests append
 * through a LogFile inside a using block and read the disk only after it is disposed, so what they
 * assert is what a finished run leaves behind. The cases cover which entries are kept, rotation at
 * the size limit into one ".1" copy, and places that cannot or must not be written. Failed writes
 * must stay silent: an exception from Append or Dispose would fail the test.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Flow;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and each theory row, so no log, old copy or link
    /// carries over between them.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Current => Path.Combine(_dir.Path, LogFile.FileName);

    [Fact]
    public void Only_warnings_and_errors_are_kept_one_line_each()
    {
        var log = new Log(TextWriter.Null);
        using (var file = new LogFile(_dir.Path))
        {
            file.Follow(log);
            log.Info("started");
            log.Warn("the disk is full\nsecond line");
            log.Error("gone");
        }

        string[] lines = File.ReadAllLines(Current);
        Assert.Equal(2, lines.Length);
        // The newline inside the message must come out as a space, or one entry would take two
        // lines and the count above would be three.
        Assert.EndsWith(" warn: the disk is full second line", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" error: gone", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_log_becomes_the_one_old_copy_and_a_new_one_begins()
    {
        File.WriteAllText(Current + ".1", "the oldest");
        // One-byte characters make the file exactly MaxBytes long, so reaching the limit already
        // counts as full.
        string full = new('x', (int)LogFile.MaxBytes);
        File.WriteAllText(Current, full);

        using (var file = new LogFile(_dir.Path))
        {
            file.Append("warn: after the rotation");
        }

        Assert.Equal(full, File.ReadAllText(Current + ".1"));
        Assert.EndsWith(" warn: after the rotation\n", File.ReadAllText(Current), StringComparison.Ordinal);
        Assert.Equal(2, Directory.GetFiles(_dir.Path).Length);
    }

    [Fact]
    public void A_run_that_writes_lines_past_the_limit_rotates_without_losing_the_newest()
    {
        using (var file = new LogFile(_dir.Path))
        {
            string line = "warn: " + new string('y', 1000);
            // Each line is over 1000 bytes, so ten more than MaxBytes / 1000 must pass the limit
            // whatever its value.
            for (int i = 0; i < (LogFile.MaxBytes / 1000) + 10; i++)
            {
                file.Append(line);
            }

            file.Append("error: the last one");
        }

        Assert.InRange(new FileInfo(Current).Length, 1, LogFile.MaxBytes);
        // The old copy may overshoot because the line that crosses the limit stays whole; 2000
        // bytes leaves room for one such line of 1006 characters plus its prefix, but not two.
        Assert.InRange(new FileInfo(Current + ".1").Length, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        Assert.EndsWith(" error: the last one\n", File.ReadAllText(Current), StringComparison.Ordinal);
    }

    /// <summary>A save folder taken away under the game is the game's to make again, not the log's.</summary>
    [Fact]
    public void A_log_in_a_save_folder_never_makes_the_folder_and_goes_on_once_it_is_back()
    {
        string folder = Path.Combine(_dir.Path, "save");
        using var file = new LogFile(folder, makeFolder: false);

        file.Append("warn: the folder is gone");
        Assert.False(Directory.Exists(folder));
        Directory.CreateDirectory(folder);
        file.Append("warn: the folder is back");

        // The log is still open here, so Append itself must have put the line on disk without
        // waiting for Dispose.
        Assert.EndsWith(" warn: the folder is back\n", File.ReadAllText(Path.Combine(folder, LogFile.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_given_up_and_makes_nothing_anywhere()
    {
        string file = Path.Combine(_dir.Path, "file");
        File.WriteAllText(file, "");
        // A folder cannot be made beneath a regular file, so this path fails even with folder
        // making left on.
        using (var log = new LogFile(Path.Combine(file, "below")))
        {
            log.Append("warn: nowhere to go");
            log.Append("warn: still nowhere");
        }

        Assert.Equal([file], Directory.GetFileSystemEntries(_dir.Path));
        Assert.Equal(0, new FileInfo(file).Length);
    }

    /// <summary>A link planted where the log goes is refused: the lines (which quote the save) never reach its target.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_link_in_the_logs_place_is_never_followed(bool targetIsFull)
    {
        string target = Path.Combine(_dir.Path, "elsewhere");
        // The short target tries a plain append through the link, the one over the limit tries
        // rotation.
        File.WriteAllText(target, targetIsFull ? new string('x', (int)LogFile.MaxBytes + 10) : "kept");
        long before = new FileInfo(target).Length;
        File.CreateSymbolicLink(Current, target);

        using (var file = new LogFile(_dir.Path))
        {
            file.Append("warn: a line quoting the save");
            file.Append("warn: another");
        }

        Assert.Equal(before, new FileInfo(target).Length);
        Assert.DoesNotContain("quoting", File.ReadAllText(target), StringComparison.Ordinal);
    }

    /// <summary>On a full disk the line fails to go in, and letting the log go must not try it again.</summary>
    [Fact]
    public void A_full_disk_gives_the_log_up_without_an_exception_and_a_cleared_disk_is_written_next_run()
    {
        using var disk = SmallDisk.Mount();
        disk.Fill();
        // The block ends before the disk is cleared, so Dispose also runs with no room left.
        using (var file = new LogFile(disk.Path))
        {
            file.Append("warn: the disk is full");
            file.Append("warn: the disk is still full");
        }

        disk.Clear();
        using (var file = new LogFile(disk.Path))
        {
            file.Append("warn: room again");
        }

        Assert.EndsWith(" warn: room again\n", File.ReadAllText(Path.Combine(disk.Path, LogFile.FileName)), StringComparison.Ordinal);
    }
}

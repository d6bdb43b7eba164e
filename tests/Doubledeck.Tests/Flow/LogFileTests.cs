/*
 * Checks LogFile against real files: each test feeds it lines, through a Log it follows or by
 * Append, and most then read the folder back. The writing and rotation tests dispose the LogFile
 * before reading. Full logs move to a second file with ".1" added to the name, and the last two
 * tests cover folders that are missing or impossible to make.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no test sees another's log.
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
            // The line break has to become a space, or this one warning would take two lines in
            // the file.
            log.Warn("the disk is full\nsecond line");
            log.Error("gone");
        }

        string[] lines = File.ReadAllLines(Current);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" warn: the disk is full second line", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" error: gone", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_full_log_becomes_the_one_old_copy_and_a_new_one_begins()
    {
        File.WriteAllText(Current + ".1", "the oldest");
        // One-byte characters make the file exactly MaxBytes long, so reaching the limit is
        // already enough to rotate before the next line.
        string full = new('x', (int)LogFile.MaxBytes);
        File.WriteAllText(Current, full);

        using (var file = new LogFile(_dir.Path))
        {
            file.Append("warn: after the rotation");
        }

        Assert.Equal(full, File.ReadAllText(Current + ".1"));
        Assert.EndsWith(" warn: after the rotation\n", File.ReadAllText(Current), StringComparison.Ordinal);
        // Two files in all: "the oldest" was overwritten, not moved on to a further name.
        Assert.Equal(2, Directory.GetFiles(_dir.Path).Length);
    }

    [Fact]
    public void A_run_that_writes_lines_past_the_limit_rotates_without_losing_the_newest()
    {
        using (var file = new LogFile(_dir.Path))
        {
            string line = "warn: " + new string('y', 1000);
            // Each line is at least 1,006 bytes, so the loop must pass the limit: if MaxBytes were
            // 1,000,000, it would write 1,010 lines, over 1,016,000 bytes.
            for (int i = 0; i < (LogFile.MaxBytes / 1000) + 10; i++)
            {
                file.Append(line);
            }

            file.Append("error: the last one");
        }

        Assert.InRange(new FileInfo(Current).Length, 1, LogFile.MaxBytes);
        // The old copy may exceed the limit by about its last line, but must not have been rotated
        // before reaching it.
        Assert.InRange(new FileInfo(Current + ".1").Length, LogFile.MaxBytes, LogFile.MaxBytes + 2000);
        Assert.EndsWith(" error: the last one\n", File.ReadAllText(Current), StringComparison.Ordinal);
    }

    /// <summary>A save folder taken away under the game is the game's to make again, not the log's.</summary>
    [Fact]
    public void A_log_in_a_save_folder_never_makes_the_folder_and_goes_on_once_it_is_back()
    {
        string folder = Path.Combine(_dir.Path, "save");
        using var file = new LogFile(folder, makeFolder: false);

        // This line has nowhere to go, and the same LogFile must still try again at the next
        // Append.
        file.Append("warn: the folder is gone");
        Assert.False(Directory.Exists(folder));
        Directory.CreateDirectory(folder);
        file.Append("warn: the folder is back");

        Assert.EndsWith(" warn: the folder is back\n", File.ReadAllText(Path.Combine(folder, LogFile.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void A_log_that_cannot_be_written_is_given_up_without_an_exception()
    {
        // An ordinary file stands where a parent folder would be needed, so the log's folder
        // cannot be created. With no assertion below, the test passes as long as nothing throws,
        // Dispose included.
        File.WriteAllText(Path.Combine(_dir.Path, "file"), "");
        using var file = new LogFile(Path.Combine(_dir.Path, "file", "below"));

        file.Append("warn: nowhere to go");
        file.Append("warn: still nowhere");
    }
}

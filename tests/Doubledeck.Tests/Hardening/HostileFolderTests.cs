/*
 * Prepares a save folder in a temporary directory, starts the real game on it as a child process,
 * and judges the run by its exit code, its lines on standard error and what is left on disk. Play
 * writes a short script that drags one drawer card onto stack 0 and quits; AssertMoveSaved then
 * looks for that card in the save. One test freezes the folder so that nothing in it can change,
 * and must unfreeze it before the folder can be deleted. The test for a name that is not UTF-8
 * goes through a shell instead of Play.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// Save folders a player, a broken disk or someone else left in a state the game did not make: the
/// real game plays a move on each, and must not hang, write through anything foreign, or lose what was there.
/// </summary>
[SupportedOSPlatform("linux")]
public sealed class HostileFolderTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Handed to each game run as its limit: a read of a FIFO with no writer, or of /dev/zero,
    /// would never end by itself.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Holds the save folder and, beside it, the script, the link targets and the blocking file, so
    /// that listings of the save folder show only what belongs to it.
    /// </summary>
    private readonly TempDir _root = new();

    /// <summary>
    /// Only a path: each test makes the folder itself, or leaves it missing.
    /// </summary>
    private string Dir => Path.Combine(_root.Path, "save");

    private string Prefs => Path.Combine(Dir, "prefs.json");

    public void Dispose()
    {
        // Some tests never make the folder, and changing the mode of a missing path would throw.
        if (Directory.Exists(Dir))
        {
            // A test that failed between Freeze and Unfreeze leaves a folder whose entries can't
            // be deleted.
            Unfreeze(Dir);
        }

        _root.Dispose();
    }

    /// <summary>
    /// Each case puts another kind of entry at prefs.json; the second argument is the wording the
    /// one warning must use for it.
    /// </summary>
    [Theory]
    [InlineData("fifo", "a FIFO")]
    [InlineData("link to /dev/zero", "a link to a device")]
    [InlineData("folder", "a folder")]
    [InlineData("link to nothing", "a link to nothing")]
    public void SomethingThatIsNotAFileIsSetAsideUntouchedAndTheGameSavesAnew(string what, string named)
    {
        Directory.CreateDirectory(Dir);
        switch (what)
        {
            case "fifo":
                Run("mkfifo", Prefs);
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(Prefs, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(Prefs);
                File.WriteAllText(Path.Combine(Prefs, "notes.txt"), "mine");
                break;
            // The target is never made. A write that followed the link would create it and leave
            // prefs.json a link, which AssertMoveSaved refuses.
            default:
                File.CreateSymbolicLink(Prefs, Path.Combine(_root.Path, "gone"));
                break;
        }

        var result = Play(fresh: true);

        Assert.True(result.ExitCode == 0, result.Error);
        var warning = Assert.Single(Lines(result.Error));
        Assert.Contains(named, warning, StringComparison.Ordinal);
        // The search takes in files, folders and links alike, so one assertion finds the entry
        // whatever its kind.
        string aside = Assert.Single(Directory.GetFileSystemEntries(Dir, "prefs.json.corrupt-*"));
        switch (what)
        {
            case "fifo":
                // The length comes from the file's metadata; opening a FIFO to read it would block
                // until something wrote to it.
                Assert.Equal(0, new FileInfo(aside).Length);
                break;
            case "link to /dev/zero":
                // LinkTarget reads the link itself, so the endless device behind it is not opened.
                Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
                break;
            case "folder":
                Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "notes.txt")));
                break;
        }

        AssertMoveSaved();
    }

    /// <summary>A folder where each write makes its temporary file would fail every save of every later run.</summary>
    [Fact]
    public void AFolderInTheTemporaryFilesPlaceIsSetAsideUntouchedAndTheGameSaves()
    {
        SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["Stack_1"] = SaveFile.Stack(64, 32) }, new Dictionary<string, int> { ["Score"] = 1234, ["ConsentActive"] = 0 });
        // No file can be created or renamed over a folder with something in it, so the game has to
        // move this one before its first write.
        Directory.CreateDirectory(Prefs + ".tmp");
        File.WriteAllText(Path.Combine(Prefs + ".tmp", "notes.txt"), "mine");

        var result = Play(fresh: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("it was kept as prefs.json.tmp.corrupt-", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetDirectories(Dir, "prefs.json.tmp.corrupt-*"));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(aside, "notes.txt")));
        AssertMoveSaved();
        using var saved = SaveFile.Read(Dir);
        // The score may grow by what the move earns, so the saved score is a lower bound and not
        // an exact value.
        Assert.True(saved.RootElement.GetProperty("ints").GetProperty("Score").GetInt32() >= 1234);
    }

    /// <summary>
    /// The temporary file wins in all four cases. They differ in what becomes of the old
    /// prefs.json: a folder or a damaged file is kept under prefs.json.older-*, while a whole older
    /// save leaves nothing behind.
    /// </summary>
    [Theory]
    [InlineData("a folder")]
    [InlineData("an older file")]
    [InlineData("an older file cut short")]
    [InlineData("nothing")]
    public void AWholeTempFileNewerThanTheSaveIsTakenAsTheSaveWithOneWarning(string main)
    {
        // The newest state, written whole, whose rename never happened.
        SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["Stack_1"] = SaveFile.Stack(64, 32) }, new Dictionary<string, int> { ["Score"] = 1234, ["ConsentActive"] = 0 });
        // The move leaves no prefs.json at all, which is already the "nothing" case, so the switch
        // has no branch for it.
        File.Move(Prefs, Prefs + ".tmp");
        switch (main)
        {
            case "a folder":
                Directory.CreateDirectory(Prefs);
                File.WriteAllText(Path.Combine(Prefs, "notes.txt"), "mine");
                break;
            case "an older file":
                SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["Stack_1"] = SaveFile.Stack(2) }, new Dictionary<string, int> { ["Score"] = 10 });
                // This file was written after the temporary one, so its time is set a minute back
                // to make the temporary file the newer of the two.
                File.SetLastWriteTimeUtc(Prefs, DateTime.UtcNow.AddMinutes(-1));
                break;
            case "an older file cut short":
                // The text stops inside the inner object, so it can't be parsed as JSON.
                File.WriteAllText(Prefs, "{\"ints\": {\"Score\": 10");
                File.SetLastWriteTimeUtc(Prefs, DateTime.UtcNow.AddMinutes(-1));
                break;
        }

        var result = Play(fresh: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("never reached prefs.json; it was taken from prefs.json.tmp", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        using var saved = SaveFile.Read(Dir);
        // The move goes to stack 0, so stack 1 still shows which file was taken: 64 and 32 come
        // from the temporary file, a single 2 from the older save.
        Assert.Equal(SaveFile.Stack(64, 32), saved.RootElement.GetProperty("strings").GetProperty("Stack_1").GetString());
        Assert.True(saved.RootElement.GetProperty("ints").GetProperty("Score").GetInt32() >= 1234);
        string[] aside = Directory.GetFileSystemEntries(Dir, "prefs.json.older-*");
        switch (main)
        {
            case "a folder":
                Assert.Equal("mine", File.ReadAllText(Path.Combine(Assert.Single(aside), "notes.txt")));
                break;
            case "an older file cut short":
                // Even a save that can't be read is kept with its exact text.
                Assert.Equal("{\"ints\": {\"Score\": 10", File.ReadAllText(Assert.Single(aside)));
                break;
            default:
                // A whole older save is the state one move before, and goes: kills would otherwise pile such files up.
                Assert.Empty(aside);
                break;
        }

        AssertMoveSaved();
    }

    /// <summary>
    /// The counterpart of the whole temporary file: one that can't be parsed is dropped without a
    /// warning, even though it was written after the save.
    /// </summary>
    [Fact]
    public void ATempFileCutShortIsRemovedAndTheSaveStands()
    {
        SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["Stack_1"] = SaveFile.Stack(64, 32) }, new Dictionary<string, int> { ["Score"] = 1234 });
        File.WriteAllText(Prefs + ".tmp", "{\"ints\": {\"Score\": 99");

        var result = Play(fresh: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Empty(Lines(result.Error));
        Assert.Empty(Directory.GetFileSystemEntries(Dir, "*.tmp"));
        using var saved = SaveFile.Read(Dir);
        Assert.Equal(SaveFile.Stack(64, 32), saved.RootElement.GetProperty("strings").GetProperty("Stack_1").GetString());
    }

    [Fact]
    public void PlantedTempLinksAreRemovedAndTheirTargetsNeverWritten()
    {
        SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["Stack_1"] = SaveFile.Stack(64, 32) }, new Dictionary<string, int> { ["Score"] = 1234 });
        // The target lies outside the save folder, and both links point to it. Removing a link
        // leaves its target alone, while a write through either one would change this text.
        string victim = Path.Combine(_root.Path, "victim");
        File.WriteAllText(victim, "not the game's");
        File.CreateSymbolicLink(Prefs + ".tmp", victim);
        File.CreateSymbolicLink(Path.Combine(Dir, "window.json.tmp"), victim);

        var result = Play(fresh: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Empty(Lines(result.Error));
        Assert.Equal("not the game's", File.ReadAllText(victim));
        Assert.Empty(Directory.GetFileSystemEntries(Dir, "*.tmp"));
        AssertMoveSaved();
        using var saved = SaveFile.Read(Dir);
        Assert.Equal(SaveFile.Stack(64, 32), saved.RootElement.GetProperty("strings").GetProperty("Stack_1").GetString());
        Assert.True(saved.RootElement.GetProperty("ints").GetProperty("Score").GetInt32() >= 1234);
    }

    /// <summary>
    /// The parent of the wanted folder is a regular file, so making the folder fails for root too,
    /// which permission bits would not ensure.
    /// </summary>
    [Fact]
    public void AFolderThatCannotBeMadePlaysUnsavedAndSaysSoOnce()
    {
        string blocker = Path.Combine(_root.Path, "file");
        File.WriteAllText(blocker, "a file where the folder's parent should be");
        var result = Play(fresh: true, dir: Path.Combine(blocker, "save"));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains("can't be saved", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        Assert.Equal("a file where the folder's parent should be", File.ReadAllText(blocker));
    }

    /// <summary>Each byte that is not UTF-8 reaches the program as U+FFFD, so "save\xff" and "save\xfe" would share one folder.</summary>
    [Fact]
    public void AFolderNameThatIsNotUtf8IsRefusedAndNoFolderIsMade()
    {
        // The shell's printf makes the byte 0xFF, because a .NET string is passed on as UTF-8 and
        // can't carry it alone. The DLL path arrives as $0 and the root as $1, and exec puts the
        // game in the shell's place, so the exit code is the game's own.
        var result = GameProcess.RunProgram("sh", ["-c", "exec dotnet \"$0\" --headless --bot greedy --games 1 --data-dir \"$1/save$(printf '\\377')\"", GameProcess.Dll, _root.Path], Timeout);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains("--data-dir needs a folder whose name is UTF-8 text", result.Error, StringComparison.Ordinal);
        // The whole root can be expected empty only because Play, which writes its script there,
        // is not used in this test.
        Assert.Empty(Directory.GetFileSystemEntries(_root.Path));
    }

    [Fact]
    public void ACorruptFileThatCannotBeSetAsideIsNeverOverwritten()
    {
        Directory.CreateDirectory(Dir);
        byte[] broken = "{\"ints\": {\"Score\": 99999, \"Level\": 12"u8.ToArray();
        File.WriteAllBytes(Prefs, broken);
        // Freeze returns false only for root, when chattr is missing or the file system refuses
        // the flag.
        if (!Freeze(Dir))
        {
            output.WriteLine("SKIPPED: the folder could not be made unchangeable (chattr as root, or chmod as another user).");
            return;
        }

        var result = Play(fresh: true);
        // Comes before the assertions so that a failing one doesn't leave the folder frozen;
        // Dispose repeats it without harm.
        Unfreeze(Dir);

        Assert.True(result.ExitCode == 0, result.Error);
        // One line says the session is unsaved; no write is even tried after it.
        Assert.Contains("without saving", Assert.Single(Lines(result.Error)), StringComparison.Ordinal);
        Assert.Equal(broken, File.ReadAllBytes(Prefs));
        // With prefs.json as the only entry, the game left neither a temporary file nor a copy set
        // aside.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(Dir).Select(Path.GetFileName));
    }

    [Fact]
    public void ANonAsciiSaveNearTheLimitIsWrittenAsReadableUtf8()
    {
        // 300 000 letters of two UTF-8 bytes each: 600 KB as text, 1.8 MB if each were escaped.
        string name = new('ü', 300_000);
        SaveFile.WriteBoard(Dir, new Dictionary<string, string> { ["PlayerNote"] = name });

        var result = Play(fresh: false);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Empty(Lines(result.Error));
        // The name alone fills the lower bound, and the upper one leaves 100 000 bytes for the
        // rest of the save.
        Assert.InRange(new FileInfo(Prefs).Length, 600_000, 700_000);
        AssertMoveSaved();
        using var saved = SaveFile.Read(Dir);
        Assert.Equal(name, saved.RootElement.GetProperty("strings").GetProperty("PlayerNote").GetString());

        // And the game reads back what it wrote.
        result = Play(fresh: false);
        Assert.Empty(Lines(result.Error));
        Assert.Empty(Directory.GetFileSystemEntries(Dir, "prefs.json.corrupt-*"));
    }

    /// <summary>
    /// Proves that the game wrote the save after its move: prefs.json must be no link, and stack 0
    /// must hold a card. Callers have to leave stack 0 unset beforehand, or an old card there would
    /// pass for the new one.
    /// </summary>
    private void AssertMoveSaved()
    {
        Assert.Null(new FileInfo(Prefs).LinkTarget);
        using var saved = SaveFile.Read(Dir);
        string stack = saved.RootElement.GetProperty("strings").GetProperty("Stack_0").GetString()!;
        Assert.NotEqual("{\"_cards\":[]}", stack);
    }

    /// <summary>
    /// A fresh folder has no answer to the consent question, so its script must click that away
    /// before the drag can reach the board. The fixed seed keeps runs alike, and dir replaces the
    /// usual save folder when given.
    /// </summary>
    private Window.ProcessResult Play(bool fresh, string? dir = null)
    {
        string script = Path.Combine(_root.Path, "play.txt");
        File.WriteAllLines(script, fresh ? ["click ConsentNo", "drag drawer stack 0", "quit"] : ["drag drawer stack 0", "quit"]);
        var clock = Stopwatch.StartNew();
        var result = GameProcess.Run(["--headless", "--seed", "3", "--data-dir", dir ?? Dir, "--script", script], Timeout);
        output.WriteLine($"{clock.Elapsed.TotalSeconds:0.0} s, exit {result.ExitCode}\n{result.Error}");
        return result;
    }

    /// <summary>
    /// Counts the non-empty lines, so Assert.Single on the result also rules out any other output
    /// on standard error.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Makes the folder refuse every change: root passes permission bits, so it needs the immutable flag.</summary>
    private static bool Freeze(string dir)
    {
        if (Environment.UserName == "root")
        {
            return Run("chattr", "+i", dir) == 0;
        }

        // Read and execute still let the game list the folder and open its files, but not create,
        // rename or delete an entry.
        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return true;
    }

    /// <summary>
    /// The immutable flag has to go first, as it blocks a change of mode as well.
    /// </summary>
    private static void Unfreeze(string dir)
    {
        if (Environment.UserName == "root")
        {
            Run("chattr", "-i", dir);
        }

        File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Gives the tool's exit code, or -1 when the tool can't be started, so that a missing chattr
    /// reads as a failed freeze and not as an exception.
    /// </summary>
    private static int Run(string tool, params string[] args)
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo(tool, args) { RedirectStandardError = true, UseShellExecute = false })!;
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}

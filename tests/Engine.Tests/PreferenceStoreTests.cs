/*
 * Checks FilePreferenceStore against real files in a temporary folder made for each test case. A
 * store loads in its constructor, so tests plant files first and then call Open or OpenWithCareer;
 * values are mostly read back through a second store, to show that they came from disk and not
 * from memory. Log lines of the stores opened this way gather in _log, where an empty list means a
 * clean load and a single line one warning. The later tests cover folder locks and the career file
 * that is written beside the main one.
 */
using System.Text;
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Engine.Tests;

/// <summary>
/// The Unix file mode calls below do not work on Windows. The attribute informs the platform
/// analyzer only; it does not skip the tests elsewhere.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("doubledeck-prefs-");
    private readonly List<string> _log = new();

    /// <summary>
    /// Recursive, because tests leave files, kept copies and nested folders behind.
    /// </summary>
    public void Dispose() => _dir.Delete(recursive: true);

    private string PrefsPath => Path.Combine(_dir.FullName, FilePreferenceStore.FileName);

    /// <summary>
    /// Each call makes a new Log but appends to the same _log, so a count of warnings covers the
    /// stores opened so far in the test.
    /// </summary>
    private FilePreferenceStore Open()
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += _log.Add;
        return new FilePreferenceStore(_dir.FullName, log);
    }

    private string CareerPath => Path.Combine(_dir.FullName, FilePreferenceStore.CareerFileName);

    /// <summary>
    /// Values under the key History go to the career file; other keys stay in the main file.
    /// </summary>
    private FilePreferenceStore OpenWithCareer()
    {
        var log = new Log(TextWriter.Null);
        log.LineWritten += _log.Add;
        return new FilePreferenceStore(_dir.FullName, log, careerKeys: ["History"]);
    }

    /// <summary>
    /// Finds kept copies of the main file only: a temporary file that was set aside has .tmp before
    /// .corrupt- and does not match.
    /// </summary>
    private string[] CorruptFiles() => Directory.GetFiles(_dir.FullName, FilePreferenceStore.FileName + ".corrupt-*");

    [Fact]
    public void ValuesWrittenAreReadBackByANewStore()
    {
        var store = Open();
        store.SetInt("BEST_SCORE", 4096);
        store.SetInt("NEGATIVE", int.MinValue);
        store.SetInt("MAX", int.MaxValue);
        store.SetString("Stack0", "{\"_cards\":[{\"type\":0,\"value\":2}]}");
        store.SetString("odd \"key\"\n", "ünïcødé ✓ and a line\nbreak");
        store.SetString("EMPTY", "");
        store.Commit();

        // A second store over the same folder has nothing in memory, so what it returns was read
        // from the file.
        var again = Open();
        Assert.Equal(4096, again.GetInt("BEST_SCORE"));
        Assert.Equal(int.MinValue, again.GetInt("NEGATIVE"));
        Assert.Equal(int.MaxValue, again.GetInt("MAX"));
        Assert.Equal("{\"_cards\":[{\"type\":0,\"value\":2}]}", again.GetString("Stack0"));
        Assert.Equal("ünïcødé ✓ and a line\nbreak", again.GetString("odd \"key\"\n"));
        Assert.True(again.HasKey("EMPTY"));
        Assert.Equal(7, again.GetInt("MISSING", 7));
        Assert.Equal("none", again.GetString("MISSING", "none"));
        Assert.Empty(_log);

        // Parsing the file without the store fixes its layout, which a matching mistake in the
        // store's writer and reader would otherwise hide.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(4096, doc.RootElement.GetProperty("ints").GetProperty("BEST_SCORE").GetInt32());
        Assert.Equal("", doc.RootElement.GetProperty("strings").GetProperty("EMPTY").GetString());
        // The write goes to this temporary file, which is then renamed over the real one, so none
        // may remain.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    [Fact]
    public void TheFrameLoopWritesTheFileAtTheEndOfAFrameThatChangedSomething()
    {
        var store = Open();
        using var t = TestWorld.Bare(store);
        t.Host.Step();
        // A frame that set no value must not create a file.
        Assert.False(File.Exists(PrefsPath));

        var writer = new SceneObject(t.World, "Writer").AddComponent(new Recorder(new List<string>()) { RecordFrames = false });
        bool written = false;
        writer.OnUpdate = _ =>
        {
            if (!written)
            {
                written = true;
                World.Current!.Prefs.SetInt("TOTAL_GAME_COUNT", 3);
            }
        };
        // Draw runs after the update has set the value, so the missing file shows that the write
        // comes later still, at the end of the frame. The callback is removed afterwards, because
        // it would fail once the file exists.
        t.Host.Draw = () => Assert.False(File.Exists(PrefsPath));
        t.Host.Step();
        t.Host.Draw = null;
        // The test never calls Commit, so the frame loop must have done so.
        Assert.Equal(3, Open().GetInt("TOTAL_GAME_COUNT"));

        // An unchanged frame leaves the file alone.
        var stamp = File.GetLastWriteTimeUtc(PrefsPath);
        // Moves the time back an hour, so that even a rewrite within the same clock tick would
        // show as a changed time.
        File.SetLastWriteTimeUtc(PrefsPath, stamp.AddHours(-1));
        t.Host.Step(3);
        Assert.Equal(stamp.AddHours(-1), File.GetLastWriteTimeUtc(PrefsPath));
    }

    [Fact]
    public void DeletesPersist()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.SetString("B", "b");
        store.SetInt("C", 3);
        // The values must reach the file first; otherwise the deletes below would have nothing on
        // disk to remove.
        store.Commit();
        store.DeleteKey("A");
        store.DeleteKey("B");
        store.Commit();

        var again = Open();
        Assert.False(again.HasKey("A"));
        Assert.False(again.HasKey("B"));
        Assert.Equal(3, again.GetInt("C"));

        again.DeleteAll();
        again.Commit();
        Assert.Empty(Open().IntValues);
    }

    [Fact]
    public void SettingAKeyInOneMapRemovesItFromTheOther()
    {
        var store = Open();
        store.SetInt("K", 5);
        store.SetString("K", "five");
        // SetString took the key out of the int map, so GetInt falls back to 0.
        Assert.Equal(0, store.GetInt("K"));
        Assert.Equal("five", store.GetString("K"));
        store.Commit();

        var again = Open();
        Assert.False(again.IntValues.ContainsKey("K"));
        Assert.Equal("five", again.GetString("K"));
        again.SetInt("K", 6);
        again.Commit();

        var third = Open();
        Assert.Equal(6, third.GetInt("K"));
        Assert.False(third.StringValues.ContainsKey("K"));
        // A key found in both maps draws a warning on load, so the empty log also shows that
        // neither file held K twice.
        Assert.Empty(_log);
    }

    [Fact]
    public void ATextGivenAsCharactersWritesTheSameFileAsTheString()
    {
        string[] values = ["1;00ff;0,1,0,1,0;1;", "1;00ff;0,1,0,1,0;1;abzx", "ünïcødé ✓ and a \"quote\"\n", ""];
        foreach (string value in values)
        {
            // Both stores set the same keys in the same order, so their files can be compared byte
            // for byte.
            var asString = Open();
            asString.SetInt("A", 1);
            asString.SetString("B", "b");
            asString.SetString("K", value);
            asString.SetString("Z", "z");
            asString.Save();
            byte[] expected = File.ReadAllBytes(PrefsPath);

            var asText = Open();
            // Drops what was loaded from the file just written, so that K can only come from
            // SetText.
            asText.DeleteAll();
            asText.SetInt("A", 1);
            asText.SetString("B", "b");
            // A long text first, so the shorter one after it is read from a buffer with room to spare.
            asText.SetText("K", "a longer text than any of the values above, to leave room");
            asText.SetText("K", value.AsSpan());
            asText.SetString("Z", "z");
            asText.Save();

            Assert.Equal(expected, File.ReadAllBytes(PrefsPath));
            // Text given as characters must also be readable as an ordinary string, through
            // GetString and through the map.
            Assert.Equal(value, asText.GetString("K"));
            Assert.Equal(value, asText.StringValues["K"]);
            Assert.True(asText.HasKey("K"));
            Assert.Equal(value, Open().GetString("K"));
        }
    }

    [Fact]
    public void ATextTakesItsKeyFromTheOtherMapsAndGoesWithADelete()
    {
        var store = Open();
        store.SetInt("K", 5);
        store.SetText("K", "five");
        Assert.Equal(0, store.GetInt("K"));
        Assert.False(store.IntValues.ContainsKey("K"));
        store.SetString("K", "six");
        store.SetText("K", "seven");
        // K has now been an int, a text, a string and a text again: the last setter wins and the
        // earlier holdings are gone.
        Assert.Equal("seven", store.GetString("K"));
        store.Commit();
        Assert.False(store.IsDirty);

        // Setting an equal text again leaves the store clean, so it causes no write.
        store.SetText("K", "seven");
        Assert.False(store.IsDirty);
        store.SetInt("K", 8);
        Assert.Equal("gone", store.GetString("K", "gone"));
        store.SetText("K", "nine");
        store.DeleteKey("K");
        Assert.False(store.HasKey("K"));
        store.Commit();

        // The first commit put K in the file as "seven", so the delete had to reach the disk as
        // well as the memory.
        Assert.False(Open().HasKey("K"));
        Assert.Empty(_log);
    }

    [Fact]
    public void WriteThatNeverReachedItsRenameLeavesTheOldFileWhole()
    {
        var store = Open();
        store.SetInt("LEVEL", 4);
        store.SetString("Stack0", "{\"_cards\":[]}");
        store.Commit();
        string good = File.ReadAllText(PrefsPath);

        // The process died after writing part of the temporary file.
        File.WriteAllText(PrefsPath + ".tmp", good[..(good.Length / 2)]);

        // Half a temporary file is passed over in silence: the main file is whole, so nothing is
        // logged or set aside.
        var again = Open();
        Assert.Equal(4, again.GetInt("LEVEL"));
        Assert.Equal("{\"_cards\":[]}", again.GetString("Stack0"));
        Assert.Empty(_log);
        Assert.Empty(CorruptFiles());

        again.SetInt("LEVEL", 5);
        again.Commit();
        Assert.Equal(5, Open().GetInt("LEVEL"));
        // The next commit overwrites the leftover and renames it away.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }

    /// <summary>
    /// The whole file is refused when the text does not parse, when the root is not an object, or
    /// when the version is text or 0. The last two cases hold a readable int that is given up with
    /// the rest.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"ints\": {\"A\": 1}")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("{\"version\": \"2\", \"ints\": {\"A\": 1}}")]
    [InlineData("{\"version\": 0, \"ints\": {\"A\": 1}}")]
    public void UnreadableFileIsKeptAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        AssertKeptAside(Encoding.UTF8.GetBytes(content));
    }

    /// <summary>
    /// These are valid JSON but no 32-bit int, so just the entry is lost. 2147483648 is one above
    /// int.MaxValue and -2147483649 one below int.MinValue.
    /// </summary>
    [Theory]
    [InlineData("\"1\"", "'Bad'")]
    [InlineData("2.5", "'Bad'")]
    [InlineData("1e300", "'Bad'")]
    [InlineData("2147483648", "'Bad'")]
    [InlineData("-2147483649", "'Bad'")]
    [InlineData("null", "'Bad'")]
    [InlineData("[1]", "'Bad'")]
    public void AnUnreadableIntIsLeftOutAloneWithAWarningNamingIt(string value, string named)
    {
        // With three dollar signs only triple braces are filled in, and the JSON's own braces stay
        // as text. Good entries stand on both sides of the bad one to show that reading goes on
        // past it.
        File.WriteAllText(PrefsPath, $$$"""{"ints": {"BEST_SCORE": 900, "Bad": {{{value}}}, "Coins": 40}, "strings": {"STATS_HISTORY": "100:1"}}""");
        var store = Open();

        Assert.Equal(900, store.GetInt("BEST_SCORE"));
        Assert.Equal(40, store.GetInt("Coins"));
        Assert.Equal("100:1", store.GetString("STATS_HISTORY"));
        // The bad entry is absent, not stored as 0.
        Assert.False(store.HasKey("Bad"));
        Assert.Contains(named, Assert.Single(_log), StringComparison.Ordinal);
        Assert.Empty(CorruptFiles());
    }

    /// <summary>
    /// The cases are a number among the strings, a key present in both maps, and a map that is an
    /// array. T must survive in all three.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\": {\"A\": 1}, \"strings\": {\"S\": 1, \"T\": \"t\"}}", "'S'")]
    [InlineData("{\"ints\": {\"A\": 1}, \"strings\": {\"A\": \"a\", \"T\": \"t\"}}", "'A'")]
    [InlineData("{\"ints\": [1], \"strings\": {\"T\": \"t\"}}", "\"ints\"")]
    public void AnUnreadableEntryOrMapCostsThatAlone(string content, string named)
    {
        File.WriteAllText(PrefsPath, content);
        var store = Open();

        Assert.Equal("t", store.GetString("T"));
        // In the third case the whole int map is dropped, so A reads as 0. In the second, where
        // both maps hold A, the int is kept and the string is the one left out.
        Assert.Equal(content.StartsWith("{\"ints\": [", StringComparison.Ordinal) ? 0 : 1, store.GetInt("A"));
        Assert.Contains(named, Assert.Single(_log), StringComparison.Ordinal);
        Assert.Empty(CorruptFiles());
    }

    [Fact]
    public void ThousandsOfBadValuesGiveAFewLinesNotThousands()
    {
        string bad = string.Join(",", Enumerable.Range(0, 5000).Select(i => $"\"K{i}\": 0.5"));
        File.WriteAllText(PrefsPath, "{\"ints\": {" + bad + ", \"Coins\": 3}}");
        var store = Open();

        // Coins comes after the 5000 bad entries, so the limit on warnings must not end the
        // reading.
        Assert.Equal(3, store.GetInt("Coins"));
        Assert.InRange(_log.Count, 2, 10);
        // Of 5000 bad values, 4992 are only counted in the last line, which leaves 8 for the lines
        // before it.
        Assert.Contains("4992 more", _log[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void TheFileNamesItsVersionAndASaveFromBeforeVersionsReadsTheSame()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"A\": 7}, \"strings\": {\"S\": \"s\"}}");
        var store = Open();
        store.SetInt("B", 8);
        store.Commit();

        using var written = JsonDocument.Parse(File.ReadAllText(PrefsPath));
        Assert.Equal(FilePreferenceStore.FormatVersion, written.RootElement.GetProperty("version").GetInt32());
        var again = Open();
        // Sorted by key, so that the check does not depend on the order of the map.
        Assert.Equal([("A", 7), ("B", 8)], again.IntValues.OrderBy(p => p.Key).Select(p => (p.Key, p.Value)));
        Assert.Equal("s", again.GetString("S"));
        Assert.Empty(_log);
    }

    [Fact]
    public void ASaveFromANewerVersionIsNeitherReadNorWrittenOver()
    {
        // Doubled braces are filled in here, giving a version one above the store's own. The map
        // "cards" is one this store does not know and would lose if it wrote the file again.
        string newer = $$"""{"version": {{FilePreferenceStore.FormatVersion + 1}}, "ints": {"A": 7}, "cards": []}""";
        File.WriteAllText(PrefsPath, newer);
        var store = Open();
        Assert.Empty(store.IntValues);
        store.SetInt("A", 8);
        store.Commit();
        // Commit and Save must both refuse. The single log line checked below shows that the
        // refusals do not add up.
        store.Save();

        Assert.Equal("the save is from a newer version of the game", store.CannotSaveReason);
        Assert.Equal(newer, File.ReadAllText(PrefsPath));
        // A newer file is not treated as corrupt: it stays in place under its own name.
        Assert.Empty(CorruptFiles());
        Assert.Contains("newer version", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderInTheTemporaryFilesPlaceIsSetAsideAndSavingWorks()
    {
        Directory.CreateDirectory(PrefsPath + ".tmp");
        var store = Open();
        store.SetInt("A", 1);
        store.Commit();

        Assert.Null(store.CannotSaveReason);
        Assert.Equal(1, Open().GetInt("A"));
        // The folder is renamed, not deleted, which frees its path for the temporary file.
        Assert.Single(Directory.GetDirectories(_dir.FullName, FilePreferenceStore.FileName + ".tmp.corrupt-*"));
        Assert.Contains("was kept as", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void FileOverOneMebibyteIsKeptAside()
    {
        // The run of x alone is as long as the limit, and the JSON around it takes the file over.
        // The content is valid, so only its size can cause the refusal.
        string big = "{\"ints\": {}, \"strings\": {\"A\": \"" + new string('x', (int)FilePreferenceStore.MaxFileBytes) + "\"}}";
        File.WriteAllText(PrefsPath, big);
        AssertKeptAside(Encoding.UTF8.GetBytes(big));
    }

    [Fact]
    public void FileWithBrokenUtf8IsKeptAside()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The file is
        // written as raw bytes because encoding a string would not produce this.
        byte[] content = [.. "{\"strings\": {\"A\": \""u8, 0xC3, 0x28, .. "\"}}"u8];
        File.WriteAllBytes(PrefsPath, content);
        AssertKeptAside(content);
    }

    /// <summary>
    /// Expects the bad file to be at PrefsPath already and the log to be empty. Opening the store
    /// must move the file aside with its bytes unchanged, log one warning and leave an empty store
    /// that can save.
    /// </summary>
    private void AssertKeptAside(byte[] original)
    {
        var store = Open();

        Assert.Empty(store.IntValues);
        Assert.Empty(store.StringValues);
        Assert.False(File.Exists(PrefsPath));
        var aside = Assert.Single(CorruptFiles());
        Assert.Equal(aside, store.CorruptFileMovedTo);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The name ends in a UTC time: eight digits for the date and six for the time of day, so
        // it is exact only to the second.
        Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z$", aside);
        var line = Assert.Single(_log);
        Assert.StartsWith("warn: ", line, StringComparison.Ordinal);
        // The warning must stay on one line, whatever the file contained.
        Assert.DoesNotContain('\n', line);

        // The game goes on with a fresh file; the kept copy stays.
        store.SetInt("A", 2);
        store.Commit();
        Assert.Equal(2, Open().GetInt("A"));
        // The write and the load after it neither add a second copy nor remove the first.
        Assert.Single(CorruptFiles());
    }

    [Fact]
    public void FileThatCannotBeOpenedIsKeptAsideRatherThanOverwritten()
    {
        byte[] original = "{\"ints\": {\"BEST_SCORE\": 900}}"u8.ToArray();
        File.WriteAllBytes(PrefsPath, original);
        FilePreferenceStore store;
        // Another holder of the file makes reading it fail.
        using (new FileStream(PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Loading fails while the other stream holds the file. That stream is closed before
            // the commit below, so nothing but the store itself keeps the old file from being
            // overwritten.
            store = Open();
        }

        Assert.Empty(store.IntValues);
        store.SetInt("LEVEL", 1);
        store.Commit();
        var aside = Assert.Single(CorruptFiles());
        // These bytes are valid JSON: the file was kept because it could not be opened, not for
        // its content.
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Single(_log, l => l.StartsWith("warn: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SecondCorruptFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        File.WriteAllText(PrefsPath, "broken one");
        Open();
        File.WriteAllText(PrefsPath, "broken two");
        // The two loads usually fall in the same second and so want the same kept name. Both
        // contents must survive, whatever names they get.
        Open();

        // Sorted because a directory listing has no fixed order.
        var kept = CorruptFiles().Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["broken one", "broken two"], kept);
    }

    [Fact]
    public void FileWithAByteOrderMarkIsRead()
    {
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. "{\"ints\": {\"A\": 1}, \"strings\": {}}"u8]);
        Assert.Equal(1, Open().GetInt("A"));
        Assert.Empty(_log);
    }

    [Fact]
    public void MissingMapsReadAsEmpty()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"A\": 1}}");
        var store = Open();
        Assert.Equal(1, store.GetInt("A"));
        Assert.Empty(store.StringValues);
        // A map that is missing draws no warning, unlike one of the wrong kind.
        Assert.Empty(_log);
    }

    [Fact]
    public void FailedWriteIsLoggedOnceAndRetried()
    {
        var store = Open();
        // A folder where the file should be makes the rename fail.
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("A", 1);
        store.Commit();
        // The second commit tries again and fails in the same way, but must not log the same
        // trouble twice.
        store.Commit();
        // The store stays dirty after a failed write; that is how the later commit knows there is
        // still something to save.
        Assert.True(store.IsDirty);
        Assert.Single(_log, l => l.StartsWith("warn: ", StringComparison.Ordinal));

        Directory.Delete(PrefsPath);
        // With the path free again, the value set before the failures is written without being set
        // anew.
        store.Commit();
        Assert.False(store.IsDirty);
        Assert.Equal(1, Open().GetInt("A"));
    }

    [Fact]
    public void AWriteKeepsThePermissionsThePlayerSet()
    {
        var store = Open();
        store.SetInt("A", 1);
        store.Commit();
        var privateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A write replaces the file by renaming a new one over it, so the mode would fall back to
        // the default unless the store carried it over.
        File.SetUnixFileMode(PrefsPath, privateMode);

        store.SetInt("A", 2);
        store.Commit();

        Assert.Equal(privateMode, File.GetUnixFileMode(PrefsPath));
        Assert.Equal(2, Open().GetInt("A"));
    }

    [Fact]
    public void AStateTooLargeToReadBackIsNotWrittenAndTheLastFileStays()
    {
        var store = Open();
        store.SetInt("Score", 10);
        store.Commit();
        // The string alone is as long as the limit, so the finished file would be too large for
        // the store to load again.
        store.SetString("Huge", new string('x', (int)FilePreferenceStore.MaxFileBytes));
        store.Commit();

        Assert.True(store.IsDirty);
        Assert.NotNull(store.CannotSaveReason);
        Assert.Contains("can't be saved", Assert.Single(_log), StringComparison.Ordinal);
        // The refused commit must leave the earlier file as it was, with Score but without Huge.
        var again = Open();
        Assert.Equal(10, again.GetInt("Score"));
        Assert.False(again.HasKey("Huge"));
    }

    [Fact]
    public void AKeyWithControlCharactersIsNamedEscapedInItsWarning()
    {
        // The doubled backslashes put JSON escapes in the file, so the loaded key holds real
        // control characters. The warning has to show them as escapes again, or they would act on
        // a terminal that prints the log.
        File.WriteAllText(PrefsPath, "{\"ints\": {\"\\u001b]0;owned\\u0007\\u009b2J\": \"x\"}}");
        Open();

        var line = Assert.Single(_log);
        Assert.Contains("'\\u001B]0;owned\\u0007\\u009B2J'", line, StringComparison.Ordinal);
        // Covers the whole line, including U+009B, which char.IsControl counts as a control
        // character.
        Assert.DoesNotContain(line, char.IsControl);
    }

    [Fact]
    public void AFolderRemovedUnderTheStoreIsNotWrittenOnceAnotherGameHasTakenItsPlace()
    {
        string folder = Path.Combine(_dir.FullName, "save");
        using var ours = FolderLock.TryTake(folder)!;
        var log = new Log(TextWriter.Null);
        log.LineWritten += _log.Add;
        using var store = new FilePreferenceStore(folder, log, ours);
        store.SetInt("Score", 10);
        // Saves once while the lock is good, so that the later refusals come from the lost folder
        // and not from the setup.
        store.Commit();

        Directory.Delete(folder, recursive: true);
        // TryTake makes the folder again at the same path, and its lock now belongs to someone
        // else. The path looks usable to the store, but the lock it was given no longer covers it.
        using var theirs = FolderLock.TryTake(folder)!;
        Assert.True(theirs.IsHeld);
        store.SetInt("Score", 20);
        store.Commit();
        store.SetInt("Score", 30);
        // A second change after the loss must be refused too, without another line in the log.
        store.Commit();

        // The new holder's folder must not receive this store's file.
        Assert.False(File.Exists(Path.Combine(folder, FilePreferenceStore.FileName)));
        Assert.Equal("the save folder was taken away", store.CannotSaveReason);
        Assert.Contains("could not be taken again (another game took the save folder)", Assert.Single(_log), StringComparison.Ordinal);
    }

    [Fact]
    public void AFolderThatCannotBeLockedIsReadButNeverWritten()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"Score\": 5}}");
        // Stands for a write by whoever does hold the folder. A store without the lock must not
        // touch it, neither when loading nor when saving.
        File.WriteAllText(PrefsPath + ".tmp", "a write in progress");
        // The lock of a folder that is not there is unheld; the store is then pointed at a real one.
        using var unheld = FolderLock.TryTake(Path.Combine(PrefsPath, "below-a-file"))!;
        var log = new Log(TextWriter.Null);
        log.LineWritten += _log.Add;
        using var store = new FilePreferenceStore(_dir.FullName, log, unheld);
        store.SetInt("Score", 6);
        store.Commit();
        store.Save();

        Assert.False(unheld.IsHeld);
        // Values still change in memory for the session, while the file checked below keeps its 5.
        Assert.Equal(6, store.GetInt("Score"));
        Assert.Equal("a write in progress", File.ReadAllText(PrefsPath + ".tmp"));
        Assert.Contains("this session plays without saving", Assert.Single(_log), StringComparison.Ordinal);
        Assert.Equal(5, Open().GetInt("Score"));
    }

    [Fact]
    public void ACommitThatLeavesTheCareerAloneWritesOnlyTheMainFile()
    {
        var store = OpenWithCareer();
        store.SetString("History", new string('h', 200_000));
        store.SetInt("Score", 1);
        store.Commit();
        var careerWritten = File.GetLastWriteTimeUtc(CareerPath);
        // Set back five minutes, so that a rewrite of the career file would show in its time.
        File.SetLastWriteTimeUtc(CareerPath, careerWritten.AddMinutes(-5));

        store.SetInt("Score", 2);
        store.Commit();

        // With 200,000 characters of History in the store, a main file of at most 1000 bytes
        // cannot contain them.
        Assert.InRange(new FileInfo(PrefsPath).Length, 1, 1000);
        Assert.Equal(careerWritten.AddMinutes(-5), File.GetLastWriteTimeUtc(CareerPath));
        var again = OpenWithCareer();
        Assert.Equal(2, again.GetInt("Score"));
        Assert.Equal(200_000, again.GetString("History").Length);
        Assert.Empty(_log);
    }

    [Fact]
    public void WritesFromReusedBuffersHoldOnlyTheNewestStateWhenItIsShorterThanTheLast()
    {
        // The background writer hands its buffers back to be filled again: a shorter state must not keep the longer one's tail.
        using (var store = new FilePreferenceStore(_dir.FullName, new Log(TextWriter.Null), careerKeys: ["History"]) { WriteInBackground = true })
        {
            for (int round = 0; round < 4; round++)
            {
                // Each round shifts two more bits, a quarter of the length before: 40,000, 10,000,
                // 2,500 and 625 for History, and 20,000, 5,000, 1,250 and 312 for Stack_0.
                store.SetString("History", new string('h', 40_000 >> (2 * round)));
                store.SetString("Stack_0", new string('s', 20_000 >> (2 * round)));
                store.Commit();
                store.Flush();
            }
        }

        var again = OpenWithCareer();
        Assert.Equal((625, 312), (again.GetString("History").Length, again.GetString("Stack_0").Length));
        // A leftover tail would make the JSON unreadable and bring a warning on load. Only the
        // reading store writes to _log; the lines of the writing store are not collected.
        Assert.Empty(_log);
    }

    [Fact]
    public void ASaveFromBeforeTheCareerFileMovesItsCareerOverAtTheFirstWrite()
    {
        File.WriteAllText(PrefsPath, "{\"ints\": {\"Score\": 5}, \"strings\": {\"History\": \"100:1\", \"Stack_0\": \"s\"}}");
        var store = OpenWithCareer();
        // A career key is also accepted from the main file, where older saves hold it.
        Assert.Equal("100:1", store.GetString("History"));
        store.SetInt("Score", 6);
        // Only Score was changed, yet this commit must also write History to the career file,
        // since it leaves the main file in the same write.
        store.Commit();

        Assert.DoesNotContain("History", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
        Assert.Contains("100:1", File.ReadAllText(CareerPath), StringComparison.Ordinal);
        var again = OpenWithCareer();
        Assert.Equal(("100:1", "s", 6), (again.GetString("History"), again.GetString("Stack_0"), again.GetInt("Score")));
        Assert.Empty(_log);
    }

    /// <summary>
    /// A commit that changes both files, killed at each point between its writes: the folder as the kill
    /// left it loads into the state before the commit or the one after, never the board of one and the
    /// career of the other.
    /// </summary>
    [Theory]
    [InlineData("career written beside its place", false)]
    [InlineData("main file's temporary file written whole", true)]
    [InlineData("main file written", true)]
    [InlineData("career renamed into place", true)]
    public void KilledBetweenTheTwoWritesTheSaveIsWhollyBeforeOrWhollyAfter(string killedAfter, bool after)
    {
        var store = OpenWithCareer();
        store.SetInt("Score", 1);
        store.SetString("History", "before");
        store.Commit();
        byte[] mainBefore = File.ReadAllBytes(PrefsPath), careerBefore = File.ReadAllBytes(CareerPath);
        store.SetInt("Score", 2);
        store.SetString("History", "after");
        store.Commit();
        byte[] mainAfter = File.ReadAllBytes(PrefsPath), careerAfter = File.ReadAllBytes(CareerPath);

        // Rebuilds the folder from the saved bytes: the new career beside its place, with both old
        // files still in use. The first case stops here and has no branch below; the others go on
        // from this state.
        File.WriteAllBytes(CareerPath + ".next", careerAfter);
        File.WriteAllBytes(CareerPath, careerBefore);
        File.WriteAllBytes(PrefsPath, mainBefore);
        switch (killedAfter)
        {
            case "main file's temporary file written whole":
                File.WriteAllBytes(PrefsPath + ".tmp", mainAfter);
                // The main file was rewritten a moment ago. Dating it back makes the temporary
                // file clearly the newer one, and the load is expected to finish that commit.
                File.SetLastWriteTimeUtc(PrefsPath, DateTime.UtcNow.AddMinutes(-1));
                break;
            case "main file written":
                // The main file is now new while the career in place is old, so the load has to
                // take the career from the .next file.
                File.WriteAllBytes(PrefsPath, mainAfter);
                break;
            case "career renamed into place":
                File.WriteAllBytes(PrefsPath, mainAfter);
                File.Move(CareerPath + ".next", CareerPath, overwrite: true);
                break;
        }

        var again = OpenWithCareer();

        // Score and History are compared as a pair, so new values from one file with old values
        // from the other would fail.
        Assert.Equal(after ? (2, "after") : (1, "before"), (again.GetInt("Score"), again.GetString("History")));
        // The load settles the pending career file, either by using it or by dropping it, so that
        // a later load cannot take it by mistake.
        Assert.False(File.Exists(CareerPath + ".next"));
        // Kept copies have a hyphen before their time, so this pattern finds any of them: an
        // interrupted commit must not be treated as a damaged save.
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*-*"));
        again.SetInt("Score", 3);
        again.Commit();
        // A further commit and load show that the recovered state was complete, with the career
        // carried along unchanged.
        Assert.Equal((3, after ? "after" : "before"), (OpenWithCareer().GetInt("Score"), OpenWithCareer().GetString("History")));
    }

    [Fact]
    public void ACareerFileOfNoSaveIsKeptAsideAndOneOfAnUnreadableSaveIsKept()
    {
        File.WriteAllText(CareerPath, "{\"version\": 2, \"career\": 4, \"strings\": {\"History\": \"100:1\"}}");
        // With no main file beside it, the career belongs to no save: it is not loaded but kept
        // under an .older- name.
        Assert.False(OpenWithCareer().HasKey("History"));
        Assert.Single(Directory.GetFiles(_dir.FullName, FilePreferenceStore.CareerFileName + ".older-*"));

        File.WriteAllText(CareerPath, "{\"version\": 2, \"career\": 4, \"strings\": {\"History\": \"100:1\"}}");
        File.WriteAllText(PrefsPath, "not json");
        var store = OpenWithCareer();
        // Here a main file exists but cannot be read, so the same career is still loaded and only
        // the main file is set aside.
        Assert.Equal("100:1", store.GetString("History"));
        Assert.Single(CorruptFiles());
    }

    [Theory]
    [InlineData(FilePreferenceStore.CareerFileName)]
    [InlineData(FilePreferenceStore.NextCareerFileName)]
    [InlineData(FilePreferenceStore.NextCareerFileName + ".tmp")]
    public void AFolderWhereTheCareerIsWrittenIsSetAsideAndTheCareerSaves(string name)
    {
        var store = OpenWithCareer();
        store.SetString("History", "100:1");
        store.Commit();
        // File.Delete does nothing if the file is missing, as the .next and .tmp names are after a
        // finished commit.
        File.Delete(Path.Combine(_dir.FullName, name));
        // The inner folder keeps the outer one from being empty, so a plain non-recursive delete
        // could not clear the way.
        Directory.CreateDirectory(Path.Combine(_dir.FullName, name, "inside"));

        var again = OpenWithCareer();
        again.SetString("History", "100:1,200:2");
        again.Commit();

        Assert.Null(again.CannotSaveReason);
        Assert.Equal("100:1,200:2", OpenWithCareer().GetString("History"));
        // The pattern leaves open the word before the time in the kept name and checks only that
        // one folder was set aside.
        Assert.Single(Directory.GetDirectories(_dir.FullName, name + ".*-*"));
    }
}

using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Doubledeck.Engine;

/// <summary>
/// The preferences store kept in <c>prefs.json</c>. Values live in memory; a commit writes the whole
/// state to a temporary file in the same folder, flushes it and renames it over the old file, so the
/// file is always either the old or the new whole state. The file names the version of its layout;
/// its reader and writer stand side by side below.
/// The entries named as the career's (they change only when a game ends, and are most of a long
/// career's save) live in <c>career.json</c>, written only when one of them changed, so a move writes
/// a few kilobytes whatever the career. Each career file carries a number, and the main file names
/// the number it goes with: a commit that changes both writes the career whole beside its place
/// (<c>career.json.next</c>), then the main file, then renames the career into place, so a kill at any
/// moment leaves both files before the commit or both after (a load finishes or drops the rename).
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string CareerFileName = "career.json";

    /// <summary>Where a career whose main file is not yet written waits.</summary>
    public const string NextCareerFileName = CareerFileName + ".next";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The layout this game writes. A file without a version was written before versions and is version 1.</summary>
    public const int FormatVersion = 2;

    /// <summary>A damaged file may hold thousands of bad entries; past this many, the rest are counted in one line.</summary>
    private const int NamedDrops = 8;
    private const int InitialBufferBytes = 128 * 1024;
    private const string VersionName = "version", CareerName = "career", IntsName = "ints", StringsName = "strings";

    // Why the values are not reaching the disk, shown on screen after "Progress can't be saved: ".
    private const string FolderUnwritable = "the save folder can't be written"; // a catalogue text
    private const string NewerVersion = "the save is from a newer version of the game"; // a catalogue text
    private const string CareerUnreadable = "the career file could not be read nor set aside"; // a catalogue text
    private const string TooLarge = "the save has grown past 1 MiB"; // a catalogue text

    private readonly Log _log;
    private readonly FolderLock? _folderLock;
    private readonly BackgroundFileWriter<SaveContents>? _writer;
    private readonly Stack<SaveContents> _freeContents = new();
    private ArrayBufferWriter<byte>? _freeCareer;
    private readonly HashSet<string> _careerKeys;
    private readonly List<string> _intKeys = new();
    private readonly List<string> _stringKeys = new();
    private readonly List<string> _dropped = new();
    private int _sortedAtKeyVersion = -1;
    private Utf8JsonWriter? _json;
    private volatile string? _writeFailure;
    private volatile string? _unsavedReason;
    private int? _newerVersion;
    private long? _readCareer;
    private long _careerNumber;
    private bool _careerChanged;
    private volatile bool _careerUnwritten;

    /// <param name="folderLock">
    /// The folder's lock, when the store is a game's: unheld, nothing is ever written; checked before
    /// each write, so a folder removed under the game is taken again before anything goes into it.
    /// </param>
    /// <param name="careerKeys">The entries kept in the career's file; none, and every entry is in the main one.</param>
    public FilePreferenceStore(string directory, Log log, FolderLock? folderLock = null, IEnumerable<string>? careerKeys = null)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        CareerPath = Path.Combine(directory, CareerFileName);
        _log = log;
        _folderLock = folderLock;
        _careerKeys = new HashSet<string>(careerKeys ?? [], StringComparer.Ordinal);
        if (folderLock is { IsHeld: false })
        {
            // Another game may be writing here unseen: reading is all this session may do.
            _unsavedReason = FolderUnwritable;
            _log.Warn($"progress can't be saved: the save folder {directory} could not be locked ({folderLock.Problem}); this session plays without saving");
        }

        Load();
        MarkCommitted();
    }

    public string Directory { get; }

    public string FilePath { get; }

    public string CareerPath { get; }

    private string NextCareerPath => Path.Combine(Directory, NextCareerFileName);

    /// <summary>Where an unreadable file was moved on load, if one was.</summary>
    public string? CorruptFileMovedTo { get; private set; }

    public override string? CannotSaveReason => _unsavedReason ?? _writeFailure;

    /// <summary>
    /// Writes on a thread of the store's own, so the frame never waits for the disk. Each write is
    /// still a whole state; when the disk is slower than the changes, only the newest state is written.
    /// </summary>
    public bool WriteInBackground
    {
        get => _writer != null;
        init => _writer = value ? new BackgroundFileWriter<SaveContents>(WriteFromBackground, Recycle, TakeCareer) : null;
    }

    /// <summary>Raised on the writer's thread after each background write: whether it worked shows on screen, so a sleeping window must hear of it.</summary>
    public event Action? Written;

    protected override void OnChanged(string? key)
    {
        if (key == null || _careerKeys.Contains(key))
        {
            _careerChanged = _careerKeys.Count > 0;
        }
    }

    protected override bool Persist()
    {
        if (_writer == null)
        {
            return WriteNow();
        }

        _writer.Post(Snapshot());
        return true;
    }

    /// <summary>
    /// Writes the whole state now and waits for it. A failed write is logged once and retried at the
    /// next change.
    /// </summary>
    public void Save()
    {
        _writer?.Drain();
        if (WriteNow())
        {
            MarkCommitted();
        }
    }

    /// <summary>Waits until every state handed to the background writer is on disk.</summary>
    public void Flush() => _writer?.Drain();

    public void Dispose()
    {
        _writer?.Dispose();
        _json?.Dispose();
    }

    private bool WriteFromBackground(SaveContents contents)
    {
        bool written = WriteFiles(contents);
        Written?.Invoke();
        return written;
    }

    private bool WriteNow()
    {
        var contents = Snapshot();
        try
        {
            return WriteFiles(contents);
        }
        finally
        {
            Recycle(contents);
        }
    }

    /// <summary>A state replaced before it was written may hold the only copy of the newest career: the newer state takes it.</summary>
    private static void TakeCareer(SaveContents replaced, SaveContents newer)
    {
        if (replaced.Career != null && newer.Career == null)
        {
            newer.Career = replaced.Career;
            replaced.Career = null;
        }
    }

    private bool WriteFiles(SaveContents contents)
    {
        if (_unsavedReason != null)
        {
            return false;
        }

        var career = contents.Career;
        long largest = Math.Max(contents.Main.WrittenCount, career?.WrittenCount ?? 0);
        try
        {
            // The reader sets aside a file past the limit, with everything in it: better to keep the last one.
            if (largest > MaxFileBytes)
            {
                throw new IOException($"the save would be {largest} bytes, more than the {MaxFileBytes} a save may hold");
            }

            if (_folderLock != null && !_folderLock.StillCovers())
            {
                if (!_folderLock.TakeAgain())
                {
                    _unsavedReason = "the save folder was taken away"; // a catalogue text
                    _log.Warn($"progress can't be saved: the save folder {Directory} was removed or replaced while the game ran, and could not be taken again ({_folderLock.Problem}); this session plays on without saving");
                    return false;
                }

                _log.Warn($"the save folder {Directory} was removed or replaced while the game ran; the game took the new one and saves there");
            }

            if (career != null)
            {
                RegularFile.WriteWhole(NextCareerPath, career.WrittenSpan);
            }

            RegularFile.WriteWhole(FilePath, contents.Main.WrittenSpan);
            if (career != null)
            {
                RegularFile.Rename(NextCareerPath, CareerPath);
            }

            _writeFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The career may not have reached its place: the next state carries it again.
            _careerUnwritten |= career != null;
            NoteWriteFailure(ex.Message, largest > MaxFileBytes);
            return false;
        }
    }

    /// <summary>Says so once a run of failed writes: one file or the other may fail from write to write, and each retry would say it again.</summary>
    private void NoteWriteFailure(string message, bool tooLarge)
    {
        bool first = _writeFailure == null;
        _writeFailure = tooLarge ? TooLarge : FolderUnwritable;
        if (first)
        {
            _log.Warn($"progress can't be saved: {FilePath}: {message}; the game tries again at the next change");
        }
    }

    /// <summary>
    /// The whole state as the files' bytes, in buffers taken from those already written out; the
    /// career's only when it changed since it was last written, under the next number.
    /// </summary>
    private SaveContents Snapshot()
    {
        SortKeys();
        var contents = TakeContents();
        if (_careerChanged || _careerUnwritten)
        {
            _careerChanged = false;
            _careerUnwritten = false;
            _careerNumber++;
            contents.Career = WriteJson(TakeCareerBuffer(), career: true);
        }

        WriteJson(contents.Main, career: false);
        return contents;
    }

    private SaveContents TakeContents()
    {
        SaveContents? contents;
        lock (_freeContents)
        {
            _freeContents.TryPop(out contents);
        }

        // Room from the start for a long career's save, so the buffers do not grow with games played.
        contents ??= new SaveContents(new ArrayBufferWriter<byte>(InitialBufferBytes));
        contents.Main.ResetWrittenCount();
        return contents;
    }

    /// <summary>
    /// The career's buffer, kept apart from the main file's: written once a finished game, it would only
    /// add to the buffers a busy writer keeps in hand; made anew each time, it would grow again to the
    /// career's size. It starts with the same room as those.
    /// </summary>
    private ArrayBufferWriter<byte> TakeCareerBuffer()
    {
        ArrayBufferWriter<byte>? buffer;
        lock (_freeContents)
        {
            buffer = _freeCareer;
            _freeCareer = null;
        }

        buffer ??= new ArrayBufferWriter<byte>(InitialBufferBytes);
        buffer.ResetWrittenCount();
        return buffer;
    }

    private void Recycle(SaveContents contents)
    {
        lock (_freeContents)
        {
            if (contents.Career != null)
            {
                _freeCareer = contents.Career;
                contents.Career = null;
            }

            _freeContents.Push(contents);
        }
    }

    /// <summary>One file's entries: the career's, or the main file's (every other entry, and the number of the career it goes with).</summary>
    private ArrayBufferWriter<byte> WriteJson(ArrayBufferWriter<byte> buffer, bool career)
    {
        // Texts are written as UTF-8, not escaped to six bytes a character: the reader's size limit counts bytes.
        var writer = _json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.Reset(buffer);
        writer.WriteStartObject();
        writer.WriteNumber(VersionName, FormatVersion);
        if (_careerKeys.Count > 0)
        {
            writer.WriteNumber(CareerName, _careerNumber);
        }

        writer.WriteStartObject(IntsName);
        foreach (string key in _intKeys)
        {
            if (_careerKeys.Contains(key) == career)
            {
                writer.WriteNumber(key, Ints[key]);
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject(StringsName);
        foreach (string key in _stringKeys)
        {
            if (_careerKeys.Contains(key) != career)
            {
                continue;
            }

            if (Strings.TryGetValue(key, out var value))
            {
                writer.WriteString(key, value);
            }
            else
            {
                writer.WriteString(key, Texts[key].Chars);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
        writer.Flush();
        return buffer;
    }

    /// <summary>What one commit writes: the main file, and the career's when it changed.</summary>
    private sealed class SaveContents(ArrayBufferWriter<byte> main)
    {
        public ArrayBufferWriter<byte> Main { get; } = main;

        public ArrayBufferWriter<byte>? Career { get; set; }
    }

    /// <summary>The keys in the file's order, sorted again only when a key came or went.</summary>
    private void SortKeys()
    {
        if (_sortedAtKeyVersion == KeyVersion)
        {
            return;
        }

        _intKeys.Clear();
        _intKeys.AddRange(Ints.Keys);
        _intKeys.Sort(StringComparer.Ordinal);
        _stringKeys.Clear();
        _stringKeys.AddRange(Strings.Keys);
        _stringKeys.AddRange(Texts.Keys);
        _stringKeys.Sort(StringComparer.Ordinal);
        _sortedAtKeyVersion = KeyVersion;
    }

    private void Load()
    {
        if (_unsavedReason != null)
        {
            ReadOnly();
            return;
        }

        try
        {
            System.IO.Directory.CreateDirectory(Directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said at the start, not at the first change, so the player knows before playing.
            NoteWriteFailure(ex.Message, tooLarge: false);
            return;
        }

        TakeOrRemoveTemp();
        if (!RegularFile.Exists(FilePath))
        {
            LoadCareer(null);
            return;
        }

        string? problem;
        try
        {
            problem = RegularFile.Refusal(FilePath) is { } refusal ? $"it is {refusal}, not a file" : TryRead();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Set aside like a corrupt file: starting empty would otherwise overwrite it at the first commit.
            problem = "it could not be opened: " + ex.Message;
        }
        catch (InvalidOperationException ex)
        {
            // Broken UTF-8 passes the parser and only fails when a name or value is decoded.
            problem = "not valid UTF-8: " + ex.Message;
        }

        if (problem == null)
        {
            WarnDropped();
            LoadCareer(_readCareer);
            return;
        }

        Ints.Clear();
        Strings.Clear();
        if (_newerVersion != null)
        {
            // Its layout may mean what this game cannot know: read nothing, and leave it for the game that wrote it.
            _unsavedReason = NewerVersion;
            _log.Warn($"the save file could not be read ({problem}); this session plays without saving, and the file is left as it is");
            return;
        }

        string moved = AsidePath("corrupt");
        try
        {
            SetAside(moved);
            CorruptFileMovedTo = moved;
            _log.Warn($"the save file could not be read ({problem}); it was kept as {Path.GetFileName(moved)} and the game starts with an empty store"
                + (_careerKeys.Count > 0 && RegularFile.Exists(CareerPath) ? " but for the career" : ""));
            // The career's own file is whole on its own: it is what the player keeps.
            LoadCareer(RegularFile.Exists(CareerPath) ? CareerNumberOf(CareerPath) ?? 0 : null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the only copy of the player's progress.
            _unsavedReason = "the save file could not be read nor set aside"; // a catalogue text
            _log.Warn($"the save file could not be read ({problem}) nor set aside ({ex.Message}); this session plays without saving, and the file is left as it is");
        }
    }

    /// <summary>
    /// Reads the career the main file goes with (<paramref name="number"/>), first finishing a commit a
    /// kill cut short after its main file (the career waiting beside its place is the one named) or
    /// dropping one cut short before it. A main file of no career (a new folder, or a save from before
    /// the career had a file of its own) keeps its career entries, moved into the career's file at the
    /// next write; a career file beside it belongs to no save and is kept aside.
    /// </summary>
    private void LoadCareer(long? number)
    {
        if (_careerKeys.Count == 0)
        {
            return;
        }

        _careerNumber = number ?? 0;
        _careerChanged = _careerKeys.Any(HasKey);
        // A folder where the career is written first would fail every career write, as at the main file's.
        foreach (string before in new[] { RegularFile.TempPath(NextCareerPath), NextCareerPath })
        {
            if (IsFolder(before))
            {
                SetTempFolderAside(before);
            }
        }

        RegularFile.RemoveStaleTemp(NextCareerPath);
        if (RegularFile.Exists(NextCareerPath))
        {
            var waiting = CareerNumberOf(NextCareerPath);
            try
            {
                if (waiting != null && waiting == number)
                {
                    RegularFile.Rename(NextCareerPath, CareerPath);
                }
                else
                {
                    File.Delete(NextCareerPath);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"the career's last write ({Path.GetFileName(NextCareerPath)}) could not be finished or removed: {ex.Message}");
            }
        }

        if (!RegularFile.Exists(CareerPath))
        {
            if (number > 0)
            {
                _log.Warn($"the save names career file {number}, but there is no {CareerFileName}; the career starts empty");
            }

            return;
        }

        if (number == null)
        {
            SetCareerAside("older", "it belongs to no save here");
            return;
        }

        var main = new Dictionary<string, int>(Ints, StringComparer.Ordinal);
        var mainStrings = new Dictionary<string, string>(Strings, StringComparer.Ordinal);
        string? problem;
        try
        {
            problem = RegularFile.Refusal(CareerPath) is { } refusal ? $"it is {refusal}, not a file" : TryRead(CareerPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            problem = "it could not be read: " + ex.Message;
        }

        if (problem != null)
        {
            Restore(main, mainStrings);
            if (_newerVersion != null)
            {
                _unsavedReason = NewerVersion;
                _log.Warn($"the career file could not be read ({problem}); this session plays without saving, and the files are left as they are");
                return;
            }

            SetCareerAside("corrupt", problem);
            return;
        }

        WarnDropped();
        if (_readCareer != number)
        {
            _log.Warn($"the save names career file {number}, but {CareerFileName} is number {_readCareer?.ToString(CultureInfo.InvariantCulture) ?? "none"}; its entries are read all the same");
        }
    }

    private void Restore(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        Ints.Clear();
        Strings.Clear();
        foreach (var pair in ints)
        {
            Ints[pair.Key] = pair.Value;
        }

        foreach (var pair in strings)
        {
            Strings[pair.Key] = pair.Value;
        }
    }

    /// <summary>The number a career file states, or null when it cannot be read; reads nothing into the store.</summary>
    private static long? CareerNumberOf(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(RegularFile.ReadAtMost(path, MaxFileBytes) ?? [], new JsonDocumentOptions { MaxDepth = 8 });
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty(CareerName, out var number)
                && number.ValueKind == JsonValueKind.Number && number.TryGetInt64(out long value) ? value : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private void SetCareerAside(string why, string problem)
    {
        string aside = AsidePath(CareerPath, why);
        try
        {
            SetAside(CareerPath, aside);
            _log.Warn($"the career file was not read ({problem}); it was kept as {Path.GetFileName(aside)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _unsavedReason = CareerUnreadable;
            _log.Warn($"the career file was not read ({problem}) nor set aside ({ex.Message}); this session plays without saving");
        }
    }

    /// <summary>
    /// A temporary file left behind is a write that never reached its rename. When it holds a whole,
    /// readable state and the file is older or no file at all (a folder put in its place makes every
    /// rename fail), it is the newest state there is and becomes the save; otherwise it is removed.
    /// The state it replaces is one move older and goes with it, unless it is no whole save: then it is
    /// kept beside. A folder in the temporary file's place would fail every write, and is set aside.
    /// </summary>
    private void TakeOrRemoveTemp()
    {
        string temp = RegularFile.TempPath(FilePath);
        if (IsFolder(temp))
        {
            SetTempFolderAside(temp);
            return;
        }

        bool newest, fileWhole = false;
        try
        {
            newest = RegularFile.Exists(temp) && new FileInfo(temp).LinkTarget == null && RegularFile.Refusal(temp) == null
                && (RegularFile.Refusal(FilePath) != null || !File.Exists(FilePath) || File.GetLastWriteTimeUtc(temp) >= File.GetLastWriteTimeUtc(FilePath))
                && TryRead(temp) == null;
            if (_newerVersion != null)
            {
                // A newer game's last write, left for it to take.
                Ints.Clear();
                Strings.Clear();
                return;
            }

            fileWhole = newest && File.Exists(FilePath) && RegularFile.Refusal(FilePath) == null && TryRead(FilePath) == null && _dropped.Count == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            newest = false;
        }

        Ints.Clear();
        Strings.Clear();
        _dropped.Clear();
        if (!newest)
        {
            RegularFile.RemoveStaleTemp(FilePath);
            return;
        }

        string? aside = RegularFile.Exists(FilePath) && !fileWhole ? AsidePath(FilePath, "older") : null;
        try
        {
            if (aside != null)
            {
                SetAside(aside);
            }

            File.Move(temp, FilePath, overwrite: fileWhole);
            _log.Warn($"the game's last save never reached {FileName}; it was taken from {Path.GetFileName(temp)}"
                + (aside != null ? $", and what stood in its place was kept as {Path.GetFileName(aside)}" : ""));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is: the file beside it is read as usual, and the next write says what is wrong.
            _log.Warn($"the game's last save is in {Path.GetFileName(temp)} and could not be put in place: {ex.Message}");
        }
    }

    private void SetTempFolderAside(string temp)
    {
        string aside = AsidePath(temp, "corrupt");
        try
        {
            System.IO.Directory.Move(temp, aside);
            _log.Warn($"a folder stood where the game writes its save before putting it in place ({Path.GetFileName(temp)}); it was kept as {Path.GetFileName(aside)}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"a folder stands where the game writes its save before putting it in place ({Path.GetFileName(temp)}) and could not be moved ({ex.Message}); the game tries to save all the same");
        }
    }

    /// <summary>A free name beside the file for keeping what stands there, marked with why and when.</summary>
    private string AsidePath(string why) => AsidePath(FilePath, why);

    private static string AsidePath(string path, string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string moved = path + "." + why + "-" + stamp;
        for (int n = 1; RegularFile.Exists(moved); n++)
        {
            moved = path + "." + why + "-" + stamp + "-" + n;
        }

        return moved;
    }

    private void SetAside(string moved) => SetAside(FilePath, moved);

    private static void SetAside(string path, string moved)
    {
        if (IsFolder(path))
        {
            System.IO.Directory.Move(path, moved);
        }
        else
        {
            File.Move(path, moved);
        }
    }

    private static bool IsFolder(string path) => System.IO.Directory.Exists(path) && new FileInfo(path).LinkTarget == null;

    /// <summary>Reads what can be read, and changes nothing in the folder: no stale file removed, nothing set aside.</summary>
    private void ReadOnly()
    {
        try
        {
            if (RegularFile.Exists(FilePath) && RegularFile.Refusal(FilePath) == null && TryRead() == null)
            {
                if (_careerKeys.Count > 0 && _readCareer is { } number)
                {
                    // A commit a kill cut short after its main file left the career it names beside its place.
                    string career = RegularFile.Exists(NextCareerPath) && CareerNumberOf(NextCareerPath) == number ? NextCareerPath : CareerPath;
                    var (ints, strings) = (new Dictionary<string, int>(Ints, StringComparer.Ordinal), new Dictionary<string, string>(Strings, StringComparer.Ordinal));
                    if (RegularFile.Exists(career) && RegularFile.Refusal(career) == null && TryRead(career) != null)
                    {
                        Restore(ints, strings);
                    }
                }

                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
        }

        Ints.Clear();
        Strings.Clear();
    }

    /// <summary>Reads the file into the maps; returns what is wrong with it, or null.</summary>
    private string? TryRead() => TryRead(FilePath);

    private string? TryRead(string path)
    {
        _dropped.Clear();
        _newerVersion = null;
        _readCareer = null;
        if (RegularFile.ReadAtMost(path, MaxFileBytes) is not { } read)
        {
            return $"it is larger than {MaxFileBytes} bytes";
        }

        ReadOnlyMemory<byte> bytes = read;
        // Editors on some systems add a byte order mark; the parser does not skip it.
        if (bytes.Span.StartsWith("\uFEFF"u8))
        {
            bytes = bytes[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            return "not valid JSON: " + ex.Message;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return "the top level is not an object";
            }

            int version = 1;
            if (root.TryGetProperty(VersionName, out var stated) && (stated.ValueKind != JsonValueKind.Number || !stated.TryGetInt32(out version) || version < 1))
            {
                return $"its \"{VersionName}\" is not a whole number from 1";
            }

            if (version > FormatVersion)
            {
                _newerVersion = version;
                return $"it was written by a newer version of the game (layout {version}; this one reads up to {FormatVersion})";
            }

            if (root.TryGetProperty(CareerName, out var career))
            {
                if (career.ValueKind != JsonValueKind.Number || !career.TryGetInt64(out long number) || number < 0)
                {
                    return $"its \"{CareerName}\" is not a whole number from 0";
                }

                _readCareer = number;
            }

            ReadVersion(root, version);
        }

        return null;
    }

    /// <summary>The one place each version's layout is read, into the maps as the current version holds them.</summary>
    private void ReadVersion(JsonElement root, int version)
    {
        switch (version)
        {
            // Version 2 added its number to the two maps of version 1, and the number of the career file it goes with.
            case 1:
            case 2:
                ReadInts(root);
                ReadStrings(root);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(version), version, "no reader for this version");
        }
    }

    /// <summary>Every entry that reads is kept; one that does not is left out alone, and named in a warning.</summary>
    private void ReadInts(JsonElement root)
    {
        if (!root.TryGetProperty(IntsName, out var ints))
        {
            return;
        }

        if (ints.ValueKind != JsonValueKind.Object)
        {
            _dropped.Add($"\"{IntsName}\" is not an object");
            return;
        }

        foreach (var property in ints.EnumerateObject())
        {
            if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int value))
            {
                Ints[property.Name] = value;
            }
            else
            {
                // A key written twice reads as its last value, a bad last value as none.
                Ints.Remove(property.Name);
                _dropped.Add($"the int value of '{property.Name}' is not a 32-bit integer");
            }
        }
    }

    private void ReadStrings(JsonElement root)
    {
        if (!root.TryGetProperty(StringsName, out var strings))
        {
            return;
        }

        if (strings.ValueKind != JsonValueKind.Object)
        {
            _dropped.Add($"\"{StringsName}\" is not an object");
            return;
        }

        foreach (var property in strings.EnumerateObject())
        {
            if (property.Value.ValueKind != JsonValueKind.String)
            {
                Strings.Remove(property.Name);
                _dropped.Add($"the string value of '{property.Name}' is not a string");
            }
            else if (Ints.ContainsKey(property.Name))
            {
                _dropped.Add($"the key '{property.Name}' is both an int and a string; the string is left out");
            }
            else
            {
                Strings[property.Name] = property.Value.GetString()!;
            }
        }
    }

    private void WarnDropped()
    {
        for (int i = 0; i < _dropped.Count && i < NamedDrops; i++)
        {
            _log.Warn($"a value in the save file was left out and the rest kept: {_dropped[i]}");
        }

        if (_dropped.Count > NamedDrops)
        {
            _log.Warn($"{_dropped.Count - NamedDrops} more values in the save file were left out");
        }

        _dropped.Clear();
    }
}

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
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>The layout this game writes. A file without a version was written before versions and is version 1.</summary>
    public const int FormatVersion = 2;

    /// <summary>A damaged file may hold thousands of bad entries; past this many, the rest are counted in one line.</summary>
    private const int NamedDrops = 8;
    private const int InitialBufferBytes = 128 * 1024;
    private const string VersionName = "version", IntsName = "ints", StringsName = "strings";

    private readonly Log _log;
    private readonly FolderLock? _folderLock;
    private readonly BackgroundFileWriter? _writer;
    private readonly Stack<ArrayBufferWriter<byte>> _freeBuffers = new();
    private readonly List<string> _intKeys = new();
    private readonly List<string> _stringKeys = new();
    private readonly List<string> _dropped = new();
    private int _sortedAtKeyVersion = -1;
    private Utf8JsonWriter? _json;
    private volatile string? _lastWriteError;
    private volatile string? _writeFailure;
    private volatile string? _unsavedReason;
    private int? _newerVersion;

    /// <param name="folderLock">
    /// The folder's lock, when the store is a game's: unheld, nothing is ever written; checked before
    /// each write, so a folder removed under the game is taken again before anything goes into it.
    /// </param>
    public FilePreferenceStore(string directory, Log log, FolderLock? folderLock = null)
    {
        Directory = directory;
        FilePath = Path.Combine(directory, FileName);
        _log = log;
        _folderLock = folderLock;
        if (folderLock is { IsHeld: false })
        {
            // Another game may be writing here unseen: reading is all this session may do.
            _unsavedReason = "the save folder can't be written"; // a catalogue text
            _log.Warn($"progress can't be saved: the save folder {directory} could not be locked ({folderLock.Problem}); this session plays without saving");
        }

        Load();
        MarkCommitted();
    }

    public string Directory { get; }

    public string FilePath { get; }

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
        init => _writer = value ? new BackgroundFileWriter(WriteFromBackground, Recycle) : null;
    }

    /// <summary>Raised on the writer's thread after each background write: whether it worked shows on screen, so a sleeping window must hear of it.</summary>
    public event Action? Written;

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

    private bool WriteFromBackground(ArrayBufferWriter<byte> contents)
    {
        bool written = WriteFile(contents.WrittenSpan);
        Written?.Invoke();
        return written;
    }

    private bool WriteNow()
    {
        var contents = Snapshot();
        try
        {
            return WriteFile(contents.WrittenSpan);
        }
        finally
        {
            Recycle(contents);
        }
    }

    private bool WriteFile(ReadOnlySpan<byte> contents)
    {
        if (_unsavedReason != null)
        {
            return false;
        }

        try
        {
            // The reader sets aside a file past the limit, with everything in it: better to keep the last one.
            if (contents.Length > MaxFileBytes)
            {
                throw new IOException($"the save would be {contents.Length} bytes, more than the {MaxFileBytes} a save may hold");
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

            RegularFile.WriteWhole(FilePath, contents);
            _lastWriteError = null;
            _writeFailure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NoteWriteFailure(ex.Message, contents.Length > MaxFileBytes);
            return false;
        }
    }

    private void NoteWriteFailure(string message, bool tooLarge)
    {
        _writeFailure = tooLarge ? "the save has grown past 1 MiB" : "the save folder can't be written";
        if (_lastWriteError != message)
        {
            _lastWriteError = message;
            _log.Warn($"progress can't be saved: {FilePath}: {message}; the game tries again at the next change");
        }
    }

    /// <summary>
    /// The whole state as the file's bytes, in a buffer taken from those already written out: a move
    /// writes the whole save, and a career's save is tens of kilobytes.
    /// </summary>
    private ArrayBufferWriter<byte> Snapshot()
    {
        ArrayBufferWriter<byte>? buffer;
        lock (_freeBuffers)
        {
            _freeBuffers.TryPop(out buffer);
        }

        // Room from the start for a long career's save, so the buffers do not grow with games played.
        buffer ??= new ArrayBufferWriter<byte>(InitialBufferBytes);
        buffer.ResetWrittenCount();
        WriteJson(buffer);
        return buffer;
    }

    private void Recycle(ArrayBufferWriter<byte> buffer)
    {
        lock (_freeBuffers)
        {
            _freeBuffers.Push(buffer);
        }
    }

    private void WriteJson(ArrayBufferWriter<byte> buffer)
    {
        // Texts are written as UTF-8, not escaped to six bytes a character: the reader's size limit counts bytes.
        var writer = _json ??= new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        writer.Reset(buffer);
        SortKeys();
        writer.WriteStartObject();
        writer.WriteNumber(VersionName, FormatVersion);
        writer.WriteStartObject(IntsName);
        foreach (string key in _intKeys)
        {
            writer.WriteNumber(key, Ints[key]);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(StringsName);
        foreach (string key in _stringKeys)
        {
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
            return;
        }

        Ints.Clear();
        Strings.Clear();
        if (_newerVersion != null)
        {
            // Its layout may mean what this game cannot know: read nothing, and leave it for the game that wrote it.
            _unsavedReason = "the save is from a newer version of the game";
            _log.Warn($"the save file could not be read ({problem}); this session plays without saving, and the file is left as it is");
            return;
        }

        string moved = AsidePath("corrupt");
        try
        {
            SetAside(moved);
            CorruptFileMovedTo = moved;
            _log.Warn($"the save file could not be read ({problem}); it was kept as {Path.GetFileName(moved)} and the game starts with an empty store");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing now would replace the only copy of the player's progress.
            _unsavedReason = "the save file could not be read nor set aside"; // a catalogue text
            _log.Warn($"the save file could not be read ({problem}) nor set aside ({ex.Message}); this session plays without saving, and the file is left as it is");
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
        if (System.IO.Directory.Exists(temp) && new FileInfo(temp).LinkTarget == null)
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

    private void SetAside(string moved)
    {
        if (System.IO.Directory.Exists(FilePath) && new FileInfo(FilePath).LinkTarget == null)
        {
            System.IO.Directory.Move(FilePath, moved);
        }
        else
        {
            File.Move(FilePath, moved);
        }
    }

    /// <summary>Reads what can be read, and changes nothing in the folder: no stale file removed, nothing set aside.</summary>
    private void ReadOnly()
    {
        try
        {
            if (RegularFile.Exists(FilePath) && RegularFile.Refusal(FilePath) == null && TryRead() == null)
            {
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

            ReadVersion(root, version);
        }

        return null;
    }

    /// <summary>The one place each version's layout is read, into the maps as the current version holds them.</summary>
    private void ReadVersion(JsonElement root, int version)
    {
        switch (version)
        {
            // Version 2 only added its number to the two maps of version 1.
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

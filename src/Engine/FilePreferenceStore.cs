using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Doubledeck.Engine;

/// <summary>
/// The preferences store kept in <c>prefs.json</c>. Values live in memory; a commit writes the whole
/// state to a temporary file in the same folder, flushes it and renames it over the old file, so the
/// file is always either the old or the new whole state.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const long MaxFileBytes = 1024 * 1024;
    private const int InitialBufferBytes = 128 * 1024;

    private readonly Log _log;
    private readonly FolderLock? _folderLock;
    private readonly BackgroundFileWriter? _writer;
    private readonly Stack<ArrayBufferWriter<byte>> _freeBuffers = new();
    private readonly List<string> _intKeys = new();
    private readonly List<string> _stringKeys = new();
    private int _sortedAtKeyVersion = -1;
    private Utf8JsonWriter? _json;
    private volatile string? _lastWriteError;
    private volatile string? _writeFailure;
    private volatile string? _unsavedReason;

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
        writer.WriteStartObject("ints");
        foreach (string key in _intKeys)
        {
            writer.WriteNumber(key, Ints[key]);
        }

        writer.WriteEndObject();
        writer.WriteStartObject("strings");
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
            return;
        }

        Ints.Clear();
        Strings.Clear();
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
    /// </summary>
    private void TakeOrRemoveTemp()
    {
        string temp = RegularFile.TempPath(FilePath);
        bool newest;
        try
        {
            newest = RegularFile.Exists(temp) && new FileInfo(temp).LinkTarget == null && RegularFile.Refusal(temp) == null
                && (RegularFile.Refusal(FilePath) != null || !File.Exists(FilePath) || File.GetLastWriteTimeUtc(temp) >= File.GetLastWriteTimeUtc(FilePath))
                && TryRead(temp) == null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            newest = false;
        }

        Ints.Clear();
        Strings.Clear();
        if (!newest)
        {
            RegularFile.RemoveStaleTemp(FilePath);
            return;
        }

        string? aside = RegularFile.Exists(FilePath) ? AsidePath("older") : null;
        try
        {
            if (aside != null)
            {
                SetAside(aside);
            }

            File.Move(temp, FilePath);
            _log.Warn($"the game's last save never reached {FileName}; it was taken from {Path.GetFileName(temp)}"
                + (aside != null ? $", and what stood in its place was kept as {Path.GetFileName(aside)}" : ""));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is: the file beside it is read as usual, and the next write says what is wrong.
            _log.Warn($"the game's last save is in {Path.GetFileName(temp)} and could not be put in place: {ex.Message}");
        }
    }

    /// <summary>A free name beside the file for keeping what stands there, marked with why and when.</summary>
    private string AsidePath(string why)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string moved = FilePath + "." + why + "-" + stamp;
        for (int n = 1; RegularFile.Exists(moved); n++)
        {
            moved = FilePath + "." + why + "-" + stamp + "-" + n;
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

            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                {
                    return "\"ints\" is not an object";
                }

                foreach (var property in ints.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out int value))
                    {
                        return $"the int value of '{property.Name}' is not a 32-bit integer";
                    }

                    Ints[property.Name] = value;
                }
            }

            if (root.TryGetProperty("strings", out var strings))
            {
                if (strings.ValueKind != JsonValueKind.Object)
                {
                    return "\"strings\" is not an object";
                }

                foreach (var property in strings.EnumerateObject())
                {
                    if (property.Value.ValueKind != JsonValueKind.String)
                    {
                        return $"the string value of '{property.Name}' is not a string";
                    }

                    if (Ints.ContainsKey(property.Name))
                    {
                        return $"the key '{property.Name}' is both an int and a string";
                    }

                    Strings[property.Name] = property.Value.GetString()!;
                }
            }
        }

        return null;
    }
}

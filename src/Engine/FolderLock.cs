namespace Doubledeck.Engine;

/// <summary>
/// One game at a time on a save folder: an exclusive advisory lock on a file in it, held for the
/// whole session and released by the system when the process ends, however it ends.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "session.lock";

    /// <summary>What the system reports for a lock another process holds (EWOULDBLOCK; a sharing violation on Windows).</summary>
    private const int HeldOnUnix = 11;
    private const int HeldOnWindows = 32;

    private readonly FileStream? _stream;

    private FolderLock(FileStream? stream) => _stream = stream;

    /// <summary>Whether this process holds the folder; false when the folder could not be made or locked at all.</summary>
    public bool IsHeld => _stream != null;

    /// <summary>
    /// Takes the folder, or returns null when another game holds it. A folder that cannot be locked
    /// (it cannot be made, or is read-only) gives an unheld lock: the store reports what it cannot write.
    /// </summary>
    public static FolderLock? TryTake(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (RegularFile.Refusal(path) != null)
            {
                // A link or a FIFO planted in its place is removed, never opened.
                File.Delete(path);
            }

            return new FolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException ex) when ((ex.HResult & 0xFFFF) is HeldOnUnix or HeldOnWindows)
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FolderLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}

namespace Doubledeck.Engine;

/// <summary>
/// One game at a time on a save folder: an exclusive advisory lock on a file in it, held for the
/// whole session and released by the system when the process ends, however it ends.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "session.lock";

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
        catch (IOException ex) when (MeansHeld(ex.HResult, CurrentPlatform))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FolderLock(null);
        }
    }

    public void Dispose() => _stream?.Dispose();

    private static LockPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? LockPlatform.Windows
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? LockPlatform.Linux
        : LockPlatform.Bsd;

    /// <summary>
    /// Whether a failed open says another process holds the lock. Each system has its own number:
    /// EWOULDBLOCK is 11 on Linux but 35 on macOS and the BSDs (where 11 means a deadlock), and
    /// Windows reports a sharing or a lock violation (32, 33) inside an HRESULT.
    /// </summary>
    internal static bool MeansHeld(int hresult, LockPlatform platform) => (platform, hresult & 0xFFFF) switch
    {
        (LockPlatform.Linux, 11) => true,
        (LockPlatform.Bsd, 35) => true,
        (LockPlatform.Windows, 32 or 33) => true,
        _ => false,
    };
}

/// <summary>The families of systems whose error numbers for a held lock differ.</summary>
public enum LockPlatform
{
    Linux,

    /// <summary>macOS, FreeBSD and the other BSDs.</summary>
    Bsd,
    Windows,
}

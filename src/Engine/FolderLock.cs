using System.Runtime.InteropServices;

namespace Doubledeck.Engine;

/// <summary>
/// One game at a time on a save folder: an exclusive advisory lock held for the whole session and
/// released by the system when the process ends, however it ends. On Linux the lock is on the folder
/// itself, through a handle open on it, so nothing planted in the folder can stand in for it or be
/// opened through; elsewhere it is on a file in the folder.
/// </summary>
public sealed partial class FolderLock : IDisposable
{
    public const string FileName = "session.lock";

    private const int OpenReadOnly = 0, OpenDirectory = 0x10000, OpenCloseOnExec = 0x80000;
    private const int LockExclusive = 2, LockNonBlocking = 4;
    private const int AtCurrentFolder = -100, AtEmptyPath = 0x1000;
    private const uint StatxIno = 0x100;
    private const int StatxInoOffset = 32, StatxDevMajorOffset = 136, StatxDevMinorOffset = 140;

    private readonly object _gate = new();
    private IDisposable? _held;
    private (ulong Device, ulong Inode)? _identity;

    private FolderLock(string folder, IDisposable? held, (ulong, ulong)? identity, string? problem)
    {
        Folder = folder;
        _held = held;
        _identity = identity;
        Problem = problem;
    }

    public string Folder { get; }

    /// <summary>Whether this process holds the folder; false when the folder could not be made or locked at all.</summary>
    public bool IsHeld => _held != null;

    /// <summary>Why the folder is not held, when it is not: what the system said.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Takes the folder, or returns null when another game holds it. A folder that cannot be made or
    /// locked for any other reason gives an unheld lock, whose session must not write.
    /// </summary>
    public static FolderLock? TryTake(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return OperatingSystem.IsLinux() ? TakeFolder(folder) : TakeFile(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new FolderLock(folder, null, null, ex.Message);
        }
    }

    /// <summary>
    /// Whether the lock still covers the folder at its path: false once the folder was removed or
    /// replaced under the game, which would otherwise write into a folder nobody holds.
    /// </summary>
    public bool StillCovers()
    {
        lock (_gate)
        {
            return _held != null && (_identity == null || Identity(AtCurrentFolder, Folder, 0) == _identity);
        }
    }

    /// <summary>
    /// Takes the folder now at the path, after the one held was removed or replaced. False when another
    /// game took it meanwhile or it cannot be locked; the lock is then unheld for good and says why.
    /// </summary>
    public bool TakeAgain()
    {
        lock (_gate)
        {
            var fresh = TryTake(Folder);
            _held?.Dispose();
            _held = fresh?._held;
            _identity = fresh?._identity;
            Problem = fresh == null ? "another game took the save folder" : fresh.Problem;
            return _held != null;
        }
    }

    /// <summary>
    /// Whether the process holds the lock on the folder as it is at its path now, as the system's
    /// lock table tells; true where there is no such table to ask (every system but Linux).
    /// </summary>
    public static bool IsHeldBy(string folder, int processId)
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        if (Identity(AtCurrentFolder, folder, 0) is not var (device, inode))
        {
            return false;
        }

        // "1: FLOCK  ADVISORY  WRITE 4242 08:01:131 0 EOF": the kind, the holder, and the device and inode locked.
        string wanted = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{processId} {device >> 32:x2}:{device & 0xFFFFFFFF:x2}:{inode} ");
        try
        {
            return File.ReadLines("/proc/locks").Any(line => line.Contains(" FLOCK ", StringComparison.Ordinal)
                && !line.Contains("->", StringComparison.Ordinal) && line.Contains(" WRITE " + wanted, StringComparison.Ordinal));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _held?.Dispose();
            _held = null;
        }
    }

    private static FolderLock? TakeFolder(string folder)
    {
        int fd = Open(folder, OpenReadOnly | OpenDirectory | OpenCloseOnExec);
        if (fd < 0)
        {
            return new FolderLock(folder, null, null, Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError()));
        }

        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            return MeansHeld(error, LockPlatform.Linux) ? null : new FolderLock(folder, null, null, Marshal.GetPInvokeErrorMessage(error));
        }

        return new FolderLock(folder, handle, Identity(fd, "", AtEmptyPath), null);
    }

    private static FolderLock? TakeFile(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            if (RegularFile.Refusal(path) != null)
            {
                // A link or a FIFO planted in its place is removed, never opened.
                File.Delete(path);
            }

            return new FolderLock(folder, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), null, null);
        }
        catch (IOException ex) when (MeansHeld(ex.HResult, CurrentPlatform))
        {
            return null;
        }
    }

    private static LockPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? LockPlatform.Windows
        : OperatingSystem.IsLinux() || OperatingSystem.IsAndroid() ? LockPlatform.Linux
        : LockPlatform.Bsd;

    /// <summary>
    /// Whether a failed lock says another process holds it. Each system has its own number:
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

    /// <summary>The device and inode of the path (or of the descriptor, with an empty path); null when nothing is there.</summary>
    private static (ulong, ulong)? Identity(int dirfd, string path, int flags)
    {
        // statx lays its record out the same on every Linux architecture, unlike stat.
        // Asked before every write of the save, so the record lives on the stack.
        Span<byte> record = stackalloc byte[256];
        if (Statx(dirfd, path, flags, StatxIno, record) != 0)
        {
            return null;
        }

        ulong device = ((ulong)BitConverter.ToUInt32(record[StatxDevMajorOffset..]) << 32) | BitConverter.ToUInt32(record[StatxDevMinorOffset..]);
        return (device, BitConverter.ToUInt64(record[StatxInoOffset..]));
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> record);
}

/// <summary>The families of systems whose error numbers for a held lock differ.</summary>
public enum LockPlatform
{
    Linux,

    /// <summary>macOS, FreeBSD and the other BSDs.</summary>
    Bsd,
    Windows,
}

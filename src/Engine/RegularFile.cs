using System.Runtime.InteropServices;

namespace Doubledeck.Engine;

/// <summary>
/// Reads and writes the game's own small files without trusting what stands at their paths: only
/// regular files are read, and a write goes through a temporary file made new, never through a link.
/// </summary>
public static partial class RegularFile
{
    private const int AtCurrentFolder = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const int OpenReadOnly = 0, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;
    private const int OpenWriteOnly = 1, OpenCreate = 0x40, OpenAppendOnly = 0x400, OpenNoFollow = 0x20000;
    private const int FileMode0644 = 0x1A4;
    private const int NoSuchEntry = 2, AccessDenied = 13, TooManyLinks = 40;
    private const int RegularType = 0x8000;
    private const int LockShared = 1, LockNonBlocking = 4;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 28;
    private const int TypeMask = 0xF000;

    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Whether anything stands at the path, a broken link included.</summary>
    public static bool Exists(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget != null;

    /// <summary>
    /// Why the path may not be read as a file: what stands there instead (a FIFO, a device, a folder, a
    /// link to one of those or to nothing). Null for a regular file, a link to one, or nothing at all.
    /// </summary>
    public static string? Refusal(string path)
    {
        if (!Exists(path))
        {
            return null;
        }

        if (!OperatingSystem.IsLinux())
        {
            if (Directory.Exists(path))
            {
                return "a folder";
            }

            return File.Exists(path) ? null : "a link to nothing";
        }

        bool link = TypeOf(path, AtSymlinkNoFollow) == 0xA000;
        string? kind = KindOf(TypeOf(path, 0));
        return kind == null ? null : link ? "a link to " + kind : kind;
    }

    /// <summary>What file type bits stand for, in a warning's words; null for a regular file.</summary>
    private static string? KindOf(int type) => type switch
    {
        RegularType => null,
        0x4000 => "a folder",
        0x1000 => "a FIFO",
        0x2000 or 0x6000 => "a device",
        0xC000 => "a socket",
        -1 => "nothing",
        _ => "not a file",
    };

    /// <summary>
    /// Opens the file for reading, only if it is a regular file (or a link to one) once open: a FIFO
    /// put there meanwhile is opened without waiting for a writer and refused, never read.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return Refusal(path) is { } refusal
                ? throw new IOException($"it is {refusal}, not a file")
                : new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        int fd = Open(path, OpenReadOnly | OpenNonBlocking | OpenCloseOnExec);
        var handle = OpenRegularFile(path, fd, (error, message) => error switch
        {
            NoSuchEntry => new FileNotFoundException(message, path),
            AccessDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        });

        // As a FileStream shared for reading does: a holder of the whole file keeps it to itself.
        if (Flock(fd, LockShared | LockNonBlocking) != 0)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is being used by another process");
        }

        return new FileStream(handle, FileAccess.Read);
    }

    /// <summary>The file's bytes, or null when it holds more than <paramref name="maxBytes"/>; only as much as that is ever read.</summary>
    public static byte[]? ReadAtMost(string path, long maxBytes)
    {
        using var stream = OpenRead(path);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes)
            {
                return null;
            }
        }

        return buffer.ToArray();
    }

    /// <summary>
    /// Replaces the file with the contents whole: a temporary file made new beside it (a link planted
    /// there is removed, never followed), flushed, given the old file's permissions, renamed over it.
    /// </summary>
    public static void WriteWhole(string path, ReadOnlySpan<byte> contents)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        // Asked first: making it hands back a DirectoryInfo every save, on the writer's thread.
        if (!Directory.Exists(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temp = TempPath(path);
        File.Delete(temp);
        var kept = KeptMode(path);
        using (var stream = new FileStream(temp, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 }))
        {
            if (kept is { } mode && !OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(stream.SafeFileHandle, mode);
            }

            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
        SyncFolder(folder);
    }

    /// <summary>Renames a file over another, the rename on disk before it returns.</summary>
    public static void Rename(string from, string to)
    {
        File.Move(from, to, overwrite: true);
        SyncFolder(Path.GetDirectoryName(Path.GetFullPath(to))!);
    }

    /// <summary>
    /// Opens the file to add to its end, unbuffered, made if missing; a link planted at the path is
    /// refused, never followed, and so is anything but a regular file.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return new FileStream(path, new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite | FileShare.Delete, BufferSize = 0 });
        }

        int fd = Open(path, OpenWriteOnly | OpenCreate | OpenAppendOnly | OpenNoFollow | OpenNonBlocking | OpenCloseOnExec, FileMode0644);
        var handle = OpenRegularFile(path, fd, (error, message) => error switch
        {
            // The file is made when missing, so what is missing is its folder.
            NoSuchEntry => new DirectoryNotFoundException(message),
            TooManyLinks => new IOException($"'{path}' is a link, not a file"),
            AccessDenied => new UnauthorizedAccessException(message),
            _ => new IOException(message),
        });
        return new FileStream(handle, FileAccess.Write, bufferSize: 0);
    }

    /// <summary>The descriptor an open gave, owned, if it is a regular file; a failed open is thrown as <paramref name="failure"/> names its error.</summary>
    private static Microsoft.Win32.SafeHandles.SafeFileHandle OpenRegularFile(string path, int fd, Func<int, string, Exception> failure)
    {
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            throw failure(error, $"{Marshal.GetPInvokeErrorMessage(error)}: '{path}'");
        }

        var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
        int type = TypeOf(fd);
        if (type != RegularType)
        {
            handle.Dispose();
            throw new IOException($"'{path}' is {KindOf(type) ?? "not a file"}, not a file");
        }

        return handle;
    }

    /// <summary>Removes a temporary file a killed write left behind; what cannot be removed stays and is reported by the next write.</summary>
    public static void RemoveStaleTemp(string path)
    {
        try
        {
            File.Delete(TempPath(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    private static UnixFileMode? KeptMode(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path) || Refusal(path) != null)
        {
            return null;
        }

        return File.GetUnixFileMode(path);
    }

    /// <summary>A rename lasts through a power cut only once its folder is on disk too.</summary>
    private static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        int fd = Open(folder, 0);
        if (fd >= 0)
        {
            _ = Fsync(fd);
            _ = Close(fd);
        }
    }

    /// <summary>The file type bits of the path (or of what its link points to), or -1 when there is nothing there.</summary>
    private static int TypeOf(string path, int flags) => TypeOf(AtCurrentFolder, path, flags);

    /// <summary>The file type bits of an open descriptor.</summary>
    private static int TypeOf(int fd) => TypeOf(fd, "", AtEmptyPath);

    private static int TypeOf(int dirfd, string path, int flags)
    {
        // statx lays its record out the same on every Linux architecture, unlike stat; asked at every save, it lives on the stack.
        Span<byte> record = stackalloc byte[256];
        if (Statx(dirfd, path, flags, StatxType, record) != 0)
        {
            return -1;
        }

        return BitConverter.ToUInt16(record[StatxModeOffset..]) & TypeMask;
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, Span<byte> record);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock")]
    private static partial int Flock(int fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

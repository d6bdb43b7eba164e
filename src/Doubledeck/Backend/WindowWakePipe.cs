using System.Globalization;
using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Wakes the window library out of its wait for events without a word to the X server: the library
/// waits on its display connection and on a pipe of its own, and a byte written to that pipe ends
/// the wait. Any thread may write it, so no thread but the main one ever talks to X, and a server
/// that goes away is noticed there alone. The pipe is the one the library made while the window
/// opened, checked by the library draining a byte from it.
/// </summary>
internal sealed unsafe partial class WindowWakePipe
{
    private const nuint ReadableBytes = 0x541B;
    private const int AccessModeMask = 3, WriteOnly = 1, NonBlocking = 0x800;

    private readonly int _readEnd;
    private readonly int _writeEnd;

    private WindowWakePipe(int readEnd, int writeEnd)
    {
        _readEnd = readEnd;
        _writeEnd = writeEnd;
    }

    /// <summary>
    /// The pipes open now, by the kernel's name for each (never reused while the game runs, unlike a
    /// descriptor's number, which another thread may free and the library take meanwhile).
    /// </summary>
    public static HashSet<string> OpenPipes()
    {
        var open = new HashSet<string>(StringComparer.Ordinal);
        if (!OperatingSystem.IsLinux())
        {
            return open;
        }

        foreach (var (_, pipe) in Pipes())
        {
            open.Add(pipe);
        }

        return open;
    }

    /// <summary>Every descriptor of this process that is a pipe, with the pipe's name.</summary>
    private static List<(int Fd, string Pipe)> Pipes()
    {
        var pipes = new List<(int, string)>();
        try
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
            {
                if (int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int fd)
                    && new FileInfo(entry).LinkTarget is { } target && target.StartsWith("pipe:", StringComparison.Ordinal))
                {
                    pipes.Add((fd, target));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A descriptor closed while it was being looked at: what was read stands.
        }

        return pipes;
    }

    /// <summary>
    /// The window library's wake pipe among the pipes made since <paramref name="before"/>
    /// (its two ends, both non-blocking), or null when no such pipe answers; <paramref name="poll"/>
    /// runs the library's event poll, which empties the pipe.
    /// </summary>
    public static WindowWakePipe? Find(HashSet<string> before, Action poll)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var ends = new Dictionary<string, (int Read, int Write)>(StringComparer.Ordinal);
        foreach (var (fd, pipe) in Pipes())
        {
            if (before.Contains(pipe) || Flags(fd) is not { } flags || (flags & NonBlocking) == 0)
            {
                continue;
            }

            var pair = ends.GetValueOrDefault(pipe, (Read: -1, Write: -1));
            ends[pipe] = (flags & AccessModeMask) == WriteOnly ? (pair.Read, fd) : (fd, pair.Write);
        }

        // Both ends in this process and neither blocking: a wake pipe, the library's or one another thread
        // made meanwhile (whose owner a byte only wakes); the one the library's poll empties is its own.
        foreach (var (read, write) in ends.Values.Where(pair => pair.Read >= 0 && pair.Write >= 0).OrderBy(pair => pair.Read))
        {
            var pipe = new WindowWakePipe(read, write);
            if (pipe.Answers(poll))
            {
                return pipe;
            }
        }

        return null;
    }

    /// <summary>Ends the window library's wait soon; safe from any thread, and harmless when it is not waiting.</summary>
    public void Wake()
    {
        byte one = 1;
        // A full pipe already holds a wake the library has not taken yet.
        _ = Write(_writeEnd, &one, 1);
    }

    /// <summary>Whether a byte written to the pipe is taken by the library's poll, as its wake is.</summary>
    private bool Answers(Action poll)
    {
        if (Waiting() != 0)
        {
            return false;
        }

        Wake();
        if (Waiting() != 1)
        {
            return false;
        }

        poll();
        if (Waiting() == 0)
        {
            return true;
        }

        // Not the library's: the byte is taken back.
        byte taken;
        _ = Read(_readEnd, &taken, 1);
        return false;
    }

    private int Waiting() => Ioctl(_readEnd, ReadableBytes, out int count) == 0 ? count : -1;

    /// <summary>The descriptor's open flags as the kernel lists them, or null when it cannot be read.</summary>
    private static int? Flags(int fd)
    {
        try
        {
            foreach (string line in File.ReadLines($"/proc/self/fdinfo/{fd}"))
            {
                if (line.StartsWith("flags:", StringComparison.Ordinal))
                {
                    string octal = line["flags:".Length..].Trim();
                    return octal.Length > 0 && octal.All(c => c is >= '0' and <= '7') ? Convert.ToInt32(octal, 8) : null;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Closed meanwhile by another thread: not the library's, which keeps its pipe open.
        }

        return null;
    }

    [LibraryImport("libc", EntryPoint = "write")]
    private static partial nint Write(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "read")]
    private static partial nint Read(int fd, byte* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "ioctl")]
    private static partial int Ioctl(int fd, nuint request, out int value);
}

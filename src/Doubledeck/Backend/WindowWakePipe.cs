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
    private readonly object _gate = new();
    private bool _closed;

    private WindowWakePipe(int readEnd, int writeEnd)
    {
        _readEnd = readEnd;
        _writeEnd = writeEnd;
    }

    /// <summary>
    /// The pipes open now, to tell afterwards which ones the window library made. Pipes are told by
    /// their own identity, not by descriptor number: a number another thread closes meanwhile is
    /// handed to the next pipe or file opened.
    /// </summary>
    public static HashSet<string> OpenPipes()
    {
        var pipes = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            foreach (var (_, pipe) in Pipes())
            {
                pipes.Add(pipe);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }

        return pipes;
    }

    /// <summary>
    /// The window library's wake pipe among the pipes opened since <paramref name="before"/> (its two
    /// ends, both non-blocking), or null when no such pipe answers; <paramref name="poll"/> runs the
    /// library's event poll, which empties the pipe.
    /// </summary>
    public static WindowWakePipe? Find(HashSet<string> before, Action poll)
    {
        var ends = new Dictionary<string, (int Read, int Write)>(StringComparer.Ordinal);
        try
        {
            foreach (var (fd, pipe) in Pipes())
            {
                if (before.Contains(pipe) || Flags(fd) is not { } flags || (flags & NonBlocking) == 0)
                {
                    continue;
                }

                var pair = ends.GetValueOrDefault(pipe, (Read: -1, Write: -1));
                ends[pipe] = (flags & AccessModeMask) == WriteOnly ? (pair.Read, fd) : (fd, pair.Write);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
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
        lock (_gate)
        {
            if (_closed)
            {
                return;
            }

            byte one = 1;
            // A full pipe already holds a wake the library has not taken yet.
            _ = Write(_writeEnd, &one, 1);
        }
    }

    /// <summary>Wakes nothing from now on: the library closes its pipe with the window, and the number may go to another file.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
        }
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
            // Its owner took the byte at once: not the library's, which waits for its poll.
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

    /// <summary>This process's descriptors that are pipes, with the pipe each one is an end of.</summary>
    private static IEnumerable<(int Fd, string Pipe)> Pipes()
    {
        if (!OperatingSystem.IsLinux())
        {
            yield break;
        }

        foreach (string entry in Directory.EnumerateFileSystemEntries("/proc/self/fd"))
        {
            if (int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int fd)
                && Target(entry) is { } target && target.StartsWith("pipe:", StringComparison.Ordinal))
            {
                yield return (fd, target);
            }
        }
    }

    private static string? Target(string entry)
    {
        try
        {
            return new FileInfo(entry).LinkTarget;
        }
        catch (IOException)
        {
            // Another thread closed the descriptor since the listing.
            return null;
        }
    }

    /// <summary>The descriptor's open flags as the kernel lists them, or null when it cannot be read.</summary>
    private static int? Flags(int fd)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines($"/proc/self/fdinfo/{fd}");
        }
        catch (IOException)
        {
            return null;
        }

        foreach (string line in lines)
        {
            if (line.StartsWith("flags:", StringComparison.Ordinal))
            {
                string octal = line["flags:".Length..].Trim();
                return octal.Length > 0 && octal.All(c => c is >= '0' and <= '7') ? Convert.ToInt32(octal, 8) : null;
            }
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

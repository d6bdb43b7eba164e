using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Points the process's standard error at /dev/null for a moment: native audio and graphics
/// libraries print their probing chatter straight to it, bypassing the game's log. The window and
/// the audio device open on different threads at once, so the first silencer redirects and the last
/// one out restores; the game's own log keeps writing, through the descriptor .NET duplicated at start.
/// </summary>
internal sealed partial class StderrSilencer : IDisposable
{
    private const int StderrFd = 2;
    private static readonly object Gate = new();
    private static int _holders;
    private static int _saved = -1;
    private bool _disposed;

    public StderrSilencer()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
        {
            _disposed = true;
            return;
        }

        lock (Gate)
        {
            if (_holders++ > 0)
            {
                return;
            }

            try
            {
                Console.Error.Flush();
                int devNull = Open("/dev/null", 1);
                if (devNull < 0)
                {
                    return;
                }

                _saved = Dup(StderrFd);
                if (_saved >= 0 && Dup2(devNull, StderrFd) < 0)
                {
                    // Nothing was redirected, so there is nothing to restore.
                    _ = Close(_saved);
                    _saved = -1;
                }

                // A failed close leaks one descriptor and nothing more.
                _ = Close(devNull);
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                _saved = -1;
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        lock (Gate)
        {
            if (--_holders > 0 || _saved < 0)
            {
                return;
            }

            // Should the restore fail, the native chatter stays hidden; the game's own log is unaffected.
            _ = Dup2(_saved, StderrFd);
            _ = Close(_saved);
            _saved = -1;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}

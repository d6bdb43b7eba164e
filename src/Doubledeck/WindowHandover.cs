using System.Net.Sockets;
using System.Text;
using Doubledeck.Engine;

namespace Doubledeck;

/// <summary>
/// A second launch on a save folder whose game is open in a window brings that window to the front
/// instead of leaving with an error nobody sees. The windowed game listens on a socket that only its
/// own user can reach; the one thing it is ever asked is to raise its window, with the startup id of
/// the launch that asks, and it answers once the window is on screen. The launch believes only the
/// process that holds the save folder.
/// </summary>
public sealed class WindowHandover : IDisposable
{
    public const string SocketName = "window.sock";

    /// <summary>The most connections served at once: more are closed unread.</summary>
    private const int MaxCallers = 32;

    private const int MaxRequestBytes = 512;

    private static readonly byte[] Answer = "raised\n"u8.ToArray();
    private static readonly byte[] NotShownAnswer = "hidden\n"u8.ToArray();

    // A launch says its request at once; a connection that says nothing is dropped before it holds anyone up.
    private static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(2);

    // The window manager's time to restore and show the window, and a little more.
    private static readonly TimeSpan ShownTimeout = TimeSpan.FromSeconds(6);
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(10);

    private readonly Socket _socket;
    private readonly string _path;
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _serving;
    private int _callers;

    private WindowHandover(Socket socket, string path, Func<string?, Task<bool>> raise, Log log)
    {
        _socket = socket;
        _path = path;
        _serving = Task.Run(() => Serve(raise, log));
    }

    /// <summary>
    /// Listens for second launches at the path; null (and a line in the log) where the system cannot
    /// give it such a socket, which only costs the handover. <paramref name="raise"/> brings the window
    /// up for the startup id given, and says whether it was then on screen.
    /// </summary>
    public static WindowHandover? Listen(string path, Func<string?, Task<bool>> raise, Log log)
    {
        Socket? socket = null;
        try
        {
            // Windows before 10 (and Wine) have no such sockets at all.
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            string folder = Path.GetDirectoryName(path)!;
            if (OperatingSystem.IsWindows())
            {
                Directory.CreateDirectory(folder);
            }
            else
            {
                // The runtime folder's own, for this user alone.
                Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }

            // One left by a game that ended without cleaning up: the folder is ours now, so is the name.
            File.Delete(path);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(MaxCallers);
            return new WindowHandover(socket, path, raise, log);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            log.Info($"a second launch cannot bring this window to the front ({ex.Message})");
            return null;
        }
    }

    /// <summary>
    /// Asks the game holding the save folder, at the first of the paths where one listens, to raise its
    /// window, passing on this launch's startup id.
    /// </summary>
    public static HandoverResult TryRaise(string dataDir, IEnumerable<string> paths, string? startupId)
    {
        foreach (string path in paths)
        {
            var result = TryRaiseAt(dataDir, path, startupId);
            if (result != HandoverResult.NoWindow)
            {
                return result;
            }
        }

        return HandoverResult.NoWindow;
    }

    /// <summary>The request: the word, then the startup id on a line of its own (which earlier games did not read).</summary>
    internal static byte[] Request(string? startupId) =>
        Encoding.ASCII.GetBytes(IsStartupId(startupId) ? $"raise\nstartup-id {startupId}\n" : "raise\n");

    /// <summary>The startup id in a request, when it is one: printable ASCII, no spaces, not too long.</summary>
    internal static bool TryParse(ReadOnlySpan<byte> request, out string? startupId)
    {
        startupId = null;
        string text = Encoding.ASCII.GetString(request);
        string[] lines = text.Split('\n');
        if (lines.Length < 2 || lines[0] != "raise" || lines[^1].Length != 0)
        {
            return false;
        }

        if (lines.Length == 3 && lines[1].StartsWith("startup-id ", StringComparison.Ordinal) && IsStartupId(lines[1][11..]))
        {
            startupId = lines[1][11..];
        }

        return true;
    }

    private static bool IsStartupId(string? id) => id is { Length: > 0 and <= 256 } && id.All(c => c is > ' ' and <= '~');

    private static HandoverResult TryRaiseAt(string dataDir, string path, string? startupId)
    {
        if (!File.Exists(path))
        {
            return HandoverResult.NoWindow;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var timeout = new CancellationTokenSource(AnswerTimeout);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), timeout.Token).AsTask().GetAwaiter().GetResult();
            // Anyone could have put a socket at the path: only the game holding the folder is believed.
            if (PeerProcess(socket) is { } peer && !FolderLock.IsHeldBy(dataDir, peer))
            {
                return HandoverResult.NoWindow;
            }

            socket.Send(Request(startupId));
            socket.Shutdown(SocketShutdown.Send);
            var answer = new byte[Answer.Length];
            int read = 0;
            while (read < answer.Length)
            {
                int got = socket.ReceiveAsync(answer.AsMemory(read), timeout.Token).AsTask().GetAwaiter().GetResult();
                if (got == 0)
                {
                    return HandoverResult.NoWindow;
                }

                read += got;
            }

            return answer.AsSpan().SequenceEqual(Answer) ? HandoverResult.Raised
                : answer.AsSpan().SequenceEqual(NotShownAnswer) ? HandoverResult.NotShown
                : HandoverResult.NoWindow;
        }
        catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException or ArgumentException or PlatformNotSupportedException)
        {
            return HandoverResult.NoWindow;
        }
    }

    /// <summary>The process at the other end of a connected socket, where the system says (Linux); null elsewhere.</summary>
    private static int? PeerProcess(Socket socket)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        const int SolSocket = 1, SoPeerCred = 17;
        // struct ucred: the process, user and group ids.
        var credentials = new byte[12];
        return socket.GetRawSocketOption(SolSocket, SoPeerCred, credentials) >= 4 ? BitConverter.ToInt32(credentials, 0) : -1;
    }

    public void Dispose()
    {
        _closing.Cancel();
        _socket.Dispose();
        try
        {
            _serving.Wait(AnswerTimeout);
        }
        catch (AggregateException)
        {
            // Serving ends by its socket closing under it.
        }

        try
        {
            File.Delete(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Taken away with the folder; the next game replaces it anyway.
        }

        _closing.Dispose();
    }

    private async Task Serve(Func<string?, Task<bool>> raise, Log log)
    {
        while (!_closing.IsCancellationRequested)
        {
            Socket client;
            try
            {
                client = await _socket.AcceptAsync(_closing.Token);
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or OperationCanceledException)
            {
                return;
            }

            // Each caller is served on its own, so one that says nothing holds up nobody.
            if (Interlocked.Increment(ref _callers) > MaxCallers)
            {
                Interlocked.Decrement(ref _callers);
                client.Dispose();
                continue;
            }

            _ = Task.Run(async () =>
            {
                try
                {
                    await ServeOne(client, raise, log);
                }
                finally
                {
                    Interlocked.Decrement(ref _callers);
                    client.Dispose();
                }
            });
        }
    }

    private async Task ServeOne(Socket client, Func<string?, Task<bool>> raise, Log log)
    {
        try
        {
            var request = new byte[MaxRequestBytes];
            int read = await ReadRequest(client, request);
            if (!TryParse(request.AsSpan(0, read), out string? startupId))
            {
                return;
            }

            var shown = raise(startupId);
            bool onScreen = await Task.WhenAny(shown, Task.Delay(ShownTimeout, _closing.Token)) == shown && shown.Result;
            log.Info(onScreen
                ? "a second launch on this save folder brought the window to the front"
                : "a second launch on this save folder asked for the window, which did not come on screen");
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
            timeout.CancelAfter(RequestTimeout);
            await client.SendAsync(onScreen ? Answer : NotShownAnswer, timeout.Token);
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // A caller that went away gets nothing.
        }
    }

    /// <summary>
    /// Reads until the caller ends its sending; what came before a timeout still counts, for an
    /// earlier game's launch, which sends its word and waits.
    /// </summary>
    private async Task<int> ReadRequest(Socket client, byte[] request)
    {
        int read = 0;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token);
        timeout.CancelAfter(RequestTimeout);
        try
        {
            while (read < request.Length)
            {
                int got = await client.ReceiveAsync(request.AsMemory(read), timeout.Token);
                if (got == 0)
                {
                    break;
                }

                read += got;
            }
        }
        catch (OperationCanceledException) when (!_closing.IsCancellationRequested)
        {
            // Said nothing more in time: what it said is all there is.
        }

        return read;
    }
}

/// <summary>What a second launch's request to the open window came to.</summary>
public enum HandoverResult
{
    /// <summary>No game with a window answered for the folder.</summary>
    NoWindow,

    /// <summary>The window is on screen, raised.</summary>
    Raised,

    /// <summary>The game answered, but its window did not come on screen.</summary>
    NotShown,
}

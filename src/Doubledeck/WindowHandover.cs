using System.Net.Sockets;
using Doubledeck.Engine;

namespace Doubledeck;

/// <summary>
/// A second launch on a save folder whose game is open in a window brings that window to the front
/// instead of leaving with an error nobody sees. The windowed game listens on a socket in its save
/// folder, which only its own user can reach; the one thing it is ever asked is to raise its window.
/// </summary>
public sealed class WindowHandover : IDisposable
{
    public const string SocketName = "window.sock";

    private static readonly byte[] Request = "raise\n"u8.ToArray();
    private static readonly byte[] Answer = "raised\n"u8.ToArray();
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket _socket;
    private readonly string _path;
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _serving;

    private WindowHandover(Socket socket, string path, Action raise, Log log)
    {
        _socket = socket;
        _path = path;
        _serving = Task.Run(() => Serve(raise, log));
    }

    /// <summary>
    /// Listens for second launches on the folder this game holds; null (and a line in the log) where
    /// the system cannot give it such a socket, which only costs the handover.
    /// </summary>
    public static WindowHandover? Listen(string dataDir, Action raise, Log log)
    {
        string path = Path.Combine(dataDir, SocketName);
        Socket? socket = null;
        try
        {
            // Windows before 10 (and Wine) have no such sockets at all.
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            // One left by a game that ended without cleaning up: the folder is ours now, so is the name.
            File.Delete(path);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            socket.Listen(4);
            return new WindowHandover(socket, path, raise, log);
        }
        catch (Exception ex) when (ex is SocketException or IOException or UnauthorizedAccessException or ArgumentException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            log.Info($"a second launch cannot bring this window to the front ({ex.Message})");
            return null;
        }
    }

    /// <summary>Asks the game on the folder to raise its window; false when no windowed game answers.</summary>
    public static bool TryRaise(string dataDir)
    {
        string path = Path.Combine(dataDir, SocketName);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            using var timeout = new CancellationTokenSource(AnswerTimeout);
            socket.ConnectAsync(new UnixDomainSocketEndPoint(path), timeout.Token).AsTask().GetAwaiter().GetResult();
            socket.Send(Request);
            var answer = new byte[Answer.Length];
            int read = 0;
            while (read < answer.Length)
            {
                int got = socket.ReceiveAsync(answer.AsMemory(read), timeout.Token).AsTask().GetAwaiter().GetResult();
                if (got == 0)
                {
                    return false;
                }

                read += got;
            }

            return answer.AsSpan().SequenceEqual(Answer);
        }
        catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException or ArgumentException or PlatformNotSupportedException)
        {
            return false;
        }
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

    private async Task Serve(Action raise, Log log)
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

            using (client)
            using (var timeout = CancellationTokenSource.CreateLinkedTokenSource(_closing.Token))
            {
                timeout.CancelAfter(AnswerTimeout);
                try
                {
                    var request = new byte[Request.Length];
                    int read = 0;
                    while (read < request.Length)
                    {
                        int got = await client.ReceiveAsync(request.AsMemory(read), timeout.Token);
                        if (got == 0)
                        {
                            break;
                        }

                        read += got;
                    }

                    if (read == request.Length && request.AsSpan().SequenceEqual(Request))
                    {
                        raise();
                        log.Info("a second launch on this save folder brought the window to the front");
                        await client.SendAsync(Answer, timeout.Token);
                    }
                }
                catch (Exception ex) when (ex is SocketException or OperationCanceledException)
                {
                    // A caller that went away or said nothing gets nothing.
                }
            }
        }
    }
}

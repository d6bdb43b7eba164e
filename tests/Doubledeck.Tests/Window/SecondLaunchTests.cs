/*
 * Runs one copy of the game on a temporary save folder, launches a second on the same folder, and
 * judges the second by its exit code and its exact error text. Exit code 0 means the running game
 * was asked over a Unix socket in the folder and its window was raised; 2 means the folder is in
 * use and nothing was handed over. The second launch must come after the first has taken the
 * folder, so the tests first wait for a sign of it: the socket file for a windowed game,
 * prefs.json for a headless one.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>A second launch from the menu, while the game is open in a window on the same save folder.</summary>
public sealed class SecondLaunchTests(ITestOutputHelper output)
{
    /// <summary>
    /// A limit for each wait or second launch separately, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Xwininfo])]
    public async Task A_second_launch_brings_the_open_window_to_the_front_and_exits_0()
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool), xwininfo = DisplayTools.Require(DisplayTools.Xwininfo);
        using var dir = new TempDir();
        using var display = VirtualDisplay.Start();
        using var first = GameProcess.Start(["--data-dir", dir.Path, "--frames", "1000000"], display.Name);
        // The search blocks until a visible window has this title. It prints one decimal id per
        // line, and the first is kept for comparing with later focus queries.
        string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)), Timeout, "the game listening for a second launch");
        // Without a window manager the focus goes where it is put: on the root window, away from the game.
        string root = Regex.Match(XClient.Run(display, xwininfo, "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
        // xwininfo prints the id in hexadecimal and xdotool in decimal, so it is converted before
        // the two are compared: 0x50d becomes 1293.
        string rootId = Convert.ToInt64(root, 16).ToString(CultureInfo.InvariantCulture);
        XClient.Run(display, xdotool, "windowfocus", "--sync", rootId);
        // Proves that the focus has really left the game. Otherwise the focus check at the end
        // could pass without the second launch doing anything.
        Assert.Equal(rootId, XClient.Run(display, xdotool, "getwindowfocus"));

        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, display.Name);

        Assert.Equal(0, second.ExitCode);
        Assert.Equal($"doubledeck: the game on the save folder {dir.Path} is open already; brought its window to the front\n", second.Error);
        // Polled, because the focus may change a moment after the second launch has exited.
        await first.WaitUntil(() => XClient.Run(display, xdotool, "getwindowfocus") == window, Timeout, "the game's window taking the focus");
        Assert.False(first.HasExited);
    }

    /// <summary>A script, a bot or a screenshot asked for a run of its own, and would report one that never happened.</summary>
    [WindowFact]
    public async Task A_launch_for_a_screenshot_does_not_hand_over_and_leaves_with_status_2()
    {
        using var dir = new TempDir();
        using var display = VirtualDisplay.Start();
        using var first = GameProcess.Start(["--data-dir", dir.Path, "--frames", "1000000"], display.Name);
        // The socket has to be there even though no handover is expected: the refusal below then
        // comes from the screenshot request, not from a listener that was still starting.
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)), Timeout, "the game listening for a second launch");

        var second = GameProcess.Run(["--data-dir", dir.Path, "--screenshot", Path.Combine(dir.Path, "shot.png")], Timeout, display.Name);

        Assert.Equal(2, second.ExitCode);
        Assert.Equal($"doubledeck: another game is using the save folder {dir.Path}\n", second.Error);
        Assert.False(File.Exists(Path.Combine(dir.Path, "shot.png")));
        Assert.False(first.HasExited);
    }

    [Fact]
    public async Task A_windowed_launch_on_a_headless_game_has_nothing_to_hand_over_to_and_leaves_with_status_2()
    {
        using var dir = new TempDir();
        using var first = GameProcess.Start(["--headless", "--data-dir", dir.Path, "--bot", "greedy", "--games", "100000"]);
        // A headless game makes no socket, as the last assertion checks, so its save file is the
        // sign that it runs.
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, "prefs.json")), Timeout, "the first game under way");

        // The display name leads nowhere. Getting the folder message rather than a display error
        // shows that the launch settles the folder question without a working display.
        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, ":no-such-display");

        Assert.Equal(2, second.ExitCode);
        Assert.Equal($"doubledeck: another game is using the save folder {dir.Path}\n", second.Error);
        Assert.False(File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)));
    }

    /// <summary>
    /// Under a real window manager, whatever hides the window: the launch says it brought the window
    /// to the front only once the window is on screen, and it takes the focus.
    /// </summary>
    [WindowTheory([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Xwininfo, DisplayTools.Metacity, DisplayTools.Xmessage])]
    [InlineData("minimised")]
    [InlineData("covered")]
    [InlineData("on another workspace")]
    public async Task A_second_launch_shows_and_focuses_the_window_a_window_manager_hid(string hidden)
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool), xwininfo = DisplayTools.Require(DisplayTools.Xwininfo);
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>());
        using var display = VirtualDisplay.Start();
        // Started before the game, so that the game's window is managed from the moment it
        // appears.
        using var manager = WindowManager.Start(display);
        using var first = GameProcess.Start(["--data-dir", dir.Path], display.Name);
        string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)), Timeout, "the game listening for a second launch");
        // Null in the other two cases, which a using declaration accepts. The cover lives until
        // the test ends, so it is still there when the second launch has to get past it.
        using var cover = hidden == "covered" ? GameProcess.StartProgram(DisplayTools.Require(DisplayTools.Xmessage), ["-geometry", "1280x1024+0+0", "covering the game"], display.Name) : null;
        switch (hidden)
        {
            case "minimised":
                XClient.Run(display, xdotool, "windowminimize", "--sync", window);
                break;
            case "covered":
                // The cover is a separate process that opens its window in its own time. The
                // search waits for that window, and activating it puts it in front of the game.
                string other = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--class", "Xmessage").Split('\n')[0];
                XClient.Run(display, xdotool, "windowactivate", "--sync", other);
                break;
            default:
                // Desktops count from 0, so this is the third one, away from the game's window.
                XClient.Run(display, xdotool, "set_desktop", "2");
                // The manager switches in its own time: the launch comes once the window is out of sight.
                await first.WaitUntil(() => !XClient.Run(display, xwininfo, "-id", window).Contains("IsViewable", StringComparison.Ordinal), Timeout, "the workspace switched");
                break;
        }

        // Whatever hid the window, the game must start without the focus, or the final wait would
        // prove nothing.
        Assert.NotEqual(window, XClient.Run(display, xdotool, "getwindowfocus"));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The startup id stands in for the one a desktop menu hands to a program it launches; its
        // time part is 0.
        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, display.Name,
            new Dictionary<string, string?> { ["DESKTOP_STARTUP_ID"] = "doubledeck-test_TIME0", ["XDG_ACTIVATION_TOKEN"] = null });
        output.WriteLine($"{hidden}: the second launch ended after {clock.ElapsedMilliseconds} ms");

        Assert.True(second.ExitCode == 0, second.Error);
        Assert.Equal($"doubledeck: the game on the save folder {dir.Path} is open already; brought its window to the front\n", second.Error);
        // Asked once and not polled, unlike the focus below: the window must already be viewable
        // when the launch that claimed so has exited.
        Assert.Contains("Map State: IsViewable", XClient.Run(display, xwininfo, "-id", window), StringComparison.Ordinal);
        await first.WaitUntil(() => XClient.Run(display, xdotool, "getwindowfocus") == window, Timeout, "the game's window taking the focus");
        output.WriteLine($"{hidden}: focused {clock.ElapsedMilliseconds} ms after the launch");
    }

    /// <summary>Connections that send nothing are dropped on their own: a real launch behind them is served at once.</summary>
    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    public async Task Silent_connections_do_not_hold_up_a_second_launch()
    {
        using var dir = new TempDir();
        using var display = VirtualDisplay.Start();
        using var first = GameProcess.Start(["--data-dir", dir.Path, "--frames", "1000000"], display.Name);
        XClient.Run(display, DisplayTools.Require(DisplayTools.Xdotool), "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$");
        string socket = Path.Combine(dir.Path, WindowHandover.SocketName);
        await first.WaitUntil(() => File.Exists(socket), Timeout, "the game listening for a second launch");
        // ToList creates the sockets once. A lazy sequence would make new ones on each pass, and
        // the cleanup would dispose of different sockets from those connected.
        var silent = Enumerable.Range(0, 3).Select(_ => new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified)).ToList();
        try
        {
            foreach (var connection in silent)
            {
                // Connected before the second launch and held open without a byte sent, so the
                // game meets these three ahead of the real request.
                connection.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socket));
            }

            var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, display.Name);

            Assert.True(second.ExitCode == 0, second.Error);
            Assert.EndsWith("brought its window to the front\n", second.Error, StringComparison.Ordinal);
        }
        finally
        {
            silent.ForEach(connection => connection.Dispose());
        }
    }

    /// <summary>A socket planted where the window listens is not the game: only the process holding the folder is believed.</summary>
    [Fact]
    public async Task A_planted_socket_that_answers_raised_is_not_believed()
    {
        using var dir = new TempDir();
        using var first = GameProcess.Start(["--headless", "--data-dir", dir.Path, "--bot", "greedy", "--games", "100000"]);
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, "prefs.json")), Timeout, "the first game under way");
        using var planted = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        // Binding creates the socket file and fails if the path exists; the headless game leaves
        // it free.
        planted.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(Path.Combine(dir.Path, WindowHandover.SocketName)));
        planted.Listen(4);
        int callers = 0;
        var token = TestContext.Current.CancellationToken;
        // The answering loop needs its own task because the launch below holds up this method
        // until it exits. A caller is counted before it is answered, so one that hangs up early
        // still counts.
        _ = Task.Run(async () =>
        {
            while (!token.IsCancellationRequested)
            {
                using var caller = await planted.AcceptAsync(token);
                Interlocked.Increment(ref callers);
                await caller.SendAsync("raised\n"u8.ToArray(), token);
            }
        }, token);

        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, ":no-such-display");

        // The same refusal as with no socket at all: the planted answer changes nothing.
        Assert.Equal(2, second.ExitCode);
        Assert.Equal($"doubledeck: another game is using the save folder {dir.Path}\n", second.Error);
        // Without this the test would also pass if the launch had ignored the socket. The count is
        // written on another thread, hence the volatile read.
        Assert.True(Volatile.Read(ref callers) > 0, "the launch never asked the planted socket");
    }
}

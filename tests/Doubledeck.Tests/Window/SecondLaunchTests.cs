/*
 * Starts real game processes in pairs on one save folder and checks what the later one does. The
 * first runs in the background with a frame or game count meant to outlast the test, and a file
 * appearing in the folder tells that it is ready. The second then runs to its end, and its exit
 * code and error text show whether it handed over to the open window (0) or gave up (2). The using
 * declarations are disposed in reverse order, so the first game goes before its display and the
 * folder goes last.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>A second launch from the menu, while the game is open in a window on the same save folder.</summary>
public sealed class SecondLaunchTests
{
    /// <summary>
    /// Bounds each wait on the first game as well as the whole run of the second.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Xwininfo])]
    public async Task A_second_launch_brings_the_open_window_to_the_front_and_exits_0()
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool), xwininfo = DisplayTools.Require(DisplayTools.Xwininfo);
        using var dir = new TempDir();
        using var display = VirtualDisplay.Start();
        using var first = GameProcess.Start(["--data-dir", dir.Path, "--frames", "1000000"], display.Name);
        // With --sync the search blocks until a visible window matches, so no separate wait is
        // needed; of several ids, one per line, the first is kept.
        string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)), Timeout, "the game listening for a second launch");
        // Without a window manager the focus goes where it is put: on the root window, away from the game.
        string root = Regex.Match(XClient.Run(display, xwininfo, "-root"), @"Window id: (0x[0-9a-f]+)").Groups[1].Value;
        // xwininfo prints the id in hexadecimal and xdotool in decimal, so 0x50f has to become
        // 1295 before the two can be compared as text.
        string rootId = Convert.ToInt64(root, 16).ToString(CultureInfo.InvariantCulture);
        XClient.Run(display, xdotool, "windowfocus", "--sync", rootId);
        // Without this check the last focus test could pass with no handover at all, because the
        // game might have held the focus all along.
        Assert.Equal(rootId, XClient.Run(display, xdotool, "getwindowfocus"));

        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, display.Name);

        Assert.Equal(0, second.ExitCode);
        Assert.Equal($"doubledeck: the game on the save folder {dir.Path} is open already; brought its window to the front\n", second.Error);
        // Polled rather than asserted once, since the focus may arrive after the second process
        // has exited.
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
        // A headless game makes no handover socket, as the last assertion checks, so another file
        // has to serve as the sign of life.
        await first.WaitUntil(() => File.Exists(Path.Combine(dir.Path, "prefs.json")), Timeout, "the first game under way");

        // The display does not exist, yet the expected message is about the save folder: the
        // launch has to be refused before a missing display is reported.
        var second = GameProcess.Run(["--data-dir", dir.Path], Timeout, ":no-such-display");

        Assert.Equal(2, second.ExitCode);
        Assert.Equal($"doubledeck: another game is using the save folder {dir.Path}\n", second.Error);
        Assert.False(File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)));
    }
}

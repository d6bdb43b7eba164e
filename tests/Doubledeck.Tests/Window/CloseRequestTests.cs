using System.Globalization;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The window manager's close request (the title bar's X, Alt+F4) ends the game at the first one
/// with a clean quit, whatever the game is doing: the window library forgets a request at its next
/// poll, and a frame polls more than once.
/// </summary>
public sealed class CloseRequestTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    private const string MergedStack = "{\"_cards\":[{\"type\":0,\"value\":128}]}";

    [WindowTheory([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Metacity])]
    [InlineData("consent", "message")]
    [InlineData("still board", "message")]
    [InlineData("flying card", "message")]
    [InlineData("panel", "message")]
    [InlineData("consent", "Alt+F4")]
    [InlineData("still board", "manager")]
    [InlineData("flying card", "Alt+F4")]
    [InlineData("panel", "manager")]
    public async Task One_close_request_ends_the_game_with_a_clean_quit(string state, string how)
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool);
        using var dir = new TempDir();
        using var display = VirtualDisplay.Start();
        // Without a manager the request is sent as one would send it; with one, the manager is asked as a taskbar or a key asks it.
        using var manager = how == "message" ? null : WindowManager.Start(display);
        string[] args = Prepare(state, dir.Path);
        using var game = GameProcess.Start(["--data-dir", dir.Path, .. args], display.Name);
        ulong window = ulong.Parse(XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0],
            CultureInfo.InvariantCulture);
        // Listening for a second launch comes just before the first frame.
        await game.WaitUntil(() => File.Exists(Path.Combine(dir.Path, WindowHandover.SocketName)), Timeout, "the game under way");
        if (state == "flying card")
        {
            await game.WaitUntil(() => Stored(dir.Path, "Stack_0") == MergedStack, Timeout, "the move in the file");
        }
        else if (state == "panel")
        {
            // Esc opens the more panel over the board.
            XClient.Run(display, xdotool, "key", "--window", window.ToString(CultureInfo.InvariantCulture), "Escape");
        }

        switch (how)
        {
            case "message":
                WindowManagerRequests.Close(display.Name, window);
                break;
            case "manager":
                WindowManagerRequests.AskManagerToClose(display.Name, window);
                break;
            default:
                XClient.Run(display, xdotool, "windowactivate", "--sync", window.ToString(CultureInfo.InvariantCulture), "key", "alt+F4");
                break;
        }

        var quit = await game.FinishAsync(Timeout);

        Assert.True(quit.ExitCode == 0, quit.Error);
        Assert.True(File.Exists(Path.Combine(dir.Path, "window.json")), "the window's place was not kept: no clean quit");
        if (state == "flying card")
        {
            Assert.Equal(MergedStack, Stored(dir.Path, "Stack_0"));
        }
    }

    private static string? Stored(string dir, string key)
    {
        if (!File.Exists(Path.Combine(dir, "prefs.json")))
        {
            return null;
        }

        using var saved = SaveFile.Read(dir);
        return saved.RootElement.GetProperty("strings").TryGetProperty(key, out var value) ? value.GetString() : null;
    }

    /// <summary>Writes the save for the state and returns the arguments that bring the game into it.</summary>
    private static string[] Prepare(string state, string dir)
    {
        if (state == "consent")
        {
            return [];
        }

        var ints = new Dictionary<string, int> { ["Score"] = 0, ["Level"] = 1, ["ScoreMultiplexer"] = 1 };
        if (state != "flying card")
        {
            SaveFile.WriteBoard(dir, new Dictionary<string, string>(), ints);
            return [];
        }

        // A chain of six merges keeps cards flying well over a second after the drop reaches the file.
        SaveFile.WriteBoard(dir, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(64, 32, 16, 8, 4, 2),
            ["_drawer"] = SaveFile.Stack(2, 4),
        }, ints);
        string script = Path.Combine(dir, "chain.script");
        File.WriteAllLines(script, ["drag drawer stack 0", "wait 30"]);
        return ["--script", script];
    }
}

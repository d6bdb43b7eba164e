/*
 * Runs the real game on a virtual display and checks which folder its files end up in. The first
 * test steers it by the environment that Folders builds; the second passes --data-dir and swaps
 * the folder at that path while the game runs. Both wait for the socket file before going on, ask
 * the window to close, and check the window file once the process has ended. Disposal runs in
 * reverse order, so the game goes before its display and the temporary folder.
 */
using System.Globalization;
using System.Text.Json;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>
/// A game on the player's own folders keeps each file where the desktop expects it: the save in the
/// data folder, the window's place in the state folder, the socket in the runtime folder and F12's
/// pictures in the pictures folder; and a game that lost its folder to another leaves that game's files alone.
/// </summary>
public sealed class DesktopFoldersTests
{
    /// <summary>
    /// Limits each wait separately: the four in the first test can add up to six minutes.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    public async Task Each_file_goes_to_its_desktop_folder_and_an_old_window_file_is_moved_there_once()
    {
        using var home = new TempDir();
        var folders = new Folders(home.Path);
        // Has to come before the window file is written: Folders only names the save folder, and
        // File.WriteAllText fails in a missing one.
        SaveFile.WriteBoard(folders.Save, new Dictionary<string, string>());
        // Where an earlier game kept it: beside the save.
        File.WriteAllText(Path.Combine(folders.Save, "window.json"), "{\"x\":10,\"y\":20,\"width\":500,\"height\":900,\"fullscreen\":false}");
        string script = Path.Combine(home.Path, "shot.script");
        File.WriteAllLines(script, ["key F12", "wait 60"]);
        using var display = VirtualDisplay.Start();

        using var game = GameProcess.Start(["--script", script], display.Name, folders.Environment);
        // With --sync the search blocks until the window is visible; it prints one decimal id per
        // line, and the first is taken.
        ulong window = ulong.Parse(XClient.Run(display, DisplayTools.Require(DisplayTools.Xdotool), "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0], CultureInfo.InvariantCulture);
        await game.WaitUntil(() => File.Exists(Path.Combine(folders.Runtime, WindowHandover.SocketName)), Timeout, "the socket in the runtime folder");
        // The folder is tested first because GetFiles throws on a missing one.
        await game.WaitUntil(() => Directory.Exists(folders.Screenshots) && Directory.GetFiles(folders.Screenshots, "screenshot-*.png").Length == 1, Timeout, "the screenshot in the pictures folder");
        WindowManagerRequests.Close(display.Name, window);
        var quit = await game.FinishAsync(Timeout);

        Assert.True(quit.ExitCode == 0, quit.Error);
        Assert.False(File.Exists(Path.Combine(folders.Save, "window.json")), "the old window file is still beside the save");
        using (var state = JsonDocument.Parse(File.ReadAllText(Path.Combine(folders.State, "window.json"))))
        {
            // 500 is the width put in the old file beside the save, so this checks that its
            // contents came across, not just that a file exists.
            Assert.Equal(500, state.RootElement.GetProperty("width").GetInt32());
        }

        Assert.False(File.Exists(Path.Combine(folders.Runtime, WindowHandover.SocketName)), "the socket outlived the game");
        // Same environment as the game, so the help must name the same folders; the closing
        // newline in each check pins the end of the path.
        var help = GameProcess.Run(["--help"], Timeout, environment: folders.Environment);
        Assert.Contains($"window's place       {Path.Combine(folders.State, "window.json")}\n", help.Output, StringComparison.Ordinal);
        Assert.Contains($"screenshots (F12)    {folders.Screenshots}\n", help.Output, StringComparison.Ordinal);
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    public async Task A_game_that_lost_its_folder_to_another_game_writes_no_window_file_into_it()
    {
        using var root = new TempDir();
        string dir = Path.Combine(root.Path, "save");
        SaveFile.WriteBoard(dir, new Dictionary<string, string>());
        using var display = VirtualDisplay.Start();
        using var first = GameProcess.Start(["--data-dir", dir], display.Name);
        ulong window = ulong.Parse(XClient.Run(display, DisplayTools.Require(DisplayTools.Xdotool), "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0], CultureInfo.InvariantCulture);
        await first.WaitUntil(() => File.Exists(Path.Combine(dir, WindowHandover.SocketName)), Timeout, "the first game under way");

        // Another holder of a folder's lock stands for the other game (it never lets go), and its folder takes the first game's path.
        string taken = Path.Combine(root.Path, "taken");
        Directory.CreateDirectory(taken);
        using var other = GameProcess.StartProgram("flock", ["--exclusive", taken, "sh", "-c", "echo locked; exec sleep 600"]);
        // flock starts the shell only once it holds the lock, so this line means the folder is
        // locked and the swap can begin.
        Assert.Equal("locked", await other.FirstLine);
        // The lock belongs to the directory itself, not its path, and so survives the renames. The
        // first folder must leave before the other can take its name.
        Directory.Move(dir, Path.Combine(root.Path, "moved"));
        Directory.Move(taken, dir);
        WindowManagerRequests.Close(display.Name, window);
        var quit = await first.FinishAsync(Timeout);

        Assert.True(quit.ExitCode == 0, quit.Error);
        Assert.False(File.Exists(Path.Combine(dir, "window.json")), "the first game wrote its window file into the other game's folder");
        // The holder still running shows that the folder stayed locked throughout the close.
        Assert.False(other.HasExited);
    }

    /// <summary>A home of the test's own, with the desktop's folders under it and a pictures folder named in user-dirs.dirs.</summary>
    private sealed class Folders
    {
        /// <summary>
        /// Creates only the config and runtime folders; the others are just paths here.
        /// </summary>
        public Folders(string home)
        {
            string config = Path.Combine(home, "config");
            Directory.CreateDirectory(config);
            // A folder name other than the usual Pictures shows that this file is really read.
            File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "# written by xdg-user-dirs-update\nXDG_PICTURES_DIR=\"$HOME/Bilder\"\n");
            string runtime = Path.Combine(home, "run");
            Directory.CreateDirectory(runtime);
            if (!OperatingSystem.IsWindows())
            {
                // The XDG base directory specification asks for a runtime folder open to its owner
                // alone.
                File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            Save = Path.Combine(home, "data", "doubledeck");
            State = Path.Combine(home, "state", "doubledeck");
            Runtime = Path.Combine(runtime, "doubledeck");
            Screenshots = Path.Combine(home, "Bilder", "Doubledeck");
            Environment = new Dictionary<string, string?>
            {
                ["HOME"] = home,
                ["XDG_CONFIG_HOME"] = config,
                ["XDG_DATA_HOME"] = Path.Combine(home, "data"),
                ["XDG_STATE_HOME"] = Path.Combine(home, "state"),
                ["XDG_RUNTIME_DIR"] = runtime,
            };
        }

        public string Save { get; }

        public string State { get; }

        public string Runtime { get; }

        public string Screenshots { get; }

        public Dictionary<string, string?> Environment { get; }
    }
}

using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The challenge code through the X clipboard of a real window, read and owned by xclip as another
/// program would: SHARE in the statistics puts the code there, PASTE in ENTER CODE takes one from there.
/// A code typed with real key presses, as a player copies it by hand, is taken too.
/// </summary>
public sealed class ClipboardWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A career of two games of the short-sighted player; returns its latest game's code.</summary>
    private string Career()
    {
        var career = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "2", "--seed", "4"], Timeout);
        Assert.True(career.ExitCode == 0, career.Error);
        var shared = GameProcess.Run(["--data-dir", _dir.Path, "--share", "1"], Timeout);
        Assert.True(shared.ExitCode == 0, shared.Error);
        return shared.Output.Trim();
    }

    private string Script(params string[] lines)
    {
        string path = Path.Combine(_dir.Path, "clipboard-script.txt");
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>What the display's clipboard holds now; empty while no program owns it.</summary>
    private static string Clipboard(VirtualDisplay display)
    {
        var read = GameProcess.RunProgram(DisplayTools.Require(DisplayTools.Xclip), ["-o", "-selection", "clipboard"], Timeout, display.Name);
        // The output is read line by line, which ends it with a line break the clipboard does not hold.
        return read.ExitCode == 0 ? read.Output.TrimEnd('\n') : "";
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xclip])]
    public async Task Share_in_the_statistics_puts_the_code_on_the_windows_clipboard()
    {
        string code = Career();
        // The clipboard is read by short-lived clients: a server that reset as one left could drop the game connecting then.
        using var display = VirtualDisplay.Start(keepState: true);
        // The window stays open after SHARE: the clipboard is served by the program that owns it. Each panel
        // is given a second of the game's clock to finish opening, so a click does not land on a moving button.
        using var game = GameProcess.Start(["--data-dir", _dir.Path, "--seed", "1", "--window-size", "540x960", "--script", Script(
            "settle", "click MoreButton", "wait 1", "click StatsButton", "wait 1", "click StatsShareButton", "wait 600")], display.Name);

        await game.WaitUntil(() => Clipboard(display).Length > 0, Timeout, "the clipboard to hold a code");

        Assert.Equal(code, Clipboard(display));
        game.Kill();
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xclip])]
    public async Task Paste_takes_a_code_another_program_copied_and_plays_its_deal()
    {
        string code = Career();
        var line = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--challenge", code], Timeout);
        Assert.True(line.ExitCode == 0, line.Error);
        // "replay: score S, moves M, level L"
        string score = line.Output.Trim().Split(' ')[2].TrimEnd(',');
        string file = Path.Combine(_dir.Path, "code.txt");
        File.WriteAllText(file, code);
        using var display = VirtualDisplay.Start(keepState: true);
        using var owner = GameProcess.StartProgram(DisplayTools.Require(DisplayTools.Xclip), ["-quiet", "-selection", "clipboard", "-i", file], display.Name);
        await owner.WaitUntil(() => Clipboard(display).Length > 0, Timeout, "xclip to own the clipboard");
        Assert.Equal(code, Clipboard(display));

        var result = GameProcess.Run(["--data-dir", _dir.Path, "--seed", "1", "--window-size", "540x960", "--script", Script(
            "settle", "click MoreButton", "wait 1", "click EnterCodeButton", "wait 1", "click PasteButton", "click PlayDealButton", "wait 1")], Timeout, display.Name);

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.Contains($"info: challenge game begun beside the main one (date 0, target {int.Parse(score, CultureInfo.InvariantCulture)})", result.Error, StringComparison.Ordinal);
        owner.Kill();
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task A_code_typed_key_by_key_in_lower_case_with_spaces_plays_its_deal()
    {
        string code = Career();
        var line = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--challenge", code], Timeout);
        Assert.True(line.ExitCode == 0, line.Error);
        string score = line.Output.Trim().Split(' ')[2].TrimEnd(',');
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool);
        using var display = VirtualDisplay.Start();
        using var game = GameProcess.Start(["--data-dir", _dir.Path, "--seed", "1", "--window-size", "540x960", "--script", Script(
            "settle", "click MoreButton", "wait 1", "click EnterCodeButton", "wait 600")], display.Name);
        string window = XClient.Run(display, xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
        string picture = Path.Combine(_dir.Path, "window.png");

        // PASTE, blue, where the panel puts it: the field is up and takes the keys.
        await Until(display, window, picture, image => Any(image, 484, c => c.B > c.R + 80), "ENTER CODE to open");
        // On a slow machine the panel may still be moving in: keys typed then could miss the field.
        await UntilStill(display, window, picture);
        XClient.Run(display, xdotool, "mousemove", "--window", window, "270", "335");
        XClient.Run(display, xdotool, "type", "--delay", "15", code.ToLowerInvariant().Replace('-', ' '));
        // The line under the field turns gold once it reads a good code.
        await Until(display, window, picture, image => Any(image, 398, c => c.R > 180 && c.G > 130 && c.B < 100), "the typed code to be read");
        // While a script runs it holds the pointer, so the keys take the focus ring from PASTE to PLAY THIS DEAL.
        XClient.Run(display, xdotool, "key", "--delay", "150", "Down", "Down", "Return");

        // The panel goes as the deal begins, which the log says; then the window is closed as a player closes it.
        await Until(display, window, picture, image => !Any(image, 484, c => c.B > c.R + 80), "ENTER CODE to close");
        game.Signal("TERM");
        var quit = await game.FinishAsync(Timeout);
        Assert.True(quit.ExitCode == 0, quit.Error);
        Assert.Contains($"info: challenge game begun beside the main one (date 0, target {int.Parse(score, CultureInfo.InvariantCulture)})", quit.Error, StringComparison.Ordinal);
    }

    /// <summary>Grabs the window until the picture shows what is asked.</summary>
    private static async Task Until(VirtualDisplay display, string window, string picture, Func<Image, bool> shows, string what)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout)
        {
            XClient.Run(display, DisplayTools.Require(DisplayTools.Import), "-window", window, picture);
            var image = Raylib.LoadImage(picture);
            bool seen = shows(image);
            Raylib.UnloadImage(image);
            if (seen)
            {
                return;
            }

            await Task.Delay(100);
        }

        Assert.Fail($"the window never showed {what}");
    }

    /// <summary>Waits until two grabs of the window in a row are the same picture: nothing on it moves any more.</summary>
    private static async Task UntilStill(VirtualDisplay display, string window, string picture)
    {
        var clock = Stopwatch.StartNew();
        byte[] last = [];
        // Raw pixels, with none of the dates a picture file carries.
        string raw = Path.ChangeExtension(picture, ".rgb");
        while (clock.Elapsed < Timeout)
        {
            XClient.Run(display, DisplayTools.Require(DisplayTools.Import), "-window", window, "-depth", "8", "rgb:" + raw);
            byte[] now = File.ReadAllBytes(raw);
            if (now.AsSpan().SequenceEqual(last))
            {
                return;
            }

            last = now;
            await Task.Delay(100);
        }

        Assert.Fail("the window never came to rest");
    }

    private static bool Any(Image image, int y, Func<Color, bool> test)
    {
        for (int x = 80; x < 460; x += 2)
        {
            if (test(Raylib.GetImageColor(image, x, y)))
            {
                return true;
            }
        }

        return false;
    }
}

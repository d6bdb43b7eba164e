using System.Diagnostics;
using System.Globalization;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;
using Raylib_cs;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The game in a real window, played with real X events from xdotool (XTest) as a player makes them:
/// bursts of card keys, a quick Shift+5, a drag begun while the pile still slides, the first screen
/// with keys only, and a pretend gamepad. What counted is read from the save file the game writes.
/// </summary>
public sealed class RealInputTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    // The window is 540 × 960, where the camera keeps 7 world units across: world (0, 0) is the window's centre.
    private const float PixelsPerUnit = 540f / 7f;

    private readonly TempDir _dir = new();
    private VirtualDisplay? _display;
    private Process? _game;
    private string _window = "";

    public void Dispose()
    {
        if (_game is { HasExited: false })
        {
            _game.Kill();
            _game.WaitForExit();
        }

        _game?.Dispose();
        _display?.Dispose();
        _dir.Dispose();
    }

    private static Dictionary<string, string> Board() => new()
    {
        ["Stack_0"] = SaveFile.Stack(2),
        ["Stack_1"] = SaveFile.Stack(4, 8),
        ["Stack_3"] = SaveFile.Stack(16),
        ["Stack_4"] = SaveFile.Stack(2, 32),
        ["_drawer"] = SaveFile.Stack(2, 8),
        ["_bombCardDrawer"] = "False",
    };

    private static string Xdotool => DisplayTools.Require(DisplayTools.Xdotool);

    private void Launch(string? padFile = null)
    {
        _display = VirtualDisplay.Start();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string arg in new[] { GameProcess.Dll, "--data-dir", _dir.Path, "--window-size", "540x960" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = _display.Name;
        if (padFile != null)
        {
            start.Environment["DOUBLEDECK_PRETEND_GAMEPAD"] = padFile;
        }

        _game = Process.Start(start)!;
        _ = _game.StandardOutput.ReadToEndAsync();
        _ = _game.StandardError.ReadToEndAsync();
        _window = XClient.Run(_display, Xdotool, "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
    }

    private void X(params string[] args) => XClient.Run(_display!, Xdotool, args);

    /// <summary>A world point in window pixels.</summary>
    private static (string X, string Y) Pixel(float x, float y) =>
        (((int)MathF.Round(270f + (x * PixelsPerUnit))).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(480f - (y * PixelsPerUnit))).ToString(CultureInfo.InvariantCulture));

    private static readonly (float X, float Y) Pile = (0.6f, -3.7f);

    private static (float X, float Y) Stack(int index) => (-2.6f + (1.3f * index), 2.6f);

    /// <summary>Waits until the board is drawn and still: the pile's top card shows where the loading screen was, the same in two pictures.</summary>
    private async Task WaitForBoard()
    {
        string picture = Path.Combine(_dir.Path, "window.png");
        var (px, py) = Pixel(Pile.X, Pile.Y);
        int x = int.Parse(px, CultureInfo.InvariantCulture), y = int.Parse(py, CultureInfo.InvariantCulture);
        Color? last = null;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !_game!.HasExited)
        {
            XClient.Run(_display!, DisplayTools.Require(DisplayTools.Import), "-window", _window, picture);
            var image = Raylib.LoadImage(picture);
            var seen = Raylib.GetImageColor(image, x, y);
            Raylib.UnloadImage(image);
            // Brighter than the loading screen and the backdrop (under 120 together), as the darkest card face is (about 200).
            bool card = seen.R + seen.G + seen.B > 180;
            if (card && last is { } before && before.R == seen.R && before.G == seen.G && before.B == seen.B)
            {
                return;
            }

            last = seen;
            await Task.Delay(150);
        }

        Assert.Fail("the board never showed still");
    }

    /// <summary>
    /// Waits until a card's face shows at a world point, or up to a card's width right of it (a card taken
    /// while it slid keeps its offset from the pointer): any colour away from the empty place it covers.
    /// </summary>
    private async Task WaitForCardAt((float X, float Y) at, Color[] empty)
    {
        string picture = Path.Combine(_dir.Path, "window.png");
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !_game!.HasExited)
        {
            var seen = Around(picture, at);
            bool card = false;
            for (int i = 0; i < seen.Length && !card; i++)
            {
                card = Math.Max(Math.Abs(seen[i].R - empty[i].R), Math.Max(Math.Abs(seen[i].G - empty[i].G), Math.Abs(seen[i].B - empty[i].B))) > 40;
            }

            if (card)
            {
                return;
            }

            await Task.Delay(50);
        }

        Assert.Fail("no card came under the pointer");
    }

    /// <summary>The colours along a row through the place and a unit to its right, where a card held by the pointer lies.</summary>
    private Color[] Around(string picture, (float X, float Y) at)
    {
        var (px, py) = Pixel(at.X, at.Y);
        int x = int.Parse(px, CultureInfo.InvariantCulture), y = int.Parse(py, CultureInfo.InvariantCulture);
        XClient.Run(_display!, DisplayTools.Require(DisplayTools.Import), "-window", _window, picture);
        var image = Raylib.LoadImage(picture);
        var colors = new List<Color>();
        for (int dx = -10; dx <= (int)PixelsPerUnit; dx += 5)
        {
            colors.Add(Raylib.GetImageColor(image, x + dx, y));
        }

        Raylib.UnloadImage(image);
        return [.. colors];
    }

    private async Task<Dictionary<string, string>> WaitForStrings(Func<Dictionary<string, string>, bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        Dictionary<string, string> strings = new();
        while (clock.Elapsed < Timeout && !_game!.HasExited)
        {
            if (TryRead(out var ints, out strings) && done(strings))
            {
                return strings;
            }

            await Task.Delay(50);
        }

        Assert.Fail($"{what} never reached the save file; it holds {string.Join(", ", strings.Select(p => p.Key + "=" + p.Value))}");
        return strings;
    }

    private async Task WaitForInt(string key, Func<int, bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !_game!.HasExited)
        {
            if (TryRead(out var ints, out _) && ints.TryGetValue(key, out int value) && done(value))
            {
                return;
            }

            await Task.Delay(50);
        }

        Assert.Fail($"the save file never held the wanted {key}");
    }

    private bool TryRead(out Dictionary<string, int> ints, out Dictionary<string, string> strings)
    {
        ints = new();
        strings = new();
        if (!File.Exists(Path.Combine(_dir.Path, "prefs.json")))
        {
            return false;
        }

        try
        {
            (ints, strings) = SaveFileCheck.Read(_dir.Path);
            return true;
        }
        catch (IOException)
        {
            // Caught between the game's write and its rename: read again.
            return false;
        }
    }

    private static string Get(Dictionary<string, string> strings, string key) => strings.GetValueOrDefault(key, "");

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task Card_keys_60_ms_apart_are_each_carried_out_in_order_on_their_own_stack()
    {
        SaveFile.WriteBoard(_dir.Path, Board());
        Launch();
        await WaitForBoard();

        X("key", "--delay", "60", "1", "3", "4", "5");
        var after = await WaitForStrings(s => Get(s, "Stack_4") != SaveFile.Stack(2, 32) && Get(s, "Stack_3") != SaveFile.Stack(16), "the last two keys");

        // The 2 merged on stack 0, the 8 went to the empty stack 2, and stacks 3 and 4 took the next two cards.
        Assert.Equal(SaveFile.Stack(4), Get(after, "Stack_0"));
        Assert.Equal(SaveFile.Stack(4, 8), Get(after, "Stack_1"));
        Assert.Equal(SaveFile.Stack(8), Get(after, "Stack_2"));
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task A_quick_shift_5_plays_the_bomb()
    {
        SaveFile.WriteBoard(_dir.Path, Board());
        Launch();
        await WaitForBoard();

        X("key", "shift+5");
        var after = await WaitForStrings(s => Get(s, "_bombCardDrawer") == "True", "the bomb");

        Assert.DoesNotContain("\"value\":32", Get(after, "Stack_4"));
        Assert.StartsWith(SaveFile.Stack(2, 8)[..^2], Get(after, "_drawer"));
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task A_drag_begun_while_the_pile_still_slides_plays_its_card()
    {
        SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string> { ["_drawer"] = SaveFile.Stack(2, 4, 8) });
        Launch();
        await WaitForBoard();
        // A hint counts only once the board takes input: on a busy machine the board shows before the loading screen has gone.
        X("key", "h");
        await WaitForInt("STATS_HINTS_USED", value => value == 1);

        // A card under the pointer is told from the empty place it covers, whatever its colour.
        var empty = Around(Path.Combine(_dir.Path, "window.png"), Stack(2));
        var (pileX, pileY) = Pixel(Pile.X, Pile.Y);
        var (firstX, firstY) = Pixel(Stack(0).X, Stack(0).Y);
        // The 4 is grabbed where the press finds it on its slide, up to half a card short of the top place, and keeps
        // that offset: let go a little right of the third stack, it is within that stack's reach and out of the second's.
        var (thirdX, thirdY) = Pixel(Stack(2).X + 0.6f, Stack(2).Y);
        // Each press has a quarter second to itself before its move. The second press comes 40 ms after
        // the first drop, while the 4 is on its 0.2 s way to the top place.
        X("mousemove", "--window", _window, pileX, pileY);
        X("mousedown", "1", "sleep", "0.25", "mousemove", "--window", _window, firstX, firstY, "sleep", "0.1", "mouseup", "1", "sleep", "0.02",
            "mousemove", "--window", _window, pileX, pileY, "sleep", "0.02", "mousedown", "1", "sleep", "0.25",
            "mousemove", "--window", _window, thirdX, thirdY);
        // The button stays down until the 4 shows under the pointer: on a busy machine the slide takes longer than it should.
        await WaitForCardAt(Stack(2), empty);
        X("mouseup", "1");
        var after = await WaitForStrings(s => Get(s, "Stack_2") != "", "the second drag");

        Assert.Equal(SaveFile.Stack(2), Get(after, "Stack_0"));
        Assert.Equal(SaveFile.Stack(4), Get(after, "Stack_2"));
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task A_flick_read_in_one_frame_plays_where_it_was_let_go()
    {
        SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string> { ["_drawer"] = SaveFile.Stack(2, 8), ["Stack_2"] = SaveFile.Stack(128, 64, 32, 16) });
        Launch();
        await WaitForBoard();
        X("key", "h");
        await WaitForInt("STATS_HINTS_USED", value => value == 1);

        // The game is stopped for the whole flick, as a slow frame on a busy machine holds it: the jump to
        // the pile, the press, eight moves to the tall stack's first card and the release are all read in
        // the next frame. The pointer starts on another stack, so a press placed along its way would miss.
        var (startX, startY) = Pixel(Stack(0).X, Stack(0).Y);
        X("mousemove", "--window", _window, startX, startY);
        Signal("STOP");
        try
        {
            var (pileX, pileY) = Pixel(Pile.X, Pile.Y);
            X("mousemove", "--window", _window, pileX, pileY, "mousedown", "1");
            for (int i = 1; i <= 8; i++)
            {
                var (x, y) = Pixel(Pile.X + ((Stack(2).X - Pile.X) * i / 8f), Pile.Y + ((Stack(2).Y - Pile.Y) * i / 8f));
                X("mousemove", "--window", _window, x, y);
            }

            X("mouseup", "1");
        }
        finally
        {
            Signal("CONT");
        }

        var after = await WaitForStrings(s => Get(s, "Stack_2") != SaveFile.Stack(128, 64, 32, 16), "the flick");
        Assert.Equal(SaveFile.Stack(128, 64, 32, 16, 2), Get(after, "Stack_2"));
    }

    private void Signal(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, _game!.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task From_the_first_screen_to_the_first_card_with_keys_only()
    {
        Launch();
        // The consent question starts with no answer chosen: Enter alone answers nothing.
        X("key", "Return");
        X("key", "Tab", "Return");
        await WaitForInt("ConsentActive", value => value == 1);
        await WaitForInt("TOTAL_GAME_COUNT", value => value == 1);
        await WaitForBoard();

        X("key", "1");
        await WaitForStrings(s => Get(s, "Stack_0") != "", "the first card");
    }

    [WindowFact([DisplayTools.Xvfb, DisplayTools.Xdotool, DisplayTools.Import])]
    public async Task A_pretend_gamepad_plugged_in_while_the_game_runs_chooses_a_stack_and_plays_there()
    {
        SaveFile.WriteBoard(_dir.Path, Board());
        string pad = Path.Combine(_dir.Path, "pad.txt");
        File.WriteAllText(pad, "");
        Launch(pad);
        await WaitForBoard();

        // The chosen stack starts in the middle: one step right is stack 3, where the 2 lands on the 16.
        // Read in one go or not, the presses keep their order.
        File.AppendAllText(pad, "plug\npress Right\n");
        File.AppendAllText(pad, "press A\n");
        var after = await WaitForStrings(s => Get(s, "Stack_3") != SaveFile.Stack(16), "the pad's move");
        Assert.Equal(SaveFile.Stack(16, 2), Get(after, "Stack_3"));

        File.AppendAllText(pad, "unplug\nplug\npress X\n");
        await WaitForStrings(s => Get(s, "_discarder").Contains("\"isFilled\":true", StringComparison.Ordinal), "the pad's throw-away");
    }
}

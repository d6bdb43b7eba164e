using System.Diagnostics;
using System.Globalization;
using Doubledeck.Game.Foundation;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>
/// The guided first game in the real window, driven by a real X client as a new player would: finished
/// and skipped with the mouse, and with the keys alone. Started again on the same folder, it stays away.
/// </summary>
public sealed class GuideWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public static TheoryData<bool, bool> Ways => new() { { true, true }, { true, false }, { false, true }, { false, false } };

    [WindowTheory([DisplayTools.Xvfb, DisplayTools.Xdotool])]
    [MemberData(nameof(Ways))]
    public async Task TheGuideCanBeFinishedOrSkippedAndNeverComesBack(bool mouse, bool finish)
    {
        string xdotool = DisplayTools.Require(DisplayTools.Xdotool);
        string dir = Directory.CreateTempSubdirectory("doubledeck-guide-").FullName;
        try
        {
            SaveFile.Write(dir, new Dictionary<string, int> { ["ConsentActive"] = 1 });
            using var display = VirtualDisplay.Start();
            await PlayOnce(display, dir, async (window, game) =>
            {
                await WaitForStored(dir, StoredKeys.GuideStep.Name, 1, game);
                await WaitForStored(dir, "TOTAL_GAME_COUNT", 1, game);
                var (next, skip) = Buttons(display, xdotool, window);
                if (!finish)
                {
                    await ActUntil(() => Act(display, xdotool, window, mouse, skip, "Escape"), dir, StoredKeys.GuideDone.Name, 2, game);
                    return;
                }

                for (int step = 1; step < 5; step++)
                {
                    await ActUntil(() => Act(display, xdotool, window, mouse, next, "Return"), dir, StoredKeys.GuideStep.Name, step + 1, game);
                }

                await ActUntil(() => Act(display, xdotool, window, mouse, next, "Return"), dir, StoredKeys.GuideDone.Name, 1, game);
            });

            // The second start counts its game once the board is up; by then the guide would have begun.
            await PlayOnce(display, dir, (_, game) => WaitForStored(dir, "TOTAL_GAME_COUNT", 2, game));
            var (ints, _) = SaveFileCheck.Read(dir);
            Assert.Equal(finish ? 1 : 2, ints.GetValueOrDefault(StoredKeys.GuideDone.Name));
            Assert.Equal(0, ints.GetValueOrDefault(StoredKeys.GuideStep.Name));
            // It was never played: the guide asks nothing of the board.
            Assert.False(ints.ContainsKey("Score") && ints["Score"] > 0);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static async Task PlayOnce(VirtualDisplay display, string dir, Func<string, GameProcess, Task> act)
    {
        using var game = GameProcess.Start(["--data-dir", dir, "--window-size", "540x960"], display.Name);
        try
        {
            string window = XClient.Run(display, DisplayTools.Require(DisplayTools.Xdotool), "search", "--sync", "--onlyvisible", "--name", "^Doubledeck$").Split('\n')[0];
            await act(window, game);
            game.Signal("TERM");
            var quit = await game.FinishAsync(Timeout);
            Assert.True(quit.ExitCode == 0, quit.Error);
        }
        finally
        {
            game.Kill();
        }
    }

    private static void Act(VirtualDisplay display, string xdotool, string window, bool mouse, (int X, int Y) button, string key)
    {
        if (mouse)
        {
            XClient.Run(display, xdotool, "mousemove", "--window", window, Text(button.X), Text(button.Y), "click", "1");
        }
        else
        {
            XClient.Run(display, xdotool, "key", "--window", window, key);
        }
    }

    /// <summary>Where the guide's NEXT and SKIP stand in window pixels: the board's frame fills the window's height or width, whichever binds.</summary>
    private static ((int X, int Y) Next, (int X, int Y) Skip) Buttons(VirtualDisplay display, string xdotool, string window)
    {
        string geometry = XClient.Run(display, xdotool, "getwindowgeometry", "--shell", window);
        int width = Field(geometry, "WIDTH"), height = Field(geometry, "HEIGHT");
        float unit = MathF.Min(width / 540f, height / 960f);
        float centreX = width / 2f, centreY = height / 2f;
        // The box's centre stands 10 units below the frame's, its buttons 42 above its lower edge (the box is 210 tall).
        float buttonsY = centreY + ((10f + 105f - 42f) * unit);
        return (((int)(centreX + (100f * unit)), (int)buttonsY), ((int)(centreX - (110f * unit)), (int)buttonsY));
    }

    private static int Field(string shell, string name)
    {
        foreach (string line in shell.Split('\n'))
        {
            if (line.StartsWith(name + "=", StringComparison.Ordinal))
            {
                return int.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
            }
        }

        throw new InvalidOperationException($"xdotool gave no {name}: {shell}");
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Acts, and again while the save does not show it: the first press can come while the screen
    /// that takes it is still settling. Each step asks for its own value, so a repeat cannot skip one unseen.
    /// </summary>
    private static async Task ActUntil(Action act, string dir, string key, int value, GameProcess game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < Timeout && !game.HasExited)
        {
            act();
            if (await Stored(dir, key, value, game, TimeSpan.FromSeconds(1.5)))
            {
                return;
            }
        }

        Assert.Fail($"the save file never held {key} = {value}");
    }

    private static async Task WaitForStored(string dir, string key, int value, GameProcess game)
    {
        if (!await Stored(dir, key, value, game, Timeout))
        {
            Assert.Fail($"the save file never held {key} = {value}");
        }
    }

    private static async Task<bool> Stored(string dir, string key, int value, GameProcess game, TimeSpan wait)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < wait && !game.HasExited)
        {
            try
            {
                var (ints, _) = SaveFileCheck.Read(dir);
                if (ints.TryGetValue(key, out int stored) && stored == value)
                {
                    return true;
                }
            }
            catch (IOException)
            {
                // Caught between the game's write and its rename: read again.
            }

            await Task.Delay(50);
        }

        return false;
    }
}

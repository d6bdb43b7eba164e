using Doubledeck.TestSupport;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// The system clock moved under a game in a window, as a user or a time service moves it (faketime
/// moves every clock the game reads): a year forward or a day back in the middle of play. The game
/// goes on at its pace, the game over brings its interstitial and its rating prompt, and the time
/// played is the time the game ran, not the jump.
/// </summary>
public sealed class ClockJumpTests
{
    internal const string FakeTime = "faketime";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [WindowTheory([DisplayTools.Xvfb, FakeTime])]
    [InlineData("+365d")]
    [InlineData("-1d")]
    public async Task A_clock_jump_in_play_changes_neither_the_pace_nor_the_time_played(string jump)
    {
        using var dir = new TempDir();
        // A board one move from its end, a best score the game will beat, no interstitial passes left,
        // and a rating prompt due: the game over brings both.
        SaveFile.WriteBoard(dir.Path, SaveFile.NearlyBlockedBoard(), new Dictionary<string, int>
        {
            ["Score"] = 21864,
            ["BEST_SCORE"] = 21000,
            ["Level"] = 4,
            ["AdsPassLeftCount"] = 0,
            ["TOTAL_GAME_COUNT"] = 5,
        });
        string script = Path.Combine(dir.Path, "play.txt");
        // The wait starts on the settled board: the splash and its curtain are not play, and take longer on a busy machine.
        File.WriteAllLines(script, ["settle", "wait 4", "drag drawer stack 4", "wait 3", "click LaterButton", "wait 1"]);
        string stamp = Path.Combine(dir.Path, "clock");
        File.WriteAllText(stamp, "+0");
        using var display = VirtualDisplay.Start();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var game = GameProcess.Start(["--data-dir", dir.Path, "--script", script], display.Name, new Dictionary<string, string?>
        {
            ["LD_PRELOAD"] = FakeTimeLibrary(),
            ["FAKETIME_TIMESTAMP_FILE"] = stamp,
            // The file is read again each second, so the jump lands during the first wait.
            ["FAKETIME_CACHE_DURATION"] = "1",
        });
        var watch = new SaveWatch(dir.Path);
        await game.WaitUntil(() => watch.Look() && watch.Ints.GetValueOrDefault("TOTAL_GAME_COUNT") == 6, Timeout, "the game's start");
        File.WriteAllText(stamp, jump);

        var result = await game.FinishAsync(Timeout);
        double ran = clock.Elapsed.TotalSeconds;

        Assert.True(result.ExitCode == 0, result.Error);
        var (ints, _) = SaveFileCheck.Read(dir.Path);
        Assert.Equal(1, ints["STATS_GAMES_PLAYED"]);
        // The interstitial was shown at the game over: the passes until the next one were dealt again.
        Assert.True(ints["AdsPassLeftCount"] >= 1, "no interstitial came at the game over");
        // The prompt came, and its LATER put it off for fifty games.
        Assert.Equal(56, ints["Rating_NEXT_MIN_COUNT"]);
        // Play lasted the four seconds waited and the move (longer on a busy machine), never the jump.
        Assert.InRange(ints["STATS_SECONDS_PLAYED"], 3, (int)ran + 1);
    }

    /// <summary>The preload library the faketime command uses.</summary>
    internal static string FakeTimeLibrary()
    {
        DisplayTools.Require(FakeTime);
        // Debian keeps it in the architecture's library folder (/usr/lib/x86_64-linux-gnu/faketime).
        foreach (string dir in Directory.GetDirectories("/usr/lib").Prepend("/usr/lib"))
        {
            string library = Path.Combine(dir, "faketime", "libfaketime.so.1");
            if (File.Exists(library))
            {
                return library;
            }
        }

        throw new InvalidOperationException("libfaketime.so.1 was not found under /usr/lib (apt-get install -y faketime)");
    }
}

using System.Globalization;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Career;

/// <summary>SHARE in the statistics: the chosen bar's game, or the latest one, as the code <c>--share</c> prints for it.</summary>
public sealed class StatsShareTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>A career of three finished games of the short-sighted player, so there are bars to choose among.</summary>
    private void PlayThreeGames()
    {
        var career = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "3", "--seed", "3"], Timeout);
        Assert.True(career.ExitCode == 0, career.Error);
    }

    private string SharedOnTheCommandLine(int back)
    {
        var shared = GameProcess.Run(["--data-dir", _dir.Path, "--share", back.ToString(CultureInfo.InvariantCulture)], Timeout);
        Assert.True(shared.ExitCode == 0, shared.Error);
        return shared.Output.Trim();
    }

    /// <summary>The statistics open on the game screen, with what the clipboard is handed kept.</summary>
    private static List<string> OpenStats(GameRun run)
    {
        run.UntilPlayable();
        var copied = new List<string>();
        run.World.Services.Get<WindowControl>().CopyText = copied.Add;
        GameScreen.Of(run.World)!.Ui!.ShowStats();
        run.Step(30);
        return copied;
    }

    [Fact]
    public void Share_hands_on_the_latest_game_until_a_bar_is_chosen_and_then_that_bars_game()
    {
        PlayThreeGames();
        string latest = SharedOnTheCommandLine(1);
        string secondLatest = SharedOnTheCommandLine(2);
        Assert.NotEqual(latest, secondLatest);

        using var run = new GameRun(_dir.Path);
        var copied = OpenStats(run);
        var toast = run.World.Services.Find<SharedUIManager>()!.Toast!;

        run.Run(run.Driver.Click(ButtonNames.StatsShareButton));
        Assert.Equal([latest], copied);
        Assert.Equal("CODE COPIED: " + latest[..17] + "…", toast.Text);

        // Bar1 of three is the game before the last: pointed at, then SHARE clicked, it is the game handed on.
        var chart = GameScreen.Of(run.World)!.Ui!.StatsPanel!.SceneObject.GetComponentInChildren<ScoreChart>()!;
        var bar = chart.SceneObject.Find("Bar1")!.GetComponent<Engine.RectTransform>()!;
        run.MoveTo(bar.WorldCenter);
        run.Step();
        Assert.Equal((1, 2), (chart.Chosen, chart.SharedGamesBack));
        run.Run(run.Driver.Click(ButtonNames.StatsShareButton));
        Assert.Equal([latest, secondLatest], copied);
        Assert.Equal("CODE COPIED: " + secondLatest[..17] + "…", toast.Text);
        Assert.Null(GameScreen.Of(run.World)!.Replay);
    }

    [Fact]
    public void With_share_focused_the_arrows_and_the_pad_choose_the_bar_it_hands_on_and_mark_it()
    {
        PlayThreeGames();
        string thirdLatest = SharedOnTheCommandLine(3);
        string secondLatest = SharedOnTheCommandLine(2);

        using var run = new GameRun(_dir.Path);
        var copied = OpenStats(run);
        run.World.Input.PadConnected = true;
        var input = run.World.Input;
        for (int i = 0; i < 40 && run.World.Ui.Focused?.SceneObject.Name != ButtonNames.StatsShareButton; i++)
        {
            input.PressKey(Engine.Key.Tab);
            run.Step();
            input.ReleaseKey(Engine.Key.Tab);
        }

        var chart = GameScreen.Of(run.World)!.Ui!.StatsPanel!.SceneObject.GetComponentInChildren<ScoreChart>()!;
        void Press(params Engine.Key[] keys)
        {
            foreach (var key in keys)
            {
                input.PressKey(key);
                run.Step();
                input.ReleaseKey(key);
            }
        }

        // Tab may have passed over a bar on its way; the arrows then choose from there, and stop at the ends.
        Press(Engine.Key.Right, Engine.Key.Right, Engine.Key.Right);
        Assert.Equal(2, chart.Chosen);
        Press(Engine.Key.Left, Engine.Key.Left, Engine.Key.Left, Engine.Key.Enter);

        // The first bar is drawn white, and the focus never left SHARE.
        Assert.Equal((0, ButtonNames.StatsShareButton), (chart.Chosen, run.World.Ui.Focused?.SceneObject.Name));
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(i => chart.SceneObject.Find("Bar" + i)!.GetComponent<Engine.Image>()!.Color == UiPalette.Text));
        Assert.Equal([thirdLatest], copied);

        input.PressPad(Engine.PadButton.Right);
        run.Step();
        input.PressPad(Engine.PadButton.A);
        run.Step();
        Assert.Equal(2, chart.SharedGamesBack);
        Assert.Equal([thirdLatest, secondLatest], copied);
        Assert.Null(GameScreen.Of(run.World)!.Replay);
    }

    [Fact]
    public void A_career_with_no_record_to_hand_on_says_so_and_copies_nothing()
    {
        // A finished game from before records were kept.
        SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string> { ["STATS_HISTORY"] = "0:1" }, new Dictionary<string, int> { ["STATS_GAMES_PLAYED"] = 1 });
        using var run = new GameRun(_dir.Path);
        var copied = OpenStats(run);

        run.Run(run.Driver.Click(ButtonNames.StatsShareButton));

        Assert.Empty(copied);
        Assert.Equal("THIS GAME CANNOT BE SHARED", run.World.Services.Find<SharedUIManager>()!.Toast!.Text);
    }

}

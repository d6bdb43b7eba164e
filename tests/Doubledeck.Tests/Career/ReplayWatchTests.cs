/*
 * Drives a replay from the statistics in a real game run over a temporary save folder. The folder
 * is filled first, either by a headless bot career in its own process or by hand-written history
 * and records, and only then does a GameRun open on it. A test then opens a replay by click, key,
 * pad or a direct call, steps frames until the screen reports it, and closes it again. Opening,
 * finishing and closing take several frames, so each is awaited with StepUntil rather than assumed
 * after one step. The preference store is shared by the game before and after the replay, which is
 * why the tests compare its contents or its identity.
 */
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Career;

/// <summary>Watching a finished game from the statistics: the chart's bar opens its replay, the keys steer it, and the store stays exactly as it was.</summary>
public sealed class ReplayWatchTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share a save folder.
    /// </summary>
    private readonly TempDir _dir = new();

    /// <summary>
    /// Runs after the test method has returned, when its own "using" has already disposed the run
    /// that works in this folder.
    /// </summary>
    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_bar_of_the_chart_opens_that_games_replay_which_plays_to_its_end_and_leaves_the_store_as_it_was()
    {
        // The fixed seed and the bot give two finished games, and the lines printed for them are
        // the expected values below.
        var career = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--bot", "greedy", "--games", "2", "--seed", "3"], TimeSpan.FromSeconds(120));
        Assert.True(career.ExitCode == 0, career.Error);
        var last = career.Output.Split('\n').First(l => l.StartsWith("game 2:", StringComparison.Ordinal));
        var first = career.Output.Split('\n').First(l => l.StartsWith("game 1:", StringComparison.Ordinal));
        // Splitting "game 1: score 840, moves 31, level 2" at the spaces puts "840," at index 3,
        // and the comma is then trimmed off.
        string bestBefore = first.Split(' ')[3].TrimEnd(',');
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.Settle();
        run.Step();
        var store = run.Session.Store;
        // Copies, not views: the store object stays the same throughout, so a live reference would
        // compare equal to itself whatever changed. The last two items are the counters that Ints
        // leaves out.
        var before = (Ints(store), new SortedDictionary<string, string>(store.StringValues.ToDictionary(), StringComparer.Ordinal),
            store.GetInt("TOTAL_GAME_COUNT", 0), store.GetInt("STATS_SECONDS_PLAYED", 0));

        GameScreen.Of(run.World)!.Ui!.ShowStats();
        // Bars count from zero with the oldest game first, so of two games Bar1 is "game 2", the
        // one held in last.
        run.Run(run.Driver.Click("Bar1"));
        // The pattern is false while there is no screen or no replay as well as while the replay
        // is still empty, so one condition covers the whole change of scene.
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { Total: > 0 }, what: "the replay to open");
        var replay = GameScreen.Of(run.World)?.Replay!;
        run.Step();
        // The best as it stood when that game began: the first game's score, whatever came after.
        Assert.Equal(bestBefore, Text(run, "BestScore").Replace(",", "", StringComparison.Ordinal));
        // The key is released between the two presses so that the second counts as a new one. One
        // press gives speed 2, as the key test below shows, and two give 4.
        run.World.Input.PressKey(Engine.Key.Right);
        run.Step();
        run.World.Input.ReleaseKey(Engine.Key.Right);
        run.World.Input.PressKey(Engine.Key.Right);
        run.Step();
        run.World.Input.ReleaseKey(Engine.Key.Right);
        Assert.Equal(4f, replay.Speed);
        // Finished alone is not enough, as the board may still be busy with the last move. The
        // limit is raised because a whole bot game is played out here.
        run.StepUntil(() => replay.Finished && !run.Manager.IsBoardBusy, seconds: 3600f, what: "the replay to reach its end");

        // Rebuilds the bot's line from the replayed board and compares it whole, so a difference
        // in score, moves or level fails the test.
        Assert.Equal(last, $"game 2: score {run.Manager.Model.Progress.Score}, moves {replay.CardMoves}, level {run.Manager.Model.Progress.Level}");
        // The status counts as the bot's line does.
        Assert.Equal(replay.CardMoves, replay.CardMovesInAll);
        Assert.StartsWith($"REPLAY  move {replay.CardMoves} of {replay.CardMoves}  ", Text(run, "ReplayStatus"), StringComparison.Ordinal);
        Assert.True(run.Manager.Model.IsGameOver);
        replay.Close();
        // Waits for both halves of the return: the replay gone and a board in place again.
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay == null && GameScreen.Of(run.World)?.Board != null, what: "the game screen to come back");
        run.Step();
        // The world must use the very same store object again; a copy with equal contents would
        // fail here.
        Assert.Same(store, run.World.Prefs);
        // Watching counts no game started and no time played: at most the second on the board before it opened.
        Assert.Equal(before.Item1, Ints(store));
        Assert.Equal(before.Item3, store.GetInt("TOTAL_GAME_COUNT", 0));
        Assert.InRange(store.GetInt("STATS_SECONDS_PLAYED", 0), before.Item4, before.Item4 + 1);
        Assert.Equal(before.Item2, new SortedDictionary<string, string>(store.StringValues.ToDictionary(), StringComparer.Ordinal));
    }

    [Fact]
    public void Enter_on_a_bar_with_the_focus_opens_its_replay_and_Esc_brings_the_game_back()
    {
        WriteOneFinishedGame();
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        GameScreen.Of(run.World)!.Ui!.ShowStats();
        run.Step(30);

        // Tabs until the bar has the focus, at most 20 times. If it is never reached, the loop
        // still ends and the assertion after it fails with the name that was focused instead.
        for (int i = 0; i < 20 && run.World.Ui.Focused?.SceneObject.Name != "Bar0"; i++)
        {
            Press(run, Engine.Key.Tab);
        }

        Assert.Equal("Bar0", run.World.Ui.Focused?.SceneObject.Name);
        Press(run, Engine.Key.Enter);
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { Finished: true }, what: "the replay to play its three moves");
        // The hand-written record holds three moves, so Total shows that this record was the one
        // loaded.
        Assert.Equal(3, GameScreen.Of(run.World)?.Replay!.Total);

        Press(run, Engine.Key.Escape);
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay == null && GameScreen.Of(run.World)?.Board != null, what: "the game screen to come back");
        Assert.Same(run.Session.Store, run.World.Prefs);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_bars_replay_closed_gives_back_the_statistics_on_that_bar_focused_to_watch_another(bool byEscape)
    {
        // Two games, so that there is a second bar to step to once the first replay is closed.
        WriteFinishedGames(2);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        run.RunScript($"click {Game.Art.ButtonNames.MoreButton}", $"click {Game.Art.ButtonNames.StatsButton}", "wait 1", "click Bar0");
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { Finished: true }, what: "the first game's replay to play to its end");

        if (byEscape)
        {
            Press(run, Engine.Key.Escape);
        }
        else
        {
            ClickCloseMark(run);
        }

        // The focus is awaited along with the panel, since the assertions below read the focused
        // object straight away.
        run.StepUntil(() => GameScreen.Of(run.World) is { Replay: null, Ui.StatsPanel.Showing: true } screen && run.World.Ui.Focused != null, what: "the statistics to come back");
        var stats = GameScreen.Of(run.World)!.Ui!.StatsPanel!;
        Assert.Equal(0, stats.Chart!.Chosen);
        Assert.Equal("Bar0", run.World.Ui.Focused?.SceneObject.Name);
        var white = Game.Ui.UiPalette.Text;
        // Alpha is set to 1 on both sides, so only the hue is compared and a fade still under way
        // cannot fail the test.
        Assert.Equal(white with { A = 1f }, stats.Chart.SceneObject.Find("Bar0")!.GetComponent<Engine.Image>()!.Color with { A = 1f });
        // The statistics were reached through this panel, yet closing the replay must not bring it
        // back as well.
        Assert.False(GameScreen.Of(run.World)!.Ui!.MorePanel is { Showing: true });
        Assert.Same(run.Session.Store, run.World.Prefs);

        // The pad steps to the other bar from there, and A watches it.
        run.World.Input.PressPad(Engine.PadButton.Right);
        // The step lets the focus move before A is pressed; otherwise both buttons would arrive in
        // one frame.
        run.Step();
        // Checked before the replay opens, because both games have three moves and Total could not
        // tell them apart.
        Assert.Equal("Bar1", run.World.Ui.Focused?.SceneObject.Name);
        run.World.Input.PressPad(Engine.PadButton.A);
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { Total: 3 }, what: "the second game's replay");
    }

    [Fact]
    public void The_replay_owns_its_keys_and_the_boards_buttons_under_it_take_neither_key_nor_click()
    {
        WriteOneFinishedGame();
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        var more = run.World.Roots.Select(r => r.Find(Game.Art.ButtonNames.MoreButton)).First(o => o != null)!;
        // Taken while the board's screen is still up, so that the later click lands where the
        // button stood before the replay covered it.
        var moreAt = run.World.MainCamera!.WorldToScreen(more.GetComponent<Engine.RectTransform>()!.WorldCenter);
        // Opens the replay directly, without the statistics, so closing it has no panel to return
        // to.
        Assert.True(Game.Ui.ReplayDirector.Watch(run.World, 1));
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay is { Total: > 0 }, what: "the replay to open");
        var replay = GameScreen.Of(run.World)!.Replay!;

        Press(run, Engine.Key.Right);
        Assert.Equal(2f, replay.Speed);
        Press(run, Engine.Key.Space);
        Assert.True(replay.Paused);
        // Enter and the click both aim at what lies under the replay. The 30 frames after them
        // give a wrongly opened panel time to show before the assertions look.
        Press(run, Engine.Key.Enter);
        run.Run(new Engine.PointerGesture(run.World.Input).Click(moreAt));
        run.Step(30);

        Assert.Null(run.World.Ui.Focused);
        Assert.False(GameScreen.Of(run.World)!.Ui!.MorePanel is { Showing: true });
        // The default of 1 means an absent key also counts as sound on; only a stored change
        // fails.
        Assert.True(run.Session.Store.GetInt("IsSoundEnable", 1) == 1);
        // The same object, so the input neither closed the replay nor started it afresh.
        Assert.Same(replay, GameScreen.Of(run.World)!.Replay);

        // One Esc closes the replay, and only it: the game comes back with no panel over it.
        Press(run, Engine.Key.Escape);
        run.StepUntil(() => GameScreen.Of(run.World)?.Replay == null && GameScreen.Of(run.World)?.Board != null, what: "the game screen to come back");
        run.Step(30);
        Assert.False(GameScreen.Of(run.World)!.Ui!.MorePanel is { Showing: true });
        Assert.Null(GameScreen.Of(run.World)!.Ui!.StatsPanel);
        Assert.Same(run.Session.Store, run.World.Prefs);
    }

    /// <summary>A career of one finished game of three moves, its chart's only bar.</summary>
    private void WriteOneFinishedGame() => WriteFinishedGames(1);

    /// <summary>A career of <paramref name="count"/> finished games, each the same three moves.</summary>
    private void WriteFinishedGames(int count) => SaveFile.WriteBoard(_dir.Path, new Dictionary<string, string>
    {
        ["STATS_HISTORY"] = string.Join(",", Enumerable.Repeat("0:1", count)),
        ["STATS_RECORDS"] = string.Join("|", Enumerable.Repeat("1;0000000000000001;0,1,0,1,0;1;////;4.2;-.-.-;0x1", count)),
    }, new Dictionary<string, int> { ["STATS_GAMES_PLAYED"] = count });

    /// <summary>Clicks the replay's close mark where it stands on screen, as the mouse does.</summary>
    internal static void ClickCloseMark(GameRun run)
    {
        // Other close buttons may carry this name, so the control on the object decides which is
        // the replay's. Roots without such an object give null and are passed over, and First
        // throws if none matches.
        var mark = run.World.Roots.Select(r => r.Find(Game.Art.ButtonNames.CloseButton)).First(o => o?.GetComponent<ReplayCloseControl>() != null)!;
        run.Run(new Engine.PointerGesture(run.World.Input).Click(run.World.MainCamera!.WorldToScreen(mark.GetComponent<Engine.RectTransform>()!.WorldCenter)));
    }

    /// <summary>
    /// Spends one frame with the key down and one with it up, so that a following press of the same
    /// key is seen as new.
    /// </summary>
    private static void Press(GameRun run, Engine.Key key)
    {
        run.World.Input.PressKey(key);
        run.Step();
        run.World.Input.ReleaseKey(key);
        run.Step();
    }

    /// <summary>The text of the label of this name on screen, wherever it lies.</summary>
    private static string Text(GameRun run, string name)
        => run.World.Roots.Select(r => r.Find(name)).First(o => o?.GetComponent<Engine.Label>() != null)!.GetComponent<Engine.Label>()!.Text;

    /// <summary>The ints but the two that count the game screen's starts and the time on it, checked on their own.</summary>
    private static SortedDictionary<string, int> Ints(Engine.MemoryPreferenceStore store)
        => new(store.IntValues.Where(p => p.Key is not ("TOTAL_GAME_COUNT" or "STATS_SECONDS_PLAYED")).ToDictionary(), StringComparer.Ordinal);
}

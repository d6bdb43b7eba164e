using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// A daily and a challenge game played on the real board, headless, beside a main game in play: the
/// main game's entries in the save file are byte for byte what they were, and its board comes back.
/// </summary>
public sealed class SideGameTests
{
    private static readonly string[] TwoMoves = ["settle", "drag drawer stack 0", "settle", "drag drawer stack 1", "settle"];

    [Fact]
    public void After_a_daily_and_a_challenge_game_the_main_game_is_as_it_was_in_the_file_and_on_the_board()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        run.RunScript(TwoMoves);
        run.Restart();
        run.UntilPlayable();
        var before = MainEntries(run.Prefs);
        var board = run.Manager.Model.Snapshot();

        run.World.Services.Get<SideGames>().StartDaily(new DateOnly(2027, 1, 3));
        PlayASideGame(run, "DAILY 2027-01-03");
        run.World.Services.Get<SideGames>().StartChallenge(ChallengeOf(run.World), 12_345);
        PlayASideGame(run, "TARGET 12,345");

        Assert.Equal(before, MainEntries(run.Prefs));
        run.Restart();
        run.UntilPlayable();
        // Taken up again, the main game is counted as begun once more; its board and progress are as they were.
        var file = FileEntries(dir.Path);
        Assert.All(before.Where(e => !e.StartsWith(StoredKeys.TotalGameCount.Name + "=", StringComparison.Ordinal) && !e.StartsWith("STATS_", StringComparison.Ordinal)), entry => Assert.Contains(entry, file));
        Assert.Equal(SideGameKind.Main, run.World.Services.Get<SideGame>().Kind);
        Assert.Equal(board.Progress, run.Manager.Model.Progress);
        Assert.Equal(board.Pile, run.Manager.Model.Pile);
        Assert.Equal(board.Stacks.Select(s => s.Count), run.Manager.Model.Stacks.Select(s => s.Count));
    }

    [Fact]
    public void The_time_played_up_to_daily_is_the_main_games_and_the_dailys_own_time_stays_in_its_slot()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        string seconds = StoredKeys.SecondsPlayed.Name;
        run.Step(300);

        run.Run(run.Driver.Click(ButtonNames.MoreButton));
        run.Run(run.Driver.Click(ButtonNames.DailyButton));
        run.StepUntil(() => run.World.Services.Get<SideGame>().Kind == SideGameKind.Daily && BoardInput.TakesInput(GameScreen.Of(run.World)), what: "the daily to be dealt");
        int main = run.Prefs.GetInt(seconds);
        Assert.InRange(main, 5, 9);
        Assert.Equal(0, run.Prefs.GetInt("DAILY." + seconds));

        run.Step(240);
        run.Run(run.Driver.Click(ButtonNames.MoreButton));
        run.Run(run.Driver.Click(ButtonNames.HomeButton));
        run.StepUntil(() => run.World.Scenes.ActiveScene == GameScenes.Menu && !run.World.Scenes.IsLoadPending, what: "the menu");
        Assert.Equal(main, run.Prefs.GetInt(seconds));
        Assert.InRange(run.Prefs.GetInt("DAILY." + seconds), 4, 8);
    }

    [Fact]
    public void A_challenge_lost_short_of_its_target_is_no_new_best()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1, ["BEST_SCORE"] = 90_000 });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        run.World.Services.Get<SideGames>().StartChallenge(ChallengeOf(run.World), 1_000_000);
        var panel = PlayToGameOver(run);
        Assert.InRange(run.Manager.Model.Progress.Score, 1, 999_999);
        Assert.False(panel.IsNewBest, "a challenge short of its target was shown as a new best");
        Assert.False(panel.SceneObject.Find("NewBest")!.ActiveSelf);
    }

    public static TheoryData<string, string> RestartCaptions => new()
    {
        { "main", "PLAY AGAIN" },
        { "daily", "BACK TO MY GAME" },
        { "challenge", "BACK TO MY GAME" },
    };

    // After a side game the button leads back to the main game, so it must not promise another round of the same.
    [Theory]
    [MemberData(nameof(RestartCaptions))]
    public void The_game_over_button_says_where_it_leads(string game, string caption)
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var sides = run.World.Services.Get<SideGames>();
        if (game == "daily")
        {
            sides.StartDaily(new DateOnly(2027, 1, 3));
        }
        else if (game == "challenge")
        {
            sides.StartChallenge(ChallengeOf(run.World), 12_345);
        }

        var panel = PlayToGameOver(run);
        var restart = panel.SceneObject.Find(ButtonNames.RestartButton)!;
        Assert.True(restart.ActiveInHierarchy);
        Assert.Equal(caption, restart.Find("Caption")!.GetComponent<Label>()!.Text);
    }

    /// <summary>Loads the game just chosen and plays it to its end: every card on the leftmost stack that takes it, else thrown away.</summary>
    private static GameOverPanel PlayToGameOver(GameRun run)
    {
        run.World.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), false, 1f);
        run.UntilPlayable();
        while (!run.Manager.Model.IsGameOver)
        {
            int stack = Enumerable.Range(0, run.Manager.Model.Stacks.Count).FirstOrDefault(k => run.Manager.Model.Check(BoardMove.OnStack(k)) == MoveRefusal.None, -1);
            Assert.True(run.Manager.Play(stack >= 0 ? BoardMove.OnStack(stack) : BoardMove.Discard).Accepted);
            run.Settle();
        }

        var panel = GameScreen.Of(run.World)!.Ui!.GameOverPanel!;
        run.StepUntil(() => panel.Showing && !panel.Counting, what: "the game-over panel to count its score");
        return panel;
    }

    /// <summary>Opens the side game just begun on the board, plays two moves, and leaves it through the menu.</summary>
    private static void PlayASideGame(GameRun run, string caption)
    {
        run.World.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), false, 1f);
        run.UntilPlayable();
        Assert.Equal(caption, GameScreen.Of(run.World)!.Ui!.GamePlayPanel!.SceneObject.Find("ScoreCaption")!.GetComponent<Label>()!.Text);
        Assert.Equal(0, run.Manager.Model.Progress.Score);
        run.RunScript(TwoMoves);
        run.World.Services.Get<GameManager>().LoadScene(GameScenes.Menu, false, 1f);
        run.StepUntil(() => run.World.Scenes.ActiveScene == GameScenes.Menu && !run.World.Scenes.IsLoadPending, what: "the menu");
        Assert.Equal(SideGameKind.Main, run.World.Services.Get<SideGame>().Kind);
    }

    /// <summary>A challenge as a code would bring it: a seeded game of the short-sighted player's.</summary>
    private static PlayRecord ChallengeOf(World world)
    {
        var rules = Replays.Rules(world);
        var board = new BoardModel(rules, Deck.FromSeed(11), Progress.Start);
        var record = PlayRecord.Begin(board.Snapshot());
        for (int i = 0; i < 40 && !board.IsGameOver; i++)
        {
            var move = GreedyChoice.Choose(board.View());
            board.Play(move);
            record.Add(move);
        }

        return ChallengeCode.Read(ChallengeCode.Make(record, rules), rules);
    }

    /// <summary>Every entry of the main game and its career (coins and settings are shared), as the store holds it.</summary>
    private static List<string> MainEntries(IPreferenceStore prefs)
    {
        var values = Assert.IsAssignableFrom<MemoryPreferenceStore>(prefs);
        var entries = values.IntValues.Select(pair => pair.Key + "=" + pair.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Concat(values.StringValues.Select(pair => pair.Key + "=" + pair.Value))
            .Where(entry => StoredKeys.OwnedByAGame(entry[..entry.IndexOf('=', StringComparison.Ordinal)]))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.Contains(entries, e => e.StartsWith("Stack_0=", StringComparison.Ordinal));
        return entries;
    }

    /// <summary>The same, as the save file's text holds it once the game that wrote it has closed.</summary>
    private static List<string> FileEntries(string dir)
    {
        using var document = SaveFile.Read(dir);
        var entries = new List<string>();
        foreach (var entry in document.RootElement.GetProperty("ints").EnumerateObject())
        {
            entries.Add(entry.Name + "=" + entry.Value.GetInt32().ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        foreach (var entry in document.RootElement.GetProperty("strings").EnumerateObject())
        {
            entries.Add(entry.Name + "=" + entry.Value.GetString());
        }

        return entries;
    }
}

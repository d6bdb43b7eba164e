/*
 * Drives the panel with scripted keys and clicks on a small prepared board, then reads its state
 * and label texts out of the scene. Open writes the save and starts the game, a script shows the
 * panel, and only then can Panel, Figure and Text look things up, since the panel doesn't exist
 * before its first showing. The half-second waits let a panel finish its change of state before it
 * is checked.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Career;

/// <summary>The statistics panel in the real game scene: how it opens and closes, and what it shows.</summary>
public sealed class StatsPanelTests
{
    /// <summary>
    /// The save must be written before GameRun starts on the directory. The caller's strings are
    /// copied, and the two board keys replace any given under the same names. A 2 on the first
    /// stack with 4 and 8 in the drawer means a played card can't merge, so a move shows as a
    /// second card.
    /// </summary>
    private static GameRun Open(TempDir dir, Dictionary<string, int>? ints = null, Dictionary<string, string>? strings = null)
    {
        var board = new Dictionary<string, string>(strings ?? new()) { ["Stack_0"] = SaveFile.Stack(2), ["_drawer"] = SaveFile.Stack(4, 8) };
        SaveFile.WriteBoard(dir.Path, board, ints);
        var run = new GameRun(dir.Path);
        run.UntilPlayable();
        return run;
    }

    /// <summary>
    /// Throws if the panel has not been shown yet, because it is built on first showing.
    /// </summary>
    private static StatsPanel Panel(GameRun run) => GameScreen.Of(World.Current!)!.Ui!.StatsPanel!;

    /// <summary>
    /// Tiles are found by their zero-based number: tile 3 is the object "Tile3", and its figure is
    /// the label on the child "Value".
    /// </summary>
    private static string Figure(StatsPanel panel, int tile) =>
        panel.SceneObject.Find("Tile" + tile.ToString(System.Globalization.CultureInfo.InvariantCulture))!.Find("Value")!.GetComponent<Label>()!.Text;

    [Fact]
    public void S_and_the_more_panels_button_open_it_over_a_board_that_then_takes_no_keys_and_S_or_Esc_close_it_back_to_where_it_was_opened()
    {
        using var dir = new TempDir();
        using var run = Open(dir);
        // Built when first shown: a game that never opens it never makes it.
        Assert.Null(GameScreen.Of(World.Current!)!.Ui!.StatsPanel);

        run.RunScript("key S", "wait 0.5");
        var panel = Panel(run);
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        // Made late, it still lies just over the game-over panel, where the settings will lie over it.
        Assert.Equal(GameScreen.Of(World.Current!)!.Ui!.GameOverPanel!.Transform.SiblingIndex + 1, panel.Transform.SiblingIndex);
        // Key 1 would play a card onto the first stack; a single card left there proves the open
        // panel kept the key from the board.
        run.RunScript("key 1", "wait 0.5");
        Assert.Single(run.Manager.Stacks[0].Cards);
        run.RunScript("key S", "wait 0.5");
        Assert.False(panel.Showing);

        // Opened from the more panel, the statistics hide it, and the first Escape returns there
        // instead of to the board. A second Escape is needed to close the more panel.
        run.RunScript("click MoreButton", "click " + ButtonNames.StatsButton, "wait 0.5");
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        var ui = GameScreen.Of(World.Current!)!.Ui!;
        Assert.False(ui.MorePanel!.Showing);
        // The more panel, made late too, lies over the level-up panel and under the game-over panel.
        Assert.Equal(ui.LevelUpPanel!.Transform.SiblingIndex + 1, ui.MorePanel.Transform.SiblingIndex);
        Assert.True(ui.MorePanel.Transform.SiblingIndex < ui.GameOverPanel!.Transform.SiblingIndex);
        run.RunScript("key Escape", "wait 0.5");
        Assert.False(panel.Showing);
        Assert.Equal(ShowState.Show, GameScreen.Of(World.Current!)!.Ui!.MorePanel!.CurrentShowState);
        run.RunScript("key Escape", "wait 0.5");
        Assert.False(GameScreen.Of(World.Current!)!.Ui!.MorePanel!.Showing);

        // The same key now lands a card, so the earlier refusal came from the panel and not from a
        // move that was impossible anyway.
        run.RunScript("key 1", "settle");
        Assert.Equal(2, run.Manager.Stacks[0].Cards.Count);
    }

    [Fact]
    public void It_shows_the_stored_career_with_the_best_game_marked_and_the_mean_as_its_line()
    {
        using var dir = new TempDir();
        using var run = Open(dir,
            new Dictionary<string, int> { [StoredKeys.GamesPlayed.Name] = 4, [StoredKeys.BestScore.Name] = 52_000, [StoredKeys.HighestCard.Name] = 1024, [StoredKeys.SecondsPlayed.Name] = 3 * 3600 + 5 * 60 + 9, [StoredKeys.LongestCombo.Name] = 6 },
            new Dictionary<string, string> { [StoredKeys.History.Name] = "1000:1,4000:2,52000:5,3000:5" });
        run.RunScript("key S", "wait 0.5");
        var panel = Panel(run);
        var chart = panel.SceneObject.GetComponentInChildren<ScoreChart>()!;

        // Worked from the history: the scores sum to 60,000, so the mean of 4 is 15,000; sorted,
        // the middle two are 3,000 and 4,000, giving 3,500; the last game scored 3,000. The time
        // is 11,109 seconds, shown as 3 h 05 min with the 9 seconds dropped.
        Assert.Equal("4", Figure(panel, 0));
        Assert.Equal("52,000", Figure(panel, 1));
        Assert.Equal("15,000", Figure(panel, 2));
        Assert.Equal("3,500", Figure(panel, 3));
        Assert.Equal("3,000", Figure(panel, 4));
        Assert.Equal("3 h 05 min", Figure(panel, 5));
        Assert.Equal("1024", Figure(panel, 6));
        Assert.Equal("6", Figure(panel, 8));
        Assert.Equal(4, chart.BarsShown);
        // Counted from zero: the 52,000 game is the third entry.
        Assert.Equal(2, chart.BestIndex);
        Assert.Equal("BEST 52,000", Text(chart, "BestLabel"));
        Assert.Equal("AVG OF 4: 15,000", Text(chart, "AverageLabel"));
        Assert.False(chart.SceneObject.Find("EmptyText")!.ActiveSelf);
        var bars = Enumerable.Range(0, 4).Select(i => chart.SceneObject.Find("Bar" + i)!.GetComponent<RectTransform>()!.SizeDelta.Y).ToList();
        Assert.Equal(bars.Max(), bars[2]);
        // Heights are proportional to scores from zero, so the 4,000 bar is about 7.7 % as tall as
        // the best one.
        Assert.Equal(bars[2] * 4000f / 52000f, bars[1], 0.01f);
    }

    [Fact]
    public void A_fresh_career_shows_an_empty_chart_with_a_line_of_text()
    {
        using var dir = new TempDir();
        using var run = Open(dir);
        run.RunScript("key S", "wait 0.5");
        var chart = Panel(run).SceneObject.GetComponentInChildren<ScoreChart>()!;

        Assert.Equal(0, chart.BarsShown);
        // ActiveInHierarchy also requires the parents to be active, so the text is really on show,
        // not merely switched on.
        Assert.True(chart.SceneObject.Find("EmptyText")!.ActiveInHierarchy);
        Assert.False(chart.SceneObject.Find("AverageLine")!.ActiveSelf);
        Assert.False(chart.SceneObject.Find("BestLabel")!.ActiveSelf);
        // With nothing stored, the twelve tiles still show zeros; tile 5 is a duration and tile 11
        // a pair, so their zeros are written differently.
        Assert.All(Enumerable.Range(0, 12), i => Assert.Equal(i == 5 ? "0 min" : i == 11 ? "0 / 0" : "0", Figure(Panel(run), i)));
    }

    /// <summary>
    /// The search starts at the chart's parent, so it reaches labels beside the chart as well as
    /// those inside it.
    /// </summary>
    private static string Text(ScoreChart chart, string name) => chart.Transform.Parent!.SceneObject.Find(name)!.GetComponent<Label>()!.Text;
}

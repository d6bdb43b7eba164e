/*
 * Feeds the score chart histories of 120, one and no games and reads back what it drew. Chart
 * builds the career view on a bare canvas and hands out its chart; Height and Text then find bars
 * and captions by object name. Bars are numbered from the oldest game shown, so Bar0 is the
 * leftover end of a cut history.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>The chart of recent scores, built as the scene builds it and fed histories of several lengths.</summary>
public sealed class ScoreChartTests
{
    private static ScoreChart Chart(TestWorld host)
    {
        var canvas = UiKit.MakeCanvas(host.World, "Canvas", 0);
        var chart = StatsUi.BuildView("Career", canvas.SceneObject, UiKit.Centre, System.Numerics.Vector2.Zero).Chart!;
        host.Host.Step();
        return chart;
    }

    /// <summary>
    /// Finds hidden bars as well as shown ones, so a height alone does not prove that a bar is in
    /// sight.
    /// </summary>
    private static float Height(ScoreChart chart, int bar) =>
        chart.SceneObject.Find("Bar" + bar.ToString(System.Globalization.CultureInfo.InvariantCulture))!.GetComponent<RectTransform>()!.SizeDelta.Y;

    // The caption stands above the chart, beside it in the view.
    private static string Text(ScoreChart chart, string name) => chart.Transform.Parent!.SceneObject.Find(name)!.GetComponent<Label>()!.Text;

    [Fact]
    public void A_long_career_draws_its_last_fifty_games_scaled_to_the_best_of_them()
    {
        using var host = TestWorld.Screens();
        // 120 games: an old record of a million points, then scores rising 100 a game with a best at game 100.
        var games = Enumerable.Range(1, 120).Select(i => new GameRecord(i == 10 ? 1_000_000 : i == 100 ? 90_000 : i * 100, i)).ToList();
        var chart = Chart(host);

        chart.Show(games);

        Assert.Equal(ScoreChart.GamesShown, chart.BarsShown);
        // The fifty games shown are 71 to 120, so game 100 is bar 29. The million points of game
        // 10 fall outside them and must not set the scale.
        Assert.Equal(100 - 71, chart.BestIndex);
        Assert.Equal("LAST 50 GAMES", Text(chart, "ChartCaption"));
        Assert.Equal("BEST 90,000", Text(chart, "BestLabel"));
        // Bar 49 is game 120 with 12,000 points and bar 0 is game 71 with 7,100, each scaled
        // against the 90,000 of bar 29.
        Assert.Equal(Height(chart, 29) * 12_000f / 90_000f, Height(chart, 49), 0.01f);
        Assert.Equal(Height(chart, 29) * 7_100f / 90_000f, Height(chart, 0), 0.01f);
    }

    [Fact]
    public void One_game_is_one_bar_that_is_both_the_best_and_the_mean()
    {
        using var host = TestWorld.Screens();
        var chart = Chart(host);

        chart.Show([new GameRecord(4200, 3)]);

        Assert.Equal(1, chart.BarsShown);
        Assert.Equal(0, chart.BestIndex);
        Assert.Equal("LAST GAME", Text(chart, "ChartCaption"));
        Assert.Equal("AVG OF 1: 4,200", Text(chart, "AverageLabel"));
        Assert.False(chart.SceneObject.Find("EmptyText")!.ActiveSelf);

        // An empty history on the same chart must undo the earlier drawing: Bar0 is hidden and the
        // empty text returns.
        chart.Show([]);
        Assert.Equal(0, chart.BarsShown);
        Assert.True(chart.SceneObject.Find("EmptyText")!.ActiveSelf);
        Assert.False(chart.SceneObject.Find("Bar0")!.ActiveSelf);
    }
}

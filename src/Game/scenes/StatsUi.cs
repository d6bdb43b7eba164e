using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>Builds the career's figures with their chart, for the statistics panel and for the wide window's side column.</summary>
public static class StatsUi
{
    /// <summary>The size the figures and chart take, in canvas units.</summary>
    public static readonly Vector2 ViewSize = new(440f, 720f);

    private const float TileHeight = 60f;
    private const float TileGap = 6f;
    /// <summary>
    /// Distance from the view's top to the chart. Six rows of tiles end at 5 × 66 + 60 = 390 and
    /// the chart's caption row begins at 423, so a seventh row, ending at 456, would run into both.
    /// </summary>
    private const float ChartTop = 450f;

    /// <summary>The title's box between SHARE and the close button.</summary>
    private const float TitleWidth = 250f;

    /// <summary>The row the panel gives the last days' deals, between the daily's line and the chart.</summary>
    private const float PickerRow = 44f;

    /// <summary>The statistics panel; <paramref name="career"/> is the game's recorder, which stores the time played before a replay opens.</summary>
    public static StatsPanel BuildPanel(SceneObject parent, CareerRecorder? career)
    {
        var size = new Vector2(480f, 850f);
        var (statsPanel, body) = MainSceneUi.ClosablePanel<StatsPanel>("StatsPanel", parent, size, Tr.T("STATISTICS"));
        var view = BuildView("Career", body.SceneObject, UiKit.Top, new Vector2(0f, -100f - (ViewSize.Y / 2f)), career, pastDailies: true);
        // Opposite the close control: the chosen bar's game, or the latest, as a challenge code; the title moves over for it.
        var share = UiKit.MakeButton(ButtonNames.StatsShareButton, body.SceneObject, Tr.T("SHARE"), null, UiPalette.Blue, UiKit.TopLeft, new Vector2(88f, 44f), new Vector2(54f, -48f), 18f)
            .FittingCaption(10f, 4f);
        var title = body.SceneObject.Find("Title")!.GetComponent<RectTransform>()!;
        title.SizeDelta = new Vector2(TitleWidth, title.SizeDelta.Y);
        title.AnchoredPosition = new Vector2(MainSceneUi.TitleReach(size.X) - (TitleWidth / 2f), title.AnchoredPosition.Y);
        title.GetComponent<Label>()!.Fitting(28f);
        share.Click += () => ShareChosen(view);
        // A bar focused on the way up to SHARE would be chosen by passing; with SHARE focused, Left and Right choose.
        share.Steer = move => view.Chart?.ChooseBeside(move == FocusMove.Left ? -1 : 1) ?? false;
        statsPanel.Chart = view.Chart;
        if (view.Chart != null)
        {
            view.Chart.ReopensPanel = true;
        }

        statsPanel.Anim = PanelAnimation.Attach(statsPanel.SceneObject, body.Transform);
        statsPanel.SceneObject.SetActive(false);
        return statsPanel;
    }

    private static void ShareChosen(CareerStatsView view)
    {
        var world = view.World;
        string line = SideGameNote.Share(world, view.Chart?.SharedGamesBack ?? 1);
        world.Services.Find<SharedUIManager>()?.Toast?.Show(line);
    }

    /// <summary>
    /// The figures in two columns of tiles and the chart below them, centred on <paramref name="position"/>;
    /// with <paramref name="pastDailies"/>, the last days' deals to play as practice above the chart.
    /// </summary>
    public static CareerStatsView BuildView(string name, SceneObject parent, Vector2 anchor, Vector2 position, CareerRecorder? career = null, bool pastDailies = false)
    {
        var root = UiKit.Node(name, parent, anchor, ViewSize, position).SceneObject;
        var view = root.AddComponent<CareerStatsView>();
        var stats = root.World.Services.Get<CareerStats>();
        Tile(view, root, 0, Tr.T("GAMES PLAYED"), () => stats.GamesPlayed, FigureText.Score);
        Tile(view, root, 1, Tr.T("BEST SCORE"), () => stats.BestScore, FigureText.Score);
        Tile(view, root, 2, Tr.T("AVERAGE (LAST 20)"), () => view.RecentAverage, FigureText.Score);
        Tile(view, root, 3, Tr.T("MEDIAN (LAST 20)"), () => view.RecentMedian, FigureText.Score);
        Tile(view, root, 4, Tr.T("LAST GAME"), () => view.LastScore, FigureText.Score);
        Tile(view, root, 5, Tr.T("TIME PLAYED"), () => stats.SecondsPlayed, FigureText.Time);
        Tile(view, root, 6, Tr.T("HIGHEST CARD"), () => stats.HighestCard, FigureText.Plain);
        Tile(view, root, 7, Tr.T("2048s MADE"), () => stats.TwoZeroFortyEights, FigureText.Score);
        Tile(view, root, 8, Tr.T("LONGEST COMBO"), () => stats.LongestCombo, FigureText.Plain);
        Tile(view, root, 9, Tr.T("MERGES"), () => stats.Merges, FigureText.Score);
        Tile(view, root, 10, Tr.T("BOMBS USED"), () => stats.BombsUsed, FigureText.Score);
        var hints = Tile(root, 11, Tr.T("HINTS / UNDOS"));
        view.AddFigures(hints, () => stats.HintsUsed, () => stats.UndosUsed, (h, u) => FigureText.Score(h) + " / " + FigureText.Score(u));
        // The daily's figures between the tiles and the chart; a daily never counts among the tiles'.
        var daily = UiKit.Text("DailyFigures", root, "", 17f, UiPalette.Gold, UiKit.Top, new Vector2(ViewSize.X - 8f, 26f), new Vector2(0f, -(6 * (TileHeight + TileGap)) - 14f)).Fitting(11f);
        view.AddFigures(daily, () => stats.DailyFinishedDate, () => stats.DailyStreak, (_, _) => DailyText(stats));
        float chartTop = ChartTop;
        if (pastDailies)
        {
            BuildPicker(root, -(6 * (TileHeight + TileGap)) - 27f - (PickerRow / 2f), career);
            chartTop += PickerRow;
        }

        view.Configure(BuildChart(root, career, chartTop), stats);
        return view;
    }

    /// <summary>The chosen day's deal between a step back and a step forward, in a row centred at <paramref name="y"/>.</summary>
    private static void BuildPicker(SceneObject parent, float y, CareerRecorder? career)
    {
        var row = UiKit.Node("PastDailies", parent, UiKit.Top, new Vector2(ViewSize.X, PickerRow - 4f), new Vector2(0f, y)).SceneObject;
        var size = new Vector2(300f, PickerRow - 4f);
        var play = UiKit.MakeButton(ButtonNames.PastDailyButton, row, PastDailyPicker.Caption(Model.DailyDeal.Today(DateTimeOffset.UtcNow)), ArtNames.IconPlay, UiPalette.Orange, UiKit.Centre, size, Vector2.Zero, 18f)
            .FittingCaption(11f, 6f);
        var step = new Vector2(PickerRow, PickerRow - 4f);
        float x = (size.X / 2f) + 8f + (step.X / 2f);
        var earlier = UiKit.MakeButton(ButtonNames.PastDailyEarlierButton, row, "", ArtNames.IconBack, UiPalette.Blue, UiKit.Centre, step, new Vector2(-x, 0f));
        var later = UiKit.MakeButton(ButtonNames.PastDailyLaterButton, row, "", ArtNames.IconPlay, UiPalette.Blue, UiKit.Centre, step, new Vector2(x, 0f));
        row.AddComponent<PastDailyPicker>().Configure(play, play.SceneObject.Find("Caption")!.GetComponent<Label>()!, earlier, later, career);
    }

    /// <summary>The daily's line: the last scored daily, the best, the days played and the streak, which a day left out has ended.</summary>
    private static string DailyText(CareerStats career)
    {
        if (career.DailyDays == 0)
        {
            return Tr.T("DAILY: NOT PLAYED YET");
        }

        var yesterday = Model.DailyDeal.Today(DateTimeOffset.UtcNow).AddDays(-1);
        int streak = career.DailyFinishedDate >= Model.DailyDeal.DateNumber(yesterday) ? career.DailyStreak : 0;
        return Tr.F("DAILY: LAST {0} · BEST {1} · DAYS {2} · STREAK {3} (LONGEST {4})",
            FigureText.Number(career.DailyLastScore), FigureText.Number(career.DailyBest), FigureText.Number(career.DailyDays), FigureText.Number(streak), FigureText.Number(career.DailyLongestStreak));
    }

    private static void Tile(CareerStatsView view, SceneObject parent, int index, string caption, Func<int> read, Func<int, string> format)
        => view.AddFigure(Tile(parent, index, caption), read, format);

    /// <summary>A tile with its caption; returns the label its figure goes in.</summary>
    private static Label Tile(SceneObject parent, int index, string caption)
    {
        float width = (ViewSize.X - TileGap) / 2f;
        // Even indexes go left, odd ones right, and the integer division below gives the row.
        // Tiles are 217 wide, so index 3 is centred at x = 111.5 and y = -66 - 30 = -96 from the
        // view's top centre.
        float x = index % 2 == 0 ? -(width + TileGap) / 2f : (width + TileGap) / 2f;
        float y = -((index / 2) * (TileHeight + TileGap)) - (TileHeight / 2f);
        var tile = UiKit.Picture("Tile" + FigureText.Plain(index), parent, ArtNames.Badge, UiPalette.PanelInset, UiKit.Top, new Vector2(width, TileHeight), new Vector2(x, y), rounded: true);
        var t = tile.SceneObject;
        UiKit.Text("Caption", t, caption, 16f, UiPalette.MutedText, UiKit.Top, new Vector2(width - 16f, 22f), new Vector2(0f, -14f));
        return UiKit.Text("Value", t, "0", 28f, UiPalette.Text, UiKit.Bottom, new Vector2(width - 16f, 34f), new Vector2(0f, 19f)).Fitting(16f);
    }

    private static ScoreChart BuildChart(SceneObject parent, CareerRecorder? career, float chartTop)
    {
        var caption = UiKit.Text("ChartCaption", parent, Tr.T("RECENT GAMES"), 18f, UiPalette.MutedText, UiKit.Top, new Vector2(ViewSize.X - 16f, 26f), new Vector2(0f, -chartTop + 14f));
        caption.Alignment = TextAlignment.Left;
        float height = ViewSize.Y - chartTop - 4f;
        var back = UiKit.Picture("Chart", parent, ArtNames.Badge, UiPalette.PanelInset, UiKit.Top, new Vector2(ViewSize.X, height), new Vector2(0f, -chartTop - 4f - (height / 2f)), rounded: true);
        var area = UiKit.Node("Plot", back.SceneObject, UiKit.Centre, new Vector2(ViewSize.X - 36f, height - 36f), new Vector2(0f, 2f));
        var a = area.SceneObject;

        var baseline = UiKit.Picture("Baseline", a, null, UiPalette.MutedText, UiKit.Bottom, new Vector2(ViewSize.X - 36f, 2f), new Vector2(0f, -1f));
        baseline.Rect!.Pivot = new Vector2(0.5f, 1f);

        var bars = new List<Image>(ScoreChart.GamesShown);
        for (int i = 0; i < ScoreChart.GamesShown; i++)
        {
            var bar = UiKit.Picture("Bar" + FigureText.Plain(i), a, null, UiPalette.Blue, Vector2.Zero, new Vector2(4f, 2f), Vector2.Zero);
            bar.Rect!.Pivot = new Vector2(0.5f, 0f);
            bar.SceneObject.SetActive(false);
            bars.Add(bar);
        }

        var line = UiKit.Picture("AverageLine", a, null, UiPalette.Orange, Vector2.Zero, new Vector2(0f, 2f), Vector2.Zero);
        var lineRect = line.Rect!;
        lineRect.AnchorMax = new Vector2(1f, 0f);
        // The mean's label stands in the caption row, keyed to the line by its colour, so it covers no bar.
        var tag = UiKit.Node("AverageTag", parent, UiKit.Top, new Vector2(240f, 26f), new Vector2((ViewSize.X / 2f) - 128f, -chartTop + 14f));
        var tagRect = tag;
        UiKit.Picture("Key", tag.SceneObject, null, UiPalette.Orange, UiKit.Centre, new Vector2(18f, 3f), new Vector2(-110f, 0f));
        var average = UiKit.Text("AverageLabel", tag.SceneObject, "", 16f, UiPalette.Orange, UiKit.Centre, new Vector2(210f, 22f), new Vector2(10f, 0f)).Fitting(11f);
        average.Alignment = TextAlignment.Right;
        var best = UiKit.Text("BestLabel", a, "", 16f, UiPalette.Gold, Vector2.Zero, new Vector2(180f, 22f), Vector2.Zero).Fitting(11f);
        var empty = UiKit.Text("EmptyText", a, Tr.T("Finish a game to see its score here"), 20f, UiPalette.MutedText, UiKit.Centre, new Vector2(ViewSize.X - 40f, 30f), Vector2.Zero);

        var chart = back.SceneObject.AddComponent<ScoreChart>();
        chart.Configure(area, bars, line, tagRect, average, best, empty, caption, career);
        return chart;
    }
}

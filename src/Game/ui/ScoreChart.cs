using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>
/// Bars of the recent games' scores, oldest at the left, drawn as plain rectangles so they stay sharp
/// at any window size: the best in gold with its score above it, the latest in green, and the mean
/// of the games shown as a level line, its label saying how many games it averages. With no game yet it shows its baseline and a line of text.
/// </summary>
public sealed class ScoreChart : Component
{
    public const int GamesShown = 50;

    /// <summary>Bars are never wider than this share of the chart, so a short career does not draw slabs.</summary>
    public const int MinSlots = 10;

    /// <summary>Room kept above the tallest bar for the best score's label.</summary>
    private const float Headroom = 30f;

    private readonly List<Image> _bars = new();
    private readonly List<Button> _barButtons = new();
    private int _chosen = -1;
    private int _marked = -1;
    private RectTransform? _area;
    private Image? _averageLine;
    private RectTransform? _averageTag;
    private Label? _averageLabel;
    private Label? _bestLabel;
    private Label? _emptyLabel;
    private Label? _caption;
    private CareerRecorder? _career;

    public int BarsShown { get; private set; }

    public int BestIndex { get; private set; } = -1;

    /// <summary>The chart is the statistics panel's: a bar's replay, closed, opens the panel again on that bar.</summary>
    public bool ReopensPanel { get; set; }

    /// <summary>Scene wiring: the plotting area (bars grow up from its bottom edge), a pool of bars, the labels, and the game's recorder if one runs.</summary>
    public void Configure(RectTransform area, IReadOnlyList<Image> bars, Image averageLine, RectTransform averageTag, Label averageLabel, Label bestLabel, Label emptyLabel, Label caption, CareerRecorder? career)
    {
        _career = career;
        _area = area;
        _bars.AddRange(bars);
        for (int i = 0; i < bars.Count; i++)
        {
            // A bar is a button: a click, or Enter with the focus on it, opens that game's replay.
            int index = i;
            bars[i].RaycastTarget = true;
            var button = bars[i].SceneObject.AddComponent<Button>();
            button.Click += () => Watch(index);
            _barButtons.Add(button);
        }

        _averageLine = averageLine;
        _averageTag = averageTag;
        _averageLabel = averageLabel;
        _bestLabel = bestLabel;
        _emptyLabel = emptyLabel;
        _caption = caption;
    }

    /// <summary>The game of the bar at <paramref name="index"/>, counted back from the last (1).</summary>
    public int GamesBack(int index) => BarsShown - index;

    /// <summary>
    /// The bar last focused or pointed at, which SHARE hands on once the focus or the pointer has gone
    /// to it; -1 when none of the bars shown was.
    /// </summary>
    public int Chosen => _chosen < BarsShown ? _chosen : -1;

    /// <summary>How far back the game SHARE hands on is: the chosen bar's, or the latest game's.</summary>
    public int SharedGamesBack => Chosen >= 0 ? GamesBack(Chosen) : 1;

    /// <summary>
    /// Moves the choice one bar along (<paramref name="step"/> −1 or +1), from the latest game when none
    /// was chosen: how the keys and the pad pick a game while SHARE has the focus. False with no bar shown.
    /// </summary>
    public bool ChooseBeside(int step)
    {
        if (BarsShown == 0)
        {
            return false;
        }

        int from = Chosen >= 0 ? Chosen : BarsShown - 1;
        _chosen = Math.Clamp(from + step, 0, BarsShown - 1);
        MarkChosen();
        return true;
    }

    /// <summary>Chooses the bar at <paramref name="index"/>, as focusing it would; its button, or null when no such bar is shown.</summary>
    public Button? Choose(int index)
    {
        if (index < 0 || index >= BarsShown)
        {
            return null;
        }

        _chosen = index;
        MarkChosen();
        return _barButtons[index];
    }

    protected override void Update()
    {
        for (int i = 0; i < BarsShown; i++)
        {
            if (_barButtons[i].IsHovered || ReferenceEquals(World.Ui.Focused, _barButtons[i]))
            {
                _chosen = i;
                break;
            }
        }

        MarkChosen();
    }

    /// <summary>The chosen bar is drawn white, so the player sees which game SHARE hands on.</summary>
    private void MarkChosen()
    {
        int chosen = Chosen;
        if (chosen == _marked)
        {
            return;
        }

        if (_marked >= 0 && _marked < BarsShown)
        {
            _bars[_marked].Color = BarColour(_marked);
        }

        if (chosen >= 0)
        {
            _bars[chosen].Color = UiPalette.Text;
        }

        _marked = chosen;
    }

    private Color BarColour(int index) => index == BestIndex ? UiPalette.Gold : index == BarsShown - 1 ? UiPalette.Green : UiPalette.Blue;

    private void Watch(int index)
    {
        if (index < BarsShown)
        {
            _career?.KeepTimePlayed();
            ReplayDirector.Watch(World, GamesBack(index), reopen: ReopensPanel ? ui => ui.ShowStatsAt(index) : null);
        }
    }

    /// <summary>Lays the chart out for these games, oldest first; only the last ones that fit are drawn.</summary>
    public void Show(IReadOnlyList<GameRecord> history)
    {
        if (_area == null)
        {
            return;
        }

        int count = Math.Min(Math.Min(history.Count, GamesShown), _bars.Count);
        int from = history.Count - count;
        BarsShown = count;
        var size = _area.SizeDelta;
        float slot = size.X / Math.Max(count, MinSlots);
        float barWidth = MathF.Max(1f, slot * 0.72f);
        float plotHeight = size.Y - Headroom;

        int best = 0;
        long sum = 0;
        BestIndex = -1;
        for (int i = 0; i < count; i++)
        {
            int score = history[from + i].Score;
            sum += score;
            if (BestIndex < 0 || score > best)
            {
                best = score;
                BestIndex = i;
            }
        }

        for (int i = 0; i < _bars.Count; i++)
        {
            var bar = _bars[i];
            bool shown = i < count;
            bar.SceneObject.SetActive(shown);
            if (!shown)
            {
                continue;
            }

            float height = best > 0 ? MathF.Max(2f, plotHeight * history[from + i].Score / best) : 2f;
            var rect = bar.Rect!;
            rect.SizeDelta = new Vector2(barWidth, height);
            rect.AnchoredPosition = new Vector2((slot * i) + (slot / 2f), 0f);
            bar.Color = BarColour(i);
        }

        _marked = -1;
        MarkChosen();
        bool empty = count == 0;
        _emptyLabel?.SceneObject.SetActive(empty);
        _averageLine?.SceneObject.SetActive(!empty);
        _averageTag?.SceneObject.SetActive(!empty);
        _bestLabel?.SceneObject.SetActive(!empty);
        if (_caption != null)
        {
            _caption.Text = empty ? Tr.T("RECENT GAMES") : count == 1 ? Tr.T("LAST GAME") : Tr.N("LAST {0} GAME", "LAST {0} GAMES", count);
        }

        if (empty)
        {
            return;
        }

        int average = (int)Math.Round(sum / (double)count, MidpointRounding.AwayFromZero);
        float averageY = best > 0 ? plotHeight * average / best : 0f;
        _averageLine!.Rect!.AnchoredPosition = new Vector2(0f, averageY);
        _averageLabel!.Text = Tr.F("AVG OF {0}: {1}", FigureText.Plain(count), FigureText.Score(average));

        var bestRect = _bestLabel!.Rect!;
        float half = bestRect.SizeDelta.X / 2f;
        float x = Math.Clamp((slot * BestIndex) + (slot / 2f), half, size.X - half);
        bestRect.AnchoredPosition = new Vector2(x, plotHeight + (Headroom / 2f));
        _bestLabel.Text = Tr.F("BEST {0}", FigureText.Score(best));
    }
}

using Doubledeck.Engine;
using Doubledeck.Game.Flow;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The career's figures and its chart, shown wherever the scene puts them. It reads the store each
/// frame but writes a label only when its figure changed, and reads the history again only when
/// its stored text did, so a frame with nothing new formats and allocates nothing.
/// </summary>
public sealed class CareerStatsView : Component
{
    private readonly List<Figure> _figures = new();
    private ScoreChart? _chart;
    private CareerStats? _stats;
    private string? _shownHistory;

    /// <summary>The mean of the last games the career counts, from the history last read.</summary>
    public int RecentAverage { get; private set; }

    public int RecentMedian { get; private set; }

    public int LastScore { get; private set; }

    public ScoreChart? Chart => _chart;

    public void Configure(ScoreChart chart, CareerStats stats)
    {
        _chart = chart;
        _stats = stats;
    }

    /// <summary>Scene wiring: one label kept showing one figure.</summary>
    public void AddFigure(Label label, Func<int> read, Func<int, string> format) => _figures.Add(new Figure(label, () => read(), value => format((int)value)));

    /// <summary>Scene wiring: one label kept showing two figures side by side, such as the hints and the undos.</summary>
    public void AddFigures(Label label, Func<int> first, Func<int> second, Func<int, int, string> format)
        => _figures.Add(new Figure(label, () => ((long)first() << 32) | (uint)second(), value => format((int)(value >> 32), (int)value)));

    protected override void OnActivated() => Refresh();

    protected override void Update() => Refresh();

    public void Refresh()
    {
        if (_stats == null)
        {
            return;
        }

        string history = _stats.HistoryText;
        if (!ReferenceEquals(history, _shownHistory))
        {
            _shownHistory = history;
            var games = CareerStats.ParseHistory(history);
            RecentAverage = CareerStats.Average(games);
            RecentMedian = CareerStats.Median(games);
            LastScore = games.Count > 0 ? games[^1].Score : 0;
            _chart?.Show(games);
        }

        for (int i = 0; i < _figures.Count; i++)
        {
            _figures[i].Refresh();
        }
    }

    private sealed class Figure(Label label, Func<long> read, Func<long, string> format)
    {
        private long _shown;
        private bool _hasShown;

        public void Refresh()
        {
            long value = read();
            if (_hasShown && value == _shown)
            {
                return;
            }

            _shown = value;
            _hasShown = true;
            label.Text = format(value);
        }
    }
}

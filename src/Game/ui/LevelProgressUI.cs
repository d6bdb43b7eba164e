using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Ui;

/// <summary>The level bar: this level's number at its start, the next one's at its end, and the progress between.</summary>
public sealed class LevelProgressUI : Component
{
    private string? _unlockKind;
    private int _unlockLevel;
    private Language.GameLanguage? _unlockLanguage;
    private string _unlockText = "";
    private Label? _startLvlTxt;
    private Label? _endLvlTxt;
    private Slider? _slider;
    private Label? _pointsTxt;
    private long _shownPoints = -1;
    private int _level;
    private float _progress;
    private long _shownLevel;
    private bool _hasLevel;
    private long _shownNext;
    private bool _hasNext;

    public void Configure(Label startLvlTxt, Label endLvlTxt, Slider slider)
    {
        _startLvlTxt = startLvlTxt;
        _endLvlTxt = endLvlTxt;
        _slider = slider;
    }

    /// <summary>Scene wiring: the line under the bar with its points and what the next unlock brings.</summary>
    public void ConfigurePoints(Label pointsTxt) => _pointsTxt = pointsTxt;

    /// <summary>"1,234 / 5,000", and the next kind of card to come with its level; made only when a figure changes.</summary>
    public void SetPoints(int elapsed, int toNext, int level)
    {
        long key = ((long)elapsed << 32) ^ ((long)toNext << 8) ^ level;
        if (_pointsTxt == null || key == _shownPoints)
        {
            return;
        }

        _shownPoints = key;
        var done = FigureText.Number(Math.Max(0, elapsed), stackalloc char[FigureText.MaxNumberLength]);
        var needed = FigureText.Number(Math.Max(0, toNext), stackalloc char[FigureText.MaxNumberLength]);
        var (kind, at) = NextUnlock(level);
        // Room for the longest line: two numbers at their longest and the longest kind's words.
        Span<char> line = stackalloc char[(FigureText.MaxNumberLength * 3) + 160];
        int written;
        _ = kind == null
            ? line.TryWrite(CultureInfo.InvariantCulture, $"{done} / {needed}", out written)
            : line.TryWrite(CultureInfo.InvariantCulture, $"{done} / {needed}  ·  {UnlockText(kind, at)}", out written);
        _pointsTxt.SetText(line[..written]);
    }

    /// <summary>What the next level brings, in the language in use, made again only when it changes.</summary>
    private string UnlockText(string kind, int at)
    {
        if (!ReferenceEquals(kind, _unlockKind) || at != _unlockLevel || Tr.Current != _unlockLanguage)
        {
            (_unlockKind, _unlockLevel, _unlockLanguage) = (kind, at, Tr.Current);
            _unlockText = Tr.F(kind, at);
        }

        return _unlockText;
    }

    /// <summary>The kind of card the nearest higher level brings, or none once every kind is dealt.</summary>
    private (string? Kind, int Level) NextUnlock(int level)
    {
        var table = CardTypeDetails.Of(World);
        int bomb = table.UnlockLevel(CardType.Bomb), star = table.UnlockLevel(CardType.Star);
        bool bombNext = bomb > level && (star <= level || bomb <= star);
        if (bombNext)
        {
            return (Tr.M("BOMBS AT LEVEL {0}"), bomb);
        }

        return star > level ? (Tr.M("STARS AT LEVEL {0}"), star) : (null, 0);
    }

    /// <summary>Set every frame by the display; the texts are made only when the level changes.</summary>
    public int Level
    {
        get => _level;
        set
        {
            _level = value;
            UiKit.SetCompactNumber(_startLvlTxt, value, ref _shownLevel, ref _hasLevel);
            UiKit.SetCompactNumber(_endLvlTxt, (long)value + 1, ref _shownNext, ref _hasNext);
        }
    }

    public float Progress
    {
        get => _progress;
        set
        {
            _progress = value;
            if (_slider != null)
            {
                _slider.NormalizedValue = value;
            }
        }
    }
}

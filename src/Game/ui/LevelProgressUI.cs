using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>The level bar: this level's number at its start, the next one's at its end, and the progress between.</summary>
public sealed class LevelProgressUI : Component
{
    private Label? _startLvlTxt;
    private Label? _endLvlTxt;
    private Slider? _slider;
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

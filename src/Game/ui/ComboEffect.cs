using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>The "x2", "x3" … pop-up shown where a chain of merges scored.</summary>
public sealed class ComboEffect : Component
{
    private readonly List<Color> _multiplexerColors = new();
    private Label? _text;
    private Image? _bgImage;

    public void Configure(Label text, Image bgImage, IEnumerable<Color> multiplexerColors)
    {
        _text = text;
        _bgImage = bgImage;
        _multiplexerColors.Clear();
        _multiplexerColors.AddRange(multiplexerColors);
    }

    /// <summary>A combo of 2 takes the first colour; longer combos walk the list and wrap round.</summary>
    public int Combo
    {
        set
        {
            if (_text != null)
            {
                _text.Text = "x" + value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            if (_bgImage != null)
            {
                _bgImage.Color = _multiplexerColors[Math.Max(value - 2, 0) % _multiplexerColors.Count];
            }
        }
    }
}

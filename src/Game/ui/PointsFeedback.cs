/*
 * Turns each value it is given into label text, once Configure has supplied the label.
 */
using System.Globalization;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A signed number label: "+25" for gains, "-25" for losses.</summary>
public sealed class PointsFeedback : Component
{
    private Label? _text;
    private int _value;

    public void Configure(Label text) => _text = text;

    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            if (_text != null)
            {
                // Abs drops the sign, so it is put back by hand; widening to long matters because
                // Math.Abs throws on int.MinValue, which here gives "-2147483648".
                _text.Text = value > 0
                    ? "+" + value.ToString(CultureInfo.InvariantCulture)
                    : "-" + Math.Abs((long)value).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}

using System.Globalization;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The "x2", "x3" … pop-up shown where a chain of merges scored. Once its pop has played it puts itself
/// away, and the next combo shows it again from the start: one pop-up serves a whole game.
/// </summary>
public sealed class ComboEffect : Component
{
    public const string PopState = "Pop";

    private static readonly int PopHash = Animator.StringToHash(PopState);

    private readonly List<Color> _comboColors = new();
    private Label? _text;
    private Image? _bgImage;
    private Animator? _pop;

    /// <summary>Scene wiring: the number, the badge it colours, the colours, and the animator whose pop state it plays.</summary>
    public void Configure(Label text, Image bgImage, IEnumerable<Color> comboColors, Animator? pop = null)
    {
        _text = text;
        _bgImage = bgImage;
        _comboColors.Clear();
        _comboColors.AddRange(comboColors);
        _pop = pop;
    }

    /// <summary>Shows the pop-up for the combo at the position, from the start of its pop, as a new one would be.</summary>
    public void Show(Vector3 position, int combo)
    {
        SceneObject.SetActive(true);
        SceneObject.Renew();
        Transform.Position = position;
        Combo = combo;
        _pop?.Play(PopHash);
    }

    protected override void Update()
    {
        if (_pop is { NormalizedTime: >= 1f })
        {
            SceneObject.SetActive(false);
        }
    }

    /// <summary>A combo of 2 takes the first colour; longer combos walk the list and wrap round.</summary>
    public int Combo
    {
        set
        {
            if (_text != null)
            {
                Span<char> text = stackalloc char[12];
                text[0] = 'x';
                value.TryFormat(text[1..], out int written, default, CultureInfo.InvariantCulture);
                _text.SetText(text[..(written + 1)]);
            }

            if (_bgImage != null)
            {
                _bgImage.Color = _comboColors[Math.Max(value - 2, 0) % _comboColors.Count];
            }
        }
    }
}

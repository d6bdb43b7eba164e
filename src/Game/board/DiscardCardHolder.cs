using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Board;

/// <summary>One discard holder: empty and transparent, or filled with the colour and the number of the card it took.</summary>
public sealed class DiscardCardHolder : Component
{
    private SpriteRenderer? _containRenderer;
    private TextMesh? _number;

    /// <summary>The number of the card held, or 0 for none (and for a bomb without one).</summary>
    public int Value { get; private set; }

    public bool IsFilled { get; private set; }

    public Color Color => ContainRenderer.Color;

    /// <summary>The holder's height is the vertical scale of its colour mark.</summary>
    public float Height
    {
        get => ContainRenderer.Transform.LocalScale.Y;
        set => ContainRenderer.Transform.LocalScale = ContainRenderer.Transform.LocalScale.WithY(value);
    }

    private SpriteRenderer ContainRenderer => _containRenderer ?? throw new InvalidOperationException("The holder has no colour mark.");

    /// <summary>Template wiring: the renderer that shows the held colour.</summary>
    public void Configure(SpriteRenderer containRenderer) => _containRenderer = containRenderer;

    /// <summary>Template wiring: the text that shows the held card's number.</summary>
    public void ConfigureNumber(TextMesh number) => _number = number;

    /// <summary>Takes the card's colour and number; the card goes back to <paramref name="pool"/>, or is destroyed without one.</summary>
    public void DiscardCard(Card card, CardPool? pool = null)
    {
        ContainRenderer.Color = card.Renderer.Color;
        IsFilled = true;
        Value = card.HasValue && Card.IsPowerOfTwo(card.Value) ? card.Value : 0;
        Repaint();
        CardPool.Release(pool, card);
    }

    public void Clear()
    {
        ContainRenderer.Color = Color.Clear;
        IsFilled = false;
        Value = 0;
        Repaint();
    }

    /// <summary>Shows the holder filled with a thrown card's colour, as the board has it.</summary>
    public void ShowFilled(Color color)
    {
        IsFilled = true;
        ContainRenderer.Color = color;
        // The board keeps the colour only; each face colour belongs to one number.
        Value = CardPalette.ValueOfColour(color);
        Repaint();
    }

    /// <summary>Paints a numbered card's colour in the palette in use, and its number in an ink that reads on it.</summary>
    public void Repaint()
    {
        if (Value > 0 && _containRenderer != null)
        {
            _containRenderer.Color = CardPalette.Of(World.Services.Get<PlayerSettings>().ColourBlindPalette)[CardPalette.IndexOf(Value)];
        }

        if (_number != null)
        {
            _number.SceneObject.SetActive(Value > 0);
            if (Value > 0)
            {
                _number.Text = Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                _number.Color = CardPalette.SmallNumberInk(ContainRenderer.Color);
            }
        }
    }
}

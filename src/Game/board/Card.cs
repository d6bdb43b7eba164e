using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>A card on the board: its number, kind, draw order and scale, painted from these.</summary>
public sealed class Card : Component
{
    public const float UnitCardSize = 1.5f;
    public const float OrderDepth = 0.07f;

    private static readonly string[] PowerTexts = BuildPowerTexts();

    // A numbered bomb keeps a small mark in the top strip, where it stays visible under the next card of a stack.
    private static readonly System.Numerics.Vector3 NumberedBombMarkPosition = new(-0.34f, 0.5f, -0.01f);
    private const float NumberedBombMarkScale = 0.32f;

    private SpriteRenderer? _renderer;
    private SpriteRenderer? _backRenderer;
    private TextMesh? _text;
    private Sprite? _normalCardSprite;
    private Sprite? _starCardSprite;
    private SpriteRenderer? _bombOverlay;
    private SpriteRenderer? _shape;
    private Sprite? _shapeHome;
    private Color _defaultBombCardColor = new(0.2f, 0.2f, 0.24f, 1f);
    private IReadOnlyList<Color> _colors = [];
    private int _value;
    private int _order;
    private float _scale = 1f;
    private System.Numerics.Vector3 _bombOverlayHome;

    public CardType CardType { get; set; }

    public bool HasValue { get; set; }

    public int Value
    {
        get => _value;
        set
        {
            _value = value;
            UpdateCardRenderers();
        }
    }

    /// <summary>Picked up by the pointer: the container's slides leave its place to the drag.</summary>
    public bool Held { get; set; }

    /// <summary>Higher orders lie nearer the viewer: the depth follows the order.</summary>
    public int Order
    {
        get => _order;
        set
        {
            _order = value;
            Transform.Position = Transform.Position.WithZ(-OrderDepth * value);
        }
    }

    public float Scale
    {
        get => _scale;
        set
        {
            _scale = value;
            Transform.LocalScale = new System.Numerics.Vector3(value, value, value);
        }
    }

    public SpriteRenderer Renderer => _renderer ?? throw new InvalidOperationException("The card has no face renderer.");

    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>The card as the board's rules read it.</summary>
    public StackCard AsStackCard() => new(CardType, Value);

    /// <summary>Template wiring: the card's renderers, sprites and colours.</summary>
    public void Configure(SpriteRenderer renderer, SpriteRenderer? backRenderer, TextMesh? text, Sprite? normalCardSprite, Sprite? starCardSprite,
        SpriteRenderer? bombOverlay, Color defaultBombCardColor, IEnumerable<Color> colors)
    {
        _renderer = renderer;
        _backRenderer = backRenderer;
        _text = text;
        _normalCardSprite = normalCardSprite;
        _starCardSprite = starCardSprite;
        _bombOverlay = bombOverlay;
        _bombOverlayHome = bombOverlay?.Transform.LocalPosition ?? default;
        _defaultBombCardColor = defaultBombCardColor;
        // Every card of a board shares one palette: a copy each would be made with every card dealt.
        _colors = colors as IReadOnlyList<Color> ?? new List<Color>(colors);
    }

    /// <summary>Template wiring: the mark a numbered face shows in the colour-blind palette.</summary>
    public void ConfigureShape(SpriteRenderer shape)
    {
        _shape = shape;
        _shapeHome = shape.Sprite;
    }

    /// <summary>
    /// Puts a kept card back as the template leaves it: at its parent's origin, unturned, unscaled,
    /// not held, a plain 2. The parts of the face follow from the value.
    /// </summary>
    internal void MakeNew()
    {
        Held = false;
        _order = 0;
        _scale = 1f;
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        Transform.LocalScale = System.Numerics.Vector3.One;
        if (_shape != null)
        {
            _shape.Sprite = _shapeHome;
        }

        Init(new InitParams(CardType.Normal, 2));
    }

    public void Init(InitParams values)
    {
        CardType = values.CardType;
        _value = values.Value;
        HasValue = values.Value > 0;
        UpdateCardRenderers();
    }

    public void UpdateCardRenderers()
    {
        var face = Renderer;
        switch (CardType)
        {
            case CardType.Bomb:
                face.Sprite = _normalCardSprite;
                face.Color = HasValue ? GetColorForNumber(Value) : _defaultBombCardColor;
                break;
            case CardType.Star:
                face.Sprite = _starCardSprite;
                face.Color = Color.White;
                break;
            default:
                face.Sprite = _normalCardSprite;
                face.Color = GetColorForNumber(Value);
                break;
        }

        if (_bombOverlay != null)
        {
            _bombOverlay.SceneObject.SetActive(CardType == CardType.Bomb);
            var overlay = _bombOverlay.Transform;
            overlay.LocalPosition = HasValue ? NumberedBombMarkPosition : _bombOverlayHome;
            float markScale = HasValue ? NumberedBombMarkScale : 1f;
            overlay.LocalScale = new System.Numerics.Vector3(markScale, markScale, 1f);
        }
        if (_shape != null)
        {
            // A valueless bomb keeps its mark where the shape would go.
            bool shaped = HasValue && IsPowerOfTwo(Value) && World.Services.Get<PlayerSettings>().ColourBlindPalette;
            _shape.SceneObject.SetActive(shaped);
            if (shaped)
            {
                _shape.Sprite = World.Resources.Get<Sprite>(CardPalette.ShapeOf(CardPalette.IndexOf(Value)));
            }
        }

        if (_text != null)
        {
            _text.SceneObject.SetActive(HasValue);
            _text.Text = ValueText(Value);
        }

        if (_backRenderer != null)
        {
            _backRenderer.Color = face.Color;
        }
    }

    /// <summary>The face colour of a power of two: 2 takes the first entry, and the list repeats past its end.</summary>
    public Color GetColorForNumber(int number)
    {
        if (!IsPowerOfTwo(number))
        {
            throw new InvalidDataException("Number is not power of 2:" + number.ToString(CultureInfo.InvariantCulture));
        }

        int exponent = System.Numerics.BitOperations.Log2((uint)number);
        if (_colors.Count > 0 && World.Services.Get<PlayerSettings>().ColourBlindPalette)
        {
            return CardPalette.ColourBlind[CardPalette.IndexOf(number)];
        }

        if (_colors.Count == 0)
        {
            return Color.White;
        }

        return _colors[(((exponent - 1) % _colors.Count) + _colors.Count) % _colors.Count];
    }

    public static bool IsPowerOfTwo(int number) => number > 0 && (number & (number - 1)) == 0;

    /// <summary>Powers of two are the only values a card shows, so their texts are made once.</summary>
    private static string ValueText(int value)
    {
        if (IsPowerOfTwo(value))
        {
            return PowerTexts[System.Numerics.BitOperations.Log2((uint)value)];
        }

        return value.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildPowerTexts()
    {
        var texts = new string[31];
        for (int e = 0; e < texts.Length; e++)
        {
            texts[e] = (1 << e).ToString(CultureInfo.InvariantCulture);
        }

        return texts;
    }

    public readonly record struct InitParams(CardType CardType, int Value);
}

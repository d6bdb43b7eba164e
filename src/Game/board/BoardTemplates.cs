using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Model;

namespace Doubledeck.Game.Board;

/// <summary>
/// The board's templates, built in code: the card, the stack with its effects and sounds, the discard
/// holder and the bomb burst. Art looked up by name may be missing; such a part then draws or plays nothing.
/// </summary>
public static class BoardTemplates
{
    public const string CardTag = "Card";
    public const float CardWidth = 1.1f;
    public const float DefaultCardSpacing = 0.45f;
    public const int DefaultStackCapacity = 8;
    private const float HolderMarkScale = 2f;

    /// <summary>Face colours of 2, 4, 8 … 2048, one each.</summary>
    public static IReadOnlyList<string> FaceColors => CardPalette.StandardHex;

    public static readonly Color DefaultBombColor = Color.FromHex("#2B2D3A");

    // The number sits in the top strip, above where the next card of a stack (0.45 lower) covers it.
    private static readonly Vector3 LabelPosition = new(0f, 0.5f, -0.02f);

    private static Color[]? _faceColors;

    public static Template<Card> Card { get; } = new(BuildCard);

    public static Template<Card> BombCard { get; } = new(BuildCard);

    public static Template<DiscardCardHolder> Holder { get; } = new(BuildHolder);

    public static Template<ParticleSystem> BreakEffect { get; } = new(BuildBreakEffect);

    /// <summary>The larger burst that ends the 2048 celebration.</summary>
    public static Template<ParticleSystem> BonusEffect { get; } = new(BuildBonusEffect);

    /// <summary>A stack template with the scene's card spacing and capacity.</summary>
    public static Template<CardStack> Stack(float unitSpacing = DefaultCardSpacing, int maxCardCount = DefaultStackCapacity)
        => new((world, parent) => BuildStack(world, parent, unitSpacing, maxCardCount));

    /// <summary>A ring that a hint lays over a stack, the holders or the bomb slot; off until then.</summary>
    public static SpriteRenderer AddHintGlow(SceneObject parent, string name)
    {
        var glow = AddSprite(parent, name, ArtNames.HintGlow, Vector3.Zero, 4);
        glow.SceneObject.SetActive(false);
        return glow;
    }

    /// <summary>The bomb slot's place mark, drawn behind its card.</summary>
    public static SpriteRenderer AddBombSlotMark(SceneObject slot) => AddSprite(slot, "BombSlotMark", ArtNames.BombSlot, new Vector3(0f, 0f, 0.05f), -2);

    private static Color[] Colors => _faceColors ??= FaceColors.Select(Color.FromHex).ToArray();

    private static T? Art<T>(World world, string name) where T : class => world.Resources.Get<T>(name);

    private static SpriteRenderer AddSprite(SceneObject parent, string name, string sprite, Vector3 localPosition, int sortingOrder)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = Art<Sprite>(renderer.World, sprite);
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    private static Card BuildCard(World world, SceneObject? parent)
    {
        var root = new SceneObject(world, "Card", parent) { Tag = CardTag };
        var collider = root.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(CardWidth, Board.Card.UnitCardSize);
        var card = root.AddComponent<Card>();

        // The back lies just behind the face, so it shows when the card is turned away from the viewer.
        var back = AddSprite(root, "Back", ArtNames.CardBack, new Vector3(0f, 0f, 0.01f), -1);
        var face = AddSprite(root, "Face", ArtNames.CardFace, Vector3.Zero, 0);
        var bomb = AddSprite(root, "BombMark", ArtNames.BombMark, new Vector3(0f, -0.1f, -0.01f), 1);
        var labelObject = new SceneObject("Number", root);
        labelObject.Transform.LocalPosition = LabelPosition;
        var label = labelObject.AddComponent<TextMesh>();
        label.CharacterSize = 0.36f;
        label.Color = Color.White;
        label.Shadow = true;
        label.SortingOrder = 2;

        // Over the body, below the strip a stack's next card leaves in view: the stack's top card and the pile show it whole.
        var shape = AddSprite(root, "Shape", ArtNames.CardShape(0), new Vector3(0f, -0.12f, -0.015f), 1);
        shape.Color = new Color(1f, 1f, 1f, 0.8f);
        shape.SceneObject.SetActive(false);
        card.ConfigureShape(shape);
        card.Configure(face, back, label, Art<Sprite>(card.World, ArtNames.CardFace), Art<Sprite>(card.World, ArtNames.CardStar), bomb, DefaultBombColor, Colors);
        card.Init(new Board.Card.InitParams(CardType.Normal, 2));
        return card;
    }

    private static CardStack BuildStack(World world, SceneObject? parent, float unitSpacing, int maxCardCount)
    {
        var root = new SceneObject(world, "CardStack", parent);
        var stack = root.AddComponent<CardStack>();
        var target = root.AddComponent<StackDropTarget>();
        var animator = root.AddComponent<StackAnimator>();
        var place = AddSprite(root, "CardHolderEffect", ArtNames.StackPlace, new Vector3(0f, 0f, 0.05f), -2);
        var highlight = AddSprite(root, "HighlightEffect", ArtNames.Highlight, Vector3.Zero, 3);
        highlight.SceneObject.SetActive(false);
        stack.Configure(unitSpacing, maxCardCount, Card, target, animator);
        target.Configure(stack, animator, place.SceneObject, highlight.SceneObject, Art<AudioClip>(stack.World, ArtNames.SnapClip));
        animator.Configure(stack, BreakEffect, Art<AudioClip>(stack.World, ArtNames.MergeClip), Art<AudioClip>(stack.World, ArtNames.LandClip),
            Art<AudioClip>(stack.World, ArtNames.BombSlideClip), Art<AudioClip>(stack.World, ArtNames.BombClip));
        return stack;
    }

    private static DiscardCardHolder BuildHolder(World world, SceneObject? parent)
    {
        var root = new SceneObject(world, "DiscardCardHolder", parent);
        var holder = root.AddComponent<DiscardCardHolder>();
        // The mark sprites are 0.4 units tall: doubled, a holder of height a shows a mark 0.8 a tall with a gap to the next.
        var marks = new SceneObject("Marks", root);
        marks.Transform.LocalScale = new Vector3(1f, HolderMarkScale, 1f);
        var contain = AddSprite(marks, "Contain", ArtNames.HolderMark, Vector3.Zero, 0);
        contain.Color = Color.Clear;
        AddSprite(contain.SceneObject, "Place", ArtNames.HolderPlace, new Vector3(0f, 0f, 0.02f), -1);
        holder.Configure(contain);
        var numberObject = new SceneObject("Number", root);
        numberObject.Transform.LocalPosition = new Vector3(0f, 0f, -0.02f);
        var number = numberObject.AddComponent<TextMesh>();
        number.CharacterSize = 0.24f;
        number.SortingOrder = 2;
        numberObject.SetActive(false);
        holder.ConfigureNumber(number);
        return holder;
    }

    private static ParticleSystem BuildBreakEffect(World world, SceneObject? parent)
    {
        var root = new SceneObject(world, "BreakEffect", parent);
        var burst = root.AddComponent<ParticleSystem>();
        burst.Sprite = Art<Sprite>(burst.World, ArtNames.Particle);
        burst.Duration = 0.6f;
        burst.BurstCount = 16;
        burst.SortingOrder = 10;
        return burst;
    }

    private static ParticleSystem BuildBonusEffect(World world, SceneObject? parent)
    {
        var root = new SceneObject(world, "BonusEffect", parent);
        var burst = root.AddComponent<ParticleSystem>();
        burst.Sprite = Art<Sprite>(burst.World, ArtNames.Particle);
        burst.StartColor = Color.FromHex("#E3B51E");
        burst.Duration = 1.0f;
        burst.BurstCount = 40;
        burst.StartSpeed = 5f;
        burst.SortingOrder = 10;
        SceneObject.Destroy(root, 3f);
        return burst;
    }
}

/*
 * Checks how a Card gets its colour, sprite, bomb mark and number from its kind and value, and how
 * order and scale act on its transform. The TestWorld makes the cards from short texts such as
 * "b8", and the tests then change them through their setters. Writing Value is what paints a card,
 * so a new kind shows only once the value is written again.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class CardTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// The entry is the exponent less one, wrapped at the length of the list. 2048 is 2 to the 11th
    /// and takes entry 10; 4096 takes 11 mod 11 = 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 1)]
    [InlineData(8, 2)]
    [InlineData(1024, 9)]
    [InlineData(2048, 10)]
    [InlineData(4096, 0)]
    public void FaceColourFollowsTheExponentAndRepeats(int value, int entry)
    {
        var card = _board.MakeCard(value.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(Color.FromHex(BoardTemplates.FaceColors[entry]), card.Renderer.Color);
    }

    [Fact]
    public void ColourListShorterThanTheExponentsWrapsAround()
    {
        var card = _board.MakeCard("2");
        var eight = Enumerable.Range(0, 8).Select(i => new Color(i / 10f, 0f, 0f, 1f)).ToArray();
        card.Configure(card.Renderer, null, null, null, null, null, Color.Black, eight);

        // 512 is 2 to the 9th, so (9 - 1) mod 8 = 0; 256 gives (8 - 1) mod 8 = 7.
        Assert.Equal(eight[0], card.GetColorForNumber(512));
        Assert.Equal(eight[7], card.GetColorForNumber(256));
    }

    /// <summary>
    /// These values are written to a normal card, which needs an exponent to find its colour. A
    /// star is painted white and takes 0 without an error.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(12)]
    public void ValuesThatAreNotPowersOfTwoCannotBePainted(int value)
    {
        var card = _board.MakeCard("2");

        var error = Assert.Throws<InvalidDataException>(() => card.Value = value);
        Assert.Equal("Number is not power of 2:" + value.ToString(System.Globalization.CultureInfo.InvariantCulture), error.Message);
    }

    [Theory]
    [InlineData("*", "CardStar", true, false, false, "")]
    [InlineData("B", "CardFace", false, true, false, "")]
    [InlineData("b8", "CardFace", false, true, true, "8")]
    [InlineData("16", "CardFace", false, false, true, "16")]
    public void EachKindPaintsItsOwnLook(string kind, string spriteName, bool white, bool overlay, bool label, string text)
    {
        // The sprites have to be registered before MakeCard, because the card is painted with them
        // while it is made.
        var star = new Sprite("CardStar", 1, 1, new byte[4]);
        var face = new Sprite("CardFace", 1, 1, new byte[4]);
        _board.World.Resources.Register(ArtNames.CardStar, () => star);
        _board.World.Resources.Register(ArtNames.CardFace, () => face);
        var card = _board.MakeCard(kind);
        var overlayObject = card.SceneObject.Find("BombMark")!;
        var labelObject = card.SceneObject.Find("Number")!;

        Assert.Equal(spriteName, card.Renderer.Sprite?.Name);
        Assert.Equal(overlay, overlayObject.ActiveSelf);
        Assert.Equal(label, labelObject.ActiveSelf);
        // The text of a hidden label is not compared, so the empty text in those rows has no
        // effect.
        if (label)
        {
            Assert.Equal(text, labelObject.GetComponent<TextMesh>()!.Text);
        }

        if (white)
        {
            Assert.Equal(Color.White, card.Renderer.Color);
        }

        if (kind == "B")
        {
            Assert.Equal(BoardTemplates.DefaultBombColor, card.Renderer.Color);
        }

        Assert.Equal(card.Renderer.Color, card.SceneObject.Find("Back")!.GetComponent<SpriteRenderer>()!.Color);
    }

    [Fact]
    public void ChangingTheKindAloneRepaintsNothingUntilTheValueIsWritten()
    {
        var card = _board.MakeCard("4");
        var before = card.Renderer.Color;
        card.CardType = CardType.Star;
        Assert.Equal(before, card.Renderer.Color);

        card.Value = 0;
        Assert.Equal(Color.White, card.Renderer.Color);
    }

    /// <summary>
    /// Depth is -0.07 × order, so 65 gives -4.55. It replaces the 5 the card started with and does
    /// not add to it.
    /// </summary>
    [Theory]
    [InlineData(3, -0.21f)]
    [InlineData(0, 0f)]
    [InlineData(65, -4.55f)]
    public void OrderSetsTheDepthOnly(int order, float z)
    {
        var card = _board.MakeCard("2", new System.Numerics.Vector3(1f, 2f, 5f));
        card.Order = order;

        Assert.Equal(z, card.Transform.Position.Z, 0.0001f);
        Assert.Equal(1f, card.Transform.Position.X);
        Assert.Equal(2f, card.Transform.Position.Y);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void InitSetsHasValueFromTheValue(int value, bool hasValue)
    {
        var card = _board.MakeCard("2");
        // A normal card cannot be painted with 0 or -1, so those rows use a bomb, which may go
        // without a value.
        card.Init(new Card.InitParams(value > 0 ? CardType.Normal : CardType.Bomb, value));

        Assert.Equal(hasValue, card.HasValue);
    }

    [Fact]
    public void TemplateGivesAPickableCardBodyAndScaleIsUniform()
    {
        var card = _board.MakeCard("2", new System.Numerics.Vector3(1f, 1f, 0f));
        card.Scale = 0.8f;

        Assert.Equal("Card", card.SceneObject.Tag);
        Assert.Equal(new System.Numerics.Vector3(0.8f), card.Transform.LocalScale);
        // The point lies just inside the upper right corner at scale 0.8. The later point is only
        // 0.448 from the centre, so it would hit a body that ignored the scale.
        var hit = Colliders.At(_board.World, new System.Numerics.Vector2(1f + (0.54f * 0.8f), 1f + (0.74f * 0.8f)));
        Assert.Same(card.SceneObject, hit?.SceneObject);
        Assert.Null(Colliders.At(_board.World, new System.Numerics.Vector2(1f + (0.56f * 0.8f), 1f)));
    }
}

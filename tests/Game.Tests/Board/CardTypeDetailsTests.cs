/*
 * Checks the table that decides from which level a card kind can be drawn and how often. Table
 * builds small tables from JSON rows; their odds go to Deck, either with a fixed number through
 * KindFor or with a seeded draw. One test reads the table that comes with the game through
 * CardTypeDetails.Of instead, including its unlock messages and images.
 */
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class CardTypeDetailsTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    private static CardTypeDetails Table(string rows) => JsonRecord.Deserialize("{\"_details\":[" + rows + "]}", BoardRecords.Default.CardTypeDetails);

    /// <summary>
    /// The running sums are 1.0 for normal, 1.1 for bombs and 1.2 for stars. The numbers are
    /// weights, so they need not add up to 1.
    /// </summary>
    private static readonly CardTypeDetails Example = Table(
        "{\"type\":0,\"unlockLevel\":1,\"probability\":1.0},{\"type\":2,\"unlockLevel\":3,\"probability\":0.1},{\"type\":1,\"unlockLevel\":5,\"probability\":0.1}");

    /// <summary>
    /// At level 3 the star row is locked and the sum ends at 1.1: a draw of exactly 1 is still
    /// normal, and 1.0001 is a bomb. From level 5 a draw above 1.1 gives a star.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, CardType.Normal)]
    [InlineData(1, 1f, CardType.Normal)]
    [InlineData(3, 1f, CardType.Normal)]
    [InlineData(3, 1.0001f, CardType.Bomb)]
    [InlineData(3, 1.1f, CardType.Bomb)]
    [InlineData(5, 1.1f, CardType.Bomb)]
    [InlineData(5, 1.1001f, CardType.Star)]
    [InlineData(5, 1.2f, CardType.Star)]
    public void DrawWalksTheUnlockedRowsAndABoundaryPicksTheEarlierRow(int level, float r, CardType expected)
        => Assert.Equal(expected, Deck.KindFor(Example.Odds(), level, r));

    [Fact]
    public void ZeroPicksTheFirstUnlockedRowEvenAtWeightZero()
    {
        var table = Table("{\"type\":1,\"unlockLevel\":2,\"probability\":0.5},{\"type\":2,\"unlockLevel\":1,\"probability\":0},{\"type\":0,\"unlockLevel\":1,\"probability\":1}");

        // The star row is locked at level 1 and skipped, which makes the bomb row the first. Its
        // running sum of 0 already reaches a draw of 0, so it wins despite having no weight.
        Assert.Equal(CardType.Bomb, Deck.KindFor(table.Odds(), 1, 0f));
        Assert.Equal(CardType.Star, Deck.KindFor(table.Odds(), 2, 0f));
    }

    [Fact]
    public void NoUnlockedRowDrawsNormal()
    {
        // The one row opens at level 4, so at level 1 nothing qualifies and the draw falls back to
        // a normal card, though the table lists none.
        var table = Table("{\"type\":2,\"unlockLevel\":4,\"probability\":1}");

        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(CardType.Normal, Deck.FromSeed(3).Draw(table.Odds(), 1).Type));
    }

    [Fact]
    public void SeededDrawsFollowTheWeights()
    {
        var deck = Deck.FromSeed(11);
        // The fixed seed makes the count repeatable; about 364 of 4000 are expected. A draw from 0
        // to 1 would give no bombs, since they start above 1.
        int bombs = Enumerable.Range(0, 4000).Count(_ => deck.Draw(Example.Odds(), 3).Type == CardType.Bomb);

        // 0.1 of 1.1 is about 9 %; anything near that shows the draw spans the whole sum.
        Assert.InRange(bombs, 250, 480);
        Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(CardType.Normal, deck.Draw(Example.Odds(), 1).Type));
    }

    [Fact]
    public void ShippedTableUnlocksBombsThenStarsWithMessagesAndImages()
    {
        var bombIcon = new Sprite("bomb", 1, 1, new byte[4]);
        _board.World.Resources.Register(ArtNames.IconBomb, () => bombIcon);
        List<CardTypeDetails.CardDetails> rows = [.. CardTypeDetails.Of(_board.World)];

        Assert.Equal("CardTypeDetails", CardTypeDetails.DefaultName);
        Assert.Equal([CardType.Normal, CardType.Bomb, CardType.Star], rows.Select(r => r.Type));
        Assert.Equal([1, 2, 3], rows.Select(r => r.UnlockLevel));
        Assert.Equal(1.0f, rows[0].Probability);
        Assert.All(rows.Skip(1), r =>
        {
            Assert.InRange(r.Probability, 0.05f, 0.1f);
            Assert.False(string.IsNullOrWhiteSpace(r.UnlockMessage));
        });
        // Images are looked up in the world's resources: the bomb's was registered above, the
        // star's was not and comes back as null.
        Assert.Same(bombIcon, rows[1].UnlockImageIn(_board.World));
        Assert.Null(rows[2].UnlockImageIn(_board.World));
        // Asking twice for the same world gives the same table object.
        Assert.Same(CardTypeDetails.Of(_board.World), CardTypeDetails.Of(_board.World));
    }

    /// <summary>
    /// The kind is text that names no card type, so reading the row fails with a JSON exception.
    /// </summary>
    [Fact]
    public void UnreadableRowsAreAParseError()
        => Assert.ThrowsAny<JsonException>(() => Table("{\"type\":\"x\"}"));
}

/*
 * Checks that a deck's saved state alone decides the cards to come, and that Parse answers
 * malformed text with null, not an exception. Deal draws from the very deck it is given and so
 * moves it on; tests use this to reach a point mid-way, or pass a Copy to leave the deck where it
 * was.
 */
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;

namespace Game.Tests.Model;

public sealed class DeckTests
{
    [Fact]
    public void TheSameSeedDealsTheSameCardsAndAnotherSeedOthers()
    {
        Assert.Equal(Deal(Deck.FromSeed(1), 500, 5), Deal(Deck.FromSeed(1), 500, 5));
        Assert.NotEqual(Deal(Deck.FromSeed(1), 500, 5), Deal(Deck.FromSeed(2), 500, 5));
    }

    [Fact]
    public void ADeckReadBackFromItsTextDealsOnAsTheOriginal()
    {
        var deck = Deck.FromSeed(42);
        // The cards are dropped; the draws only move the deck on, so that the save is taken
        // mid-way.
        Deal(deck, 17, 3);

        var read = Deck.Parse(deck.ToSave());

        Assert.NotNull(read);
        Assert.Equal(Deal(deck.Copy(), 200, 3), Deal(read, 200, 3));
    }

    [Fact]
    public void PreparedCardsComeFirstSurviveTheTextAndTheGeneratorGoesOnAfterThem()
    {
        StackCard[] prepared = [new(CardType.Normal, 2), new(CardType.Bomb, 16), new(CardType.Star, 0), new(CardType.Normal, 1024)];
        var deck = new Deck(Deck.FromSeed(9).State, prepared);
        // Takes the prepared 2 alone. The text below then lists the other three behind a generator
        // state that has not moved.
        Deal(deck, 1, 3);

        string text = deck.ToSave();
        var read = Deck.Parse(text);

        Assert.Equal(Deck.FromSeed(9).ToSave() + "+b16+s+n1024", text);
        Assert.NotNull(read);
        // 53 draws are the 3 prepared cards left and 50 from the generator, which starts as if
        // fresh from seed 9.
        Assert.Equal([.. prepared[1..], .. Deal(Deck.FromSeed(9), 50, 3)], Deal(read, 53, 3));
    }

    [Fact]
    public void AnOlderSavesDeckOfTheGeneratorAloneReadsWithNoPreparedCards()
    {
        var read = Deck.Parse("0123456789abcdef");

        Assert.NotNull(read);
        Assert.Empty(read.Prepared);
        Assert.Equal("0123456789abcdef", read.ToSave());
    }

    /// <summary>
    /// A good text is 16 hex digits, then "+" and a card for each one prepared. Refused here are an
    /// empty card, a 3, a leading zero, a sign, a star with a number, a bomb without one, an
    /// unknown kind and a state of the wrong length.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef+")]
    [InlineData("0123456789abcdef+n3")]
    [InlineData("0123456789abcdef+n02")]
    [InlineData("0123456789abcdef+n+2")]
    [InlineData("0123456789abcdef+s0")]
    [InlineData("0123456789abcdef+b")]
    [InlineData("0123456789abcdef+x4")]
    [InlineData("0123456789abcdef+n4096")]
    [InlineData("0123456789abcde+n2")]
    [InlineData("")]
    [InlineData("12345")]
    [InlineData("0123456789abcdefg")]
    [InlineData("-123456789abcdef")]
    [InlineData("0x23456789abcdef")]
    [InlineData("zz23456789abcdef")]
    public void ATextTheDeckCouldNotHaveWrittenIsRefused(string text) => Assert.Null(Deck.Parse(text));

    [Theory]
    // Bombs come with level 2 and stars with level 3, each about 7 cards in a hundred of the unlocked weight.
    [InlineData(1, 0.0, 0.0)]
    [InlineData(2, 0.065, 0.0)]
    [InlineData(3, 0.061, 0.061)]
    public void TheLevelUnlocksTheKindsAndEachNumberIsAsLikely(int level, double bombs, double stars)
    {
        // At this count a share near 0.065 strays by about 0.002, well inside the 0.01 allowed.
        const int draws = 20_000;
        var cards = Deal(Deck.FromSeed(level), draws, level);

        Assert.Equal(bombs, cards.Count(c => c.Type == CardType.Bomb) / (double)draws, 0.01);
        Assert.Equal(stars, cards.Count(c => c.Type == CardType.Star) / (double)draws, 0.01);
        Assert.All(cards.Where(c => c.Type == CardType.Star), c => Assert.Equal(0, c.Value));
        // Stars carry 0, so they are left out of both the groups and the total; bombs count by
        // their number.
        var numbers = cards.Where(c => c.Type != CardType.Star).GroupBy(c => c.Value).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([2, 4, 8, 16], numbers.Keys.Order());
        Assert.All(numbers.Values, n => Assert.Equal(0.25, n / (double)(draws - cards.Count(c => c.Type == CardType.Star)), 0.02));
    }

    /// <summary>
    /// ToList makes the draws happen at once; a lazy sequence whose result is dropped would leave
    /// the deck unmoved.
    /// </summary>
    private static List<StackCard> Deal(Deck deck, int count, int level)
        => Enumerable.Range(0, count).Select(_ => deck.Draw(BoardText.Odds, level)).ToList();
}

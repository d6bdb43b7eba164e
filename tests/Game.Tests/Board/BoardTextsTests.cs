/*
 * Feeds literal JSON to the readers and checks the text written back, the entries kept or the
 * exception thrown. Refusals come in separate kinds: text that cannot be read as the record gives
 * a JsonException, readable text with impossible cards gives InvalidDataException, and a bad bomb
 * lock gives FormatException. The stack reader is strict about its capacity, while the pile and
 * holder readers cut their list to the count they are given. The last test carries parsed cards on
 * into a live stack.
 */
using System.Numerics;
using System.Text.Json;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

/// <summary>
/// The readers of the board's saved texts, which a start feeds every stored part through before the
/// board shows anything: a text the game wrote reads back to itself, and one it never writes is refused.
/// </summary>
public sealed class BoardTextsTests : IDisposable
{
    /// <summary>
    /// The channels are 255ths held as floats, such as 79/255 for 0.30980393. Expected texts are
    /// compared as strings, so the digits must come back exactly.
    /// </summary>
    private const string BlueTwo = "{\"isFilled\":true,\"color\":{\"r\":0.30980393,\"g\":0.6392157,\"b\":0.8784314,\"a\":1}}";
    private const string Empty = "{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}";
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    /// <summary>
    /// Type 0 is a numbered card, 1 a star with value 0 and 2 a bomb. Order matters as well as
    /// content, because the whole string is compared.
    /// </summary>
    [Theory]
    [InlineData("{\"_cards\":[]}")]
    [InlineData("{\"_cards\":[{\"type\":1,\"value\":0}]}")]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":8},{\"type\":0,\"value\":4}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":2,\"value\":8}]}")]
    public void StackTextRoundTripsByteForByte(string text) => Assert.Equal(text, BoardTexts.Cards(BoardTexts.ReadStack(text, 8)));

    [Fact]
    public void AnEmptyRecordReadsAsNoCards() => Assert.Empty(BoardTexts.ReadStack("{}", 8));

    /// <summary>
    /// ThrowsAny also accepts exceptions derived from JsonException, which the JSON library throws
    /// for malformed text. A null card and a value of 2.5 count as unreadable here, not as
    /// impossible cards.
    /// </summary>
    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"_cards\":\"x\"}")]
    [InlineData("{\"_cards\":[null]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2.5}]}")]
    public void StackTextThatDoesNotReadIsRefused(string text) => Assert.ThrowsAny<JsonException>(() => BoardTexts.ReadStack(text, 8));

    /// <summary>
    /// The capacity is 2, so the last row fails on its third card although each card is valid. The
    /// others fail on one card: values 6, 1, 0, -8 and 12 are not powers of two from 2 up, type 7
    /// is unknown, a star may not carry 4, and a bomb without a number (-1) has no place in a
    /// stack.
    /// </summary>
    [Theory]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":6}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":1}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":0}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":-8}]}")]
    [InlineData("{\"_cards\":[{\"type\":7,\"value\":2}]}")]
    [InlineData("{\"_cards\":[{\"type\":1,\"value\":4}]}")]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":-1}]}")]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":12}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":0,\"value\":8}]}")]
    public void CardsTheGameNeverWritesAreRefused(string text) => Assert.Throws<InvalidDataException>(() => BoardTexts.ReadStack(text, 2));

    /// <summary>
    /// With two places, "4 8 2" keeps its first two entries and drops the third without an
    /// exception, where a stack would refuse the text.
    /// </summary>
    [Theory]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":8}]}", "b8")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":4},{\"type\":0,\"value\":8},{\"type\":0,\"value\":2}]}", "4 8")]
    [InlineData("{}", "")]
    public void APileTextKeepsOnlyTheEntriesWithAPlace(string text, string kept)
        => Assert.Equal(kept, string.Join(" ", BoardTexts.ReadPile(text, 2).Select(CardText.Describe)));

    /// <summary>
    /// For three holders, one entry is padded with two empty ones and a list of four loses its
    /// last. An unfilled entry that still carries a colour is written back with all channels zero.
    /// </summary>
    [Theory]
    [InlineData("{\"_saves\":[" + BlueTwo + "]}", "{\"_saves\":[" + BlueTwo + "," + Empty + "," + Empty + "]}")]
    [InlineData("{\"_saves\":[" + Empty + "," + BlueTwo + "," + Empty + "," + BlueTwo + "]}", "{\"_saves\":[" + Empty + "," + BlueTwo + "," + Empty + "]}")]
    [InlineData("{\"_saves\":[{\"isFilled\":false,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}", "{\"_saves\":[" + Empty + "," + Empty + "," + Empty + "]}")]
    [InlineData("{}", "{\"_saves\":[" + Empty + "," + Empty + "," + Empty + "]}")]
    public void HolderTextsFillTheFirstHolders(string text, string expected) => Assert.Equal(expected, BoardTexts.Holders(BoardTexts.ReadHolders(text, 3)));

    [Theory]
    [InlineData("{")]
    [InlineData("{\"_saves\":[{\"isFilled\":\"yes\"}]}")]
    [InlineData("{\"_saves\":[" + BlueTwo + ",null]}")]
    public void HolderTextThatDoesNotReadIsRefused(string text) => Assert.ThrowsAny<JsonException>(() => BoardTexts.ReadHolders(text, 3));

    /// <summary>
    /// Letter case and surrounding white space, including a line break, do not matter.
    /// </summary>
    [Theory]
    [InlineData("False", false)]
    [InlineData(" false\n", false)]
    [InlineData("TRUE", true)]
    public void TheBombLockReadsAsABoolean(string text, bool locked) => Assert.Equal(locked, BoardTexts.ReadBombLock(text));

    [Theory]
    [InlineData("yes")]
    [InlineData("{}")]
    [InlineData("1")]
    public void ABombLockOtherThanABooleanIsRefused(string text) => Assert.Throws<FormatException>(() => BoardTexts.ReadBombLock(text));

    [Fact]
    public void AStackShowsTheCardsDownwardsFromItsPlaceInPlaceOfTheOldOnes()
    {
        // The stack starts with a "16" so that Show has an old card to replace.
        var stack = _board.MakeStack(new Vector3(1f, 2f, 0f), 8, "16");
        stack.Show(BoardTexts.ReadStack("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":2,\"value\":8}]}", 8));

        Assert.Equal(["2", "4", "b8"], stack.Cards.Select(CardText.Describe));
        for (int i = 0; i < 3; i++)
        {
            var card = stack.Cards[i];
            // Each card sits 0.45 lower and 0.07 further along negative z than the one before: the
            // third, at i = 2, is at (1, 1.1, -0.14).
            TestWorld.AssertNear(new Vector3(1f, 2f - (0.45f * i), -0.07f * i), card.Transform.Position);
            Assert.True(card.HasValue);
            Assert.Same(stack.Transform, card.Transform.Parent);
        }

        // A "16" left behind by Show would make this four.
        Assert.Equal(3, _board.Live<Card>().Count());
        stack.Show([]);
        Assert.Empty(_board.Live<Card>());
    }
}

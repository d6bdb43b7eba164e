/*
 * Pins down how a stack is written to JSON text and read back. Restore replaces the cards with
 * those in the text, bottom card first, and ToSave must give the same text again. Text that cannot
 * be parsed and cards that break the game's rules fail with different exceptions, and
 * AssertRejected checks for both that the old cards survive.
 */
using System.Numerics;
using System.Text.Json;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class CardStackSaveTests : IDisposable
{
    private readonly TestWorld _board = TestWorld.Board();

    public void Dispose() => _board.Dispose();

    [Theory]
    [InlineData("{\"_cards\":[]}")]
    [InlineData("{\"_cards\":[{\"type\":1,\"value\":0}]}")]
    [InlineData("{\"_cards\":[{\"type\":2,\"value\":8},{\"type\":0,\"value\":4}]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":2,\"value\":8}]}")]
    public void SavedTextRoundTripsByteForByte(string text)
    {
        var stack = _board.MakeStack();
        stack.Restore(text);

        Assert.Equal(text, stack.ToSave());
    }

    [Fact]
    public void RestoreLaysTheCardsDownwardsFromTheStack()
    {
        // The stack starts with a 16, so the count of three live cards at the end also shows that
        // Restore got rid of the old card.
        var stack = _board.MakeStack(new Vector3(1f, 2f, 0f), 8, "16");
        stack.Restore("{\"_cards\":[{\"type\":0,\"value\":2},{\"type\":0,\"value\":4},{\"type\":2,\"value\":8}]}");

        Assert.Equal(["2", "4", "b8"], stack.Cards.Select(CardText.Describe));
        for (int i = 0; i < 3; i++)
        {
            var card = stack.Cards[i];
            // Slot i lies 0.45 lower and 0.07 nearer the front than the one before, so the third
            // card is at height 1.1 and depth -0.14.
            TestWorld.AssertNear(new Vector3(1f, 2f - (0.45f * i), -0.07f * i), card.Transform.Position);
            Assert.True(card.HasValue);
            Assert.Same(stack.Transform, card.Transform.Parent);
        }

        Assert.Equal(3, _board.Live<Card>().Count());
    }

    [Fact]
    public void EmptyTextKeepsTheCardsAndAnEmptyRecordClearsThem()
    {
        var stack = _board.MakeStack("2", "4");
        // Empty text counts as nothing saved and changes nothing, whereas a record without a card
        // list is read as an empty stack.
        stack.Restore("");
        Assert.Equal(2, stack.Count);

        stack.Restore("{}");
        Assert.Empty(stack.Cards);
        Assert.Empty(_board.Live<Card>());
    }

    [Theory]
    [InlineData("{")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"_cards\":\"x\"}")]
    [InlineData("{\"_cards\":[null]}")]
    [InlineData("{\"_cards\":[{\"type\":0,\"value\":2.5}]}")]
    public void TextThatDoesNotReadLeavesTheStackUntouched(string text)
        => AssertRejected<JsonException>(text);

    /// <summary>
    /// The first row puts a valid 2 before the bad 6, so the whole list has to be checked before a
    /// card is replaced. A star must carry 0, and a bomb without a number (-1) is refused, as it
    /// goes off on landing and cannot rest in a stack.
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
    public void CardsTheGameNeverWritesAreRejectedBeforeAnythingChanges(string text)
        => AssertRejected<InvalidDataException>(text);

    private void AssertRejected<T>(string text) where T : Exception
    {
        var stack = _board.MakeStack("2", "4");
        string before = stack.ToSave();
        var cards = stack.Cards.ToList();

        Assert.ThrowsAny<T>(() => stack.Restore(text));

        Assert.Equal(before, stack.ToSave());
        Assert.Equal(cards, stack.Cards);
        Assert.All(cards, c => Assert.True(c.SceneObject.IsAlive));
        // A count of two also rules out half-restored cards left behind in the world.
        Assert.Equal(2, _board.Live<Card>().Count());
    }
}

/*
 * Checks the column of holders that keep the colours of discarded cards. MakeDiscarder configures
 * the count, column height, template and container, and Init then builds the holders; the counter
 * is attached after that, so _updates holds only what a test causes. The caller names a holder by
 * index, and a discard destroys the card, fills the holder and raises Updated. Show sets the same
 * holders from a list of marks without raising it.
 */
using System.Numerics;
using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

public sealed class CardDiscarderTests : IDisposable
{
    private const string Empty = "{\"isFilled\":false,\"color\":{\"r\":0,\"g\":0,\"b\":0,\"a\":0}}";
    /// <summary>A filled holder's record, written as the save writes its colour.</summary>
    private static string Filled(Color c) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{{\"isFilled\":true,\"color\":{{\"r\":{c.R},\"g\":{c.G},\"b\":{c.B},\"a\":{c.A}}}}}");

    private readonly TestWorld _board = TestWorld.Board();
    private int _updates;

    public void Dispose() => _board.Dispose();

    private CardDiscarder MakeDiscarder(int count = 3)
    {
        var obj = new SceneObject(_board.World, "CardDiscarder");
        var container = new SceneObject("Holders", obj);
        container.Transform.Position = new Vector3(2.5f, -3.7f, 0f);
        var discarder = obj.AddComponent<CardDiscarder>();
        // The 1.5 is the height of the whole column, shared out among the holders, and the
        // container marks its centre.
        discarder.Configure(count, 1.5f, BoardTemplates.Holder, container);
        discarder.Init(1f);
        discarder.Updated += () => _updates++;
        return discarder;
    }

    [Fact]
    public void ColumnIsCentredOnItsContainerTopHolderFirst()
    {
        var discarder = MakeDiscarder();

        Assert.Equal(1.5f, discarder.Height);
        Assert.Equal(3, discarder.Holders.Count);
        // A height of 1.5 over three holders gives 0.5 each, so the centres lie at -3.7 + 0.5,
        // -3.7 and -3.7 - 0.5.
        float[] ys = [-3.2f, -3.7f, -4.2f];
        for (int i = 0; i < 3; i++)
        {
            var holder = discarder.Holders[i];
            TestWorld.AssertNear(new Vector3(2.5f, ys[i], 0f), holder.Transform.Position);
            Assert.Equal(0.5f, holder.Height, 0.0001f);
            Assert.False(holder.IsFilled);
            Assert.Equal(Color.Clear, holder.Color);
        }

        Assert.Equal("{\"_saves\":[" + Empty + "," + Empty + "," + Empty + "]}", ShownText.Of(discarder));
    }

    [Fact]
    public void ThrownCardIsDestroyedAndItsHolderKeepsTheColour()
    {
        var discarder = MakeDiscarder();
        var card = _board.MakeCard("2");
        string? savedOnUpdate = null;
        // Reading the text inside the handler proves that the holder is already filled when
        // Updated is raised; a save made from the event would otherwise miss the card.
        discarder.Updated += () => savedOnUpdate = ShownText.Of(discarder);

        discarder.DiscardCard(card, 0);

        Assert.False(card.SceneObject.IsAlive);
        Assert.True(discarder.Holders[0].IsFilled);
        Assert.Equal(1, _updates);
        Assert.Equal("{\"_saves\":[" + Filled(CardPalette.Standard[0]) + "," + Empty + "," + Empty + "]}", savedOnUpdate);
    }

    [Fact]
    public void NumberedBombFillsWithTheColourOfItsValue()
    {
        var discarder = MakeDiscarder();
        var bomb = _board.MakeCard("b8");
        // The colour is read first because the discard destroys the card.
        var colour = bomb.Renderer.Color;
        discarder.DiscardCard(bomb, 0);

        // Face colours follow the doublings from 2: values 2, 4, 8 and 16 use indexes 0, 1, 2 and
        // 3. A numbered bomb shares the colour of the plain card with its value.
        Assert.Equal(Color.FromHex(BoardTemplates.FaceColors[2]), colour);
        Assert.Equal(colour, discarder.Holders[0].Color);
    }

    [Fact]
    public void AnEmptiedMiddleHolderTakesTheCardTheBoardPutsThere()
    {
        var discarder = MakeDiscarder();
        discarder.DiscardCard(_board.MakeCard("2"), 0);
        discarder.DiscardCard(_board.MakeCard("4"), 1);
        discarder.DiscardCard(_board.MakeCard("8"), 2);

        discarder.ClearHolder(discarder.Holders[1]);
        // Three discards and one clearing make four; emptying a holder raises Updated too.
        Assert.Equal(4, _updates);
        // Only the middle entry is compared, and its colour must be back to zeros, not just its
        // filled flag.
        Assert.Equal(Empty, JsonSerializer.Serialize(JsonDocument.Parse(ShownText.Of(discarder)).RootElement.GetProperty("_saves")[1]));

        discarder.DiscardCard(_board.MakeCard("16"), 1);
        Assert.Equal(Color.FromHex(BoardTemplates.FaceColors[3]), discarder.Holders[1].Color);
    }

    [Fact]
    public void AFilledOrMissingHolderRefusesACardAndLeavesIt()
    {
        var discarder = MakeDiscarder(count: 1);
        discarder.DiscardCard(_board.MakeCard("2"), 0);
        var card = _board.MakeCard("4");
        _updates = 0;

        Assert.Throws<InvalidOperationException>(() => discarder.DiscardCard(card, 0));
        // The column has one holder, so index 0 is taken and index 1 does not exist. Both give the
        // same exception type, and the checks below show that the refusal comes before the card or
        // the count is touched.
        Assert.Throws<InvalidOperationException>(() => discarder.DiscardCard(card, 1));
        Assert.True(card.SceneObject.IsAlive);
        Assert.Equal(0, _updates);
    }

    /// <summary>
    /// A negative count behaves like zero: the list is empty and the saved text is still a valid
    /// record.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void NoHoldersAreMadeForACountBelowOne(int count)
    {
        var discarder = MakeDiscarder(count);

        Assert.Empty(discarder.Holders);
        Assert.Equal("{\"_saves\":[]}", ShownText.Of(discarder));
    }

    [Fact]
    public void ShowingMarksFillsThoseHoldersAndNeverRaisesUpdated()
    {
        var discarder = MakeDiscarder();
        discarder.DiscardCard(_board.MakeCard("4"), 0);
        _updates = 0;
        // Marks match holders by index, and a null mark empties its holder, so the colour
        // discarded into holder 0 must disappear.
        discarder.Show([null, BoardTexts.MarkOf(new Color(0.25f, 0.5f, 1f, 1f)), null]);

        Assert.Equal([false, true, false], discarder.Holders.Select(h => h.IsFilled));
        Assert.Equal(new Color(0.25f, 0.5f, 1f, 1f), discarder.Holders[1].Color);
        Assert.Equal(0, _updates);
    }
}

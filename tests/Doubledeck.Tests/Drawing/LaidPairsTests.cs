/*
 * Checks which card backs and faces are joined into one quad when a world's draw list is walked in
 * drawing order. Each test builds a world, from a saved full board or from bare sprites, collects
 * it into a DrawList and hands that to one shared helper, which runs the pair finder over the
 * items as a drawing pass would. The pairs come back as indices into the list, so they mean
 * something only beside the list they were found in.
 */
using System.Numerics;
using Doubledeck.Backend;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Drawing;

/// <summary>
/// A card's face is drawn in one quad with its back, though the far-to-near order puts the other backs of
/// its row between them, and never when something drawn between them touches the face.
/// </summary>
public sealed class LaidPairsTests
{
    [Fact]
    public void EveryCardOfAFullBoardIsDrawnInOneQuadWithItsBack()
    {
        using var dir = new TempDir();
        var strings = new Dictionary<string, string>();
        for (int stack = 0; stack < 5; stack++)
        {
            // Eight cards a stack with values from 2 to 1024, shifted by one step per stack so
            // that no two neighbours in a stack are equal. Stack 4 starts at 32, reaches 1024 at
            // its sixth card and goes on with 2.
            strings[$"Stack_{stack}"] = SaveFile.Stack([.. Enumerable.Range(0, 8).Select(i => 1 << (1 + ((i + stack) % 10)))]);
        }

        SaveFile.WriteBoard(dir.Path, strings);
        using var run = new GameRun(dir.Path, seed: 3);
        run.UntilPlayable();
        run.Settle();
        var list = new DrawList();
        list.Collect(run.World, 1f);

        var faces = Pairs(list).Select(pair => list.Items[pair.Face].Renderer.SceneObject).ToHashSet();
        var cards = run.World.Components.OfType<Card>().Where(card => card.IsActiveAndEnabled && card.Renderer.IsActiveAndEnabled).ToList();
        // The saved stacks hold 40 cards, so at least two more must come from elsewhere on the
        // board. The count also keeps the check below from passing on an empty list.
        Assert.True(cards.Count >= 42, $"only {cards.Count} cards on the board");
        Assert.All(cards, card => Assert.Contains(card.Renderer.SceneObject, faces));
    }

    [Theory]
    [InlineData(1.3f, true)]
    [InlineData(1.05f, false)]
    public void AFaceIsDrawnEarlyOnlyWhileTheNeighbouringBackLeavesItAlone(float apart, bool paired)
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameArt.RegisterAll(world.Resources);
        var cameraObject = new SceneObject(world, "Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        cameraObject.AddComponent<Camera>().OrthographicSize = 6.2f;
        // The distance is measured between the cards' centres: 1.3 puts them at -0.65 and 0.65,
        // 1.05 at -0.525 and 0.525.
        var left = Card(world, new Vector3(-apart / 2f, 0f, 0f));
        var right = Card(world, new Vector3(apart / 2f, 0f, 0f));
        var list = new DrawList();
        list.Collect(world, 1f);

        // Far to near: both backs, then both faces; a face moves up past the other card's part only when that leaves it alone.
        var faces = Pairs(list).Select(pair => list.Items[pair.Face].Renderer).ToList();
        Assert.Equal(paired ? [left.Face, right.Face] : [], faces);
    }

    [Fact]
    public void NothingIsDrawnEarlyPastAText()
    {
        using var world = new World(new WorldOptions { Seed = 1 });
        GameArt.RegisterAll(world.Resources);
        new SceneObject(world, "Camera").AddComponent<Camera>().OrthographicSize = 6.2f;
        var card = Card(world, Vector3.Zero);
        var note = new SceneObject(world, "Note");
        // A depth of 0.005 lies between the card's back at 0.01 and its face at 0, so the text is
        // drawn between them, while 3 units to the side keep it well away from the card.
        note.Transform.Position = new Vector3(3f, 0f, 0.005f);
        note.AddComponent<TextMesh>().Text = "far away";
        var list = new DrawList();
        list.Collect(world, 1f);

        // Without the text at index 1, between back and face, the next check would prove nothing
        // about passing a text.
        Assert.Equal(typeof(TextMesh), list.Items[1].Renderer.GetType());
        Assert.DoesNotContain(Pairs(list), pair => list.Items[pair.Face].Renderer == card.Face);
    }

    /// <summary>
    /// The face sits on the root and the back on a child 0.01 farther away, so the back is drawn
    /// first. Both get the same colour, as one quad carries a single tint.
    /// </summary>
    private static (SpriteRenderer Back, SpriteRenderer Face) Card(World world, Vector3 position)
    {
        var root = new SceneObject(world, "Card");
        root.Transform.Position = position;
        var backObject = new SceneObject("Back", root);
        backObject.Transform.LocalPosition = new Vector3(0f, 0f, 0.01f);
        var back = backObject.AddComponent<SpriteRenderer>();
        back.Sprite = world.Resources.Get<Sprite>(ArtNames.CardBack);
        var face = root.AddComponent<SpriteRenderer>();
        face.Sprite = world.Resources.Get<Sprite>(ArtNames.CardFace);
        back.Color = face.Color = Color.FromHex("#3B7DD8");
        return (back, face);
    }

    /// <summary>The pairs a drawing pass finds, each back with the face drawn with it.</summary>
    private static List<(int Back, int Face)> Pairs(DrawList list)
    {
        var pairs = new List<(int, int)>();
        var finder = new LaidPairs();
        finder.Begin(list.Items.Count);
        for (int i = 0; i < list.Items.Count; i++)
        {
            // The order matters: a face already drawn with an earlier back is passed over before
            // the finder is asked for a face over this item. FaceOver gives null when there is
            // none to join.
            if (!finder.TakeDrawnEarly(i) && finder.FaceOver(list, i, list.Items.Count) is int face)
            {
                pairs.Add((i, face));
            }
        }

        return pairs;
    }
}

using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Flow;

/// <summary>The board's cards outlive a game: the next game's scene is dealt from them, in the real game scene on a real save folder.</summary>
public sealed class KeptCardsTests
{
    /// <summary>Every card the world holds, on the board or parked, shown or not.</summary>
    private static HashSet<Card> LiveCards(World world)
    {
        var cards = new HashSet<Card>();
        void Walk(SceneObject obj)
        {
            if (obj.GetComponent<Card>() is { } card)
            {
                cards.Add(card);
            }

            foreach (var child in obj.Transform.Children)
            {
                Walk(child.SceneObject);
            }
        }

        foreach (var root in world.Roots)
        {
            Walk(root);
        }

        return cards;
    }

    [Fact]
    public void After_a_game_over_the_next_game_is_dealt_from_the_last_games_cards_and_plays_as_a_fresh_one()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, SaveFile.NearlyBlockedBoard());
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var pool = run.World.Services.Find<CardPool>()!;

        run.RunScript("key 5", "settle");
        Assert.True(run.Level.IsGameOver);
        var before = LiveCards(run.World);
        Assert.InRange(before.Count, 40, 60);

        run.RunScript("click RestartButton", "settle");
        Assert.Same(pool, run.World.Services.Find<CardPool>());
        // None made and none lost: the old board's cards went back to the pool, and the new pile came from it.
        Assert.Equal(before, LiveCards(run.World));
        Assert.NotEmpty(run.Manager.Drawer.Cards);
        var shown = run.Manager.Drawer.Cards.Append(run.Manager.BombCardDrawer.Card!).ToList();
        Assert.All(shown, c => Assert.True(c.SceneObject.ActiveInHierarchy));
        Assert.All(run.Manager.Stacks, s => Assert.Empty(s.Cards));
        Assert.Equal(before.Count - shown.Count, pool.KeptCount);

        run.RunScript("key 1", "settle");
        Assert.Single(run.Manager.Stacks[0].Cards);
        Assert.Null(BoardInvariants.Check(run.Manager, run.Prefs));
        Assert.Equal(run.Manager.Stacks[0].Cards[0].Transform.Parent, run.Manager.Stacks[0].Transform);
    }
}

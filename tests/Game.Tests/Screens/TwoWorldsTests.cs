/*
 * Builds two complete games in one process and checks that neither reaches the other's board,
 * services or events. World.Current is the state they share: it names the world built last until
 * MakeCurrent switches it, so what a lookup returns depends on the order of these calls.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Services;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>Two games in one process: each world has its own managers, single instances and listeners.</summary>
public sealed class TwoWorldsTests
{
    private static TestWorld InGame()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        var host = TestWorld.Screens(prefs);
        host.Load(GameScenes.Main, 3);
        return host;
    }

    [Fact]
    public void A_second_game_world_shares_no_manager_instance_or_event_with_the_first()
    {
        using var first = InGame();
        // Taken before the second world is built, since World.Current then stops meaning the
        // first.
        var firstPlay = GameScreen.Of(World.Current!)?.Board;
        var firstAudio = World.Current!.Services.Get<AudioManager>();
        int heardByFirst = 0;
        World.Current!.Services.Get<ResourceManager>().CoinsChanged += _ => heardByFirst++;

        using var second = InGame();
        Assert.NotNull(GameScreen.Of(World.Current!)?.Board);
        Assert.NotSame(firstPlay, GameScreen.Of(World.Current!)?.Board);
        Assert.NotSame(firstAudio, World.Current!.Services.Get<AudioManager>());
        Assert.Same(second.World, GameScreen.Of(World.Current!)!.Levels.World);
        // The listener sits on the first world's manager, so coins gained here must leave its
        // count at 0.
        World.Current!.Services.Get<ResourceManager>().Coins += 5;
        Assert.Equal(0, heardByFirst);

        first.World.MakeCurrent();
        Assert.Same(firstPlay, GameScreen.Of(World.Current!)?.Board);
        Assert.Same(firstAudio, World.Current!.Services.Get<AudioManager>());
        World.Current!.Services.Get<ResourceManager>().Coins += 5;
        Assert.Equal(1, heardByFirst);
        // The first world must still run without errors while the second exists.
        first.Host.Step(10);
        Assert.Empty(first.Errors);
    }
}

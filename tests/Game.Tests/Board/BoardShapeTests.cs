/*
 * Starts a whole game world from an altered copy of the data folder and checks that one pair of
 * numbers in the board file reaches every place that depends on it. DataWith copies the folder
 * into a temporary directory, rewrites the board's JSON there and returns the path for the world
 * to load. The other test skips files and worlds: it builds the settings directly and expects
 * asking them for rules to throw.
 */
using System.Text.Json.Nodes;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Board;

/// <summary>The board's shape is read once from its data file, and the model, the scene, the keys and the replays all follow it.</summary>
public sealed class BoardShapeTests : IDisposable
{
    private readonly TempDir _data = new();

    public void Dispose() => _data.Dispose();

    /// <summary>The game's data folder, with Board.json changed as given.</summary>
    private string DataWith(Action<JsonObject> change)
    {
        string source = Path.Combine(AppContext.BaseDirectory, "data");
        foreach (string file in Directory.EnumerateFiles(source))
        {
            // This copy does not overwrite, so a second DataWith call in one test would throw.
            // Each test gets its own instance of the class, and with it an empty folder.
            File.Copy(file, Path.Combine(_data.Path, Path.GetFileName(file)));
        }

        string board = Path.Combine(_data.Path, BoardSettings.DefaultName + ".json");
        var json = JsonNode.Parse(File.ReadAllText(board))!.AsObject();
        change(json);
        File.WriteAllText(board, json.ToJsonString());
        return _data.Path;
    }

    [Fact]
    public void A_board_of_four_stacks_and_two_holders_is_the_models_the_scenes_the_keys_and_the_replays()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        using var host = TestWorld.Screens(prefs, DataWith(json => (json["stackCount"], json["discardHolderCount"]) = (4, 2)));
        host.Load(GameScenes.Main, 3);
        var board = GameScreen.Of(host.World)!.Board;

        Assert.Equal((4, 2), (board.Model.Rules.StackCount, board.Model.Rules.HolderCount));
        Assert.Equal(4, board.Stacks.Count);
        Assert.Equal(2, board.Discarder.Holders.Count);
        // MarkOf is cleared only on the board's side, so the replay's rules must already carry
        // null there. Odds are emptied on both sides, which leaves them out of the comparison.
        Assert.Equal(board.Model.Rules with { MarkOf = null, Odds = [] }, Replays.Rules(host.World) with { Odds = [] });

        // Key 5 names no stack of this board; key 4 plays on the rightmost.
        host.Host.PressKey(Key.D5);
        host.Host.Step(2);
        Assert.Empty(board.Model.Stacks.SelectMany(s => s));
        host.Host.PressKey(Key.D4);
        host.Host.Step(2);
        Assert.Single(board.Model.Stacks[3]);
    }

    /// <summary>
    /// Each row changes one number of 5, 8, 2, 3, so a refusal points at that number alone.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 2, 3)]
    [InlineData(10, 8, 2, 3)]
    [InlineData(5, 0, 2, 3)]
    [InlineData(5, 8, 0, 3)]
    [InlineData(5, 8, 2, -1)]
    public void A_shape_no_board_can_have_is_refused_with_what_it_gives(int stacks, int capacity, int onView, int holders)
    {
        var settings = new BoardSettings { StackCount = stacks, StackCapacity = capacity, DrawerVisibleCards = onView, DiscardHolderCount = holders };

        var refusal = Assert.Throws<InvalidDataException>(() => settings.Rules(BoardText.Odds));
        Assert.Contains($"{stacks} stacks of {capacity}, {onView} on view and {holders} holders", refusal.Message, StringComparison.Ordinal);
    }
}

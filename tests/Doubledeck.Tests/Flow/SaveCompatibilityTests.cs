using System.Text.Json;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Flow;

/// <summary>
/// A save written mid-game by the game as it was before the board became a model (a greedy run's
/// second game, holders full, a numbered bomb on a stack): it loads into the same board, progress and
/// career, and the board's texts are written back character for character.
/// </summary>
public sealed class SaveCompatibilityTests
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Flow", "Fixtures", "mid-game-prefs.json");

    [Fact]
    public void ASaveFromBeforeTheModelLoadsIntoTheSameBoardScoreAndStatistics()
    {
        using var dir = new TempDir();
        File.Copy(Fixture, Path.Combine(dir.Path, "prefs.json"));
        using var fixture = JsonDocument.Parse(File.ReadAllText(Fixture));
        var ints = fixture.RootElement.GetProperty("ints");
        var strings = fixture.RootElement.GetProperty("strings");
        int Int(string key) => ints.GetProperty(key).GetInt32();
        string Text(string key) => strings.GetProperty(key).GetString()!;

        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var manager = run.Manager;
        var board = manager.Model;

        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(Text("Stack_" + i), BoardTexts.Cards(board.Stacks[i]));
            Assert.Equal(Text("Stack_" + i), ShownText.Of(manager.Stacks[i]));
        }

        Assert.Equal(Text("_drawer"), BoardTexts.Cards(board.Pile));
        Assert.Equal(Text("_drawer"), ShownText.Of(manager.Drawer));
        Assert.Equal(Text("_discarder"), BoardTexts.Holders(board.Holders));
        Assert.Equal(Text("_discarder"), ShownText.Of(manager.Discarder));
        Assert.True(board.BombLocked);
        Assert.False(board.IsGameOver);

        var progress = new Progress(Int("Score"), Int("Level"), Int("ScoreToNextLevel"), Int("ElapsedScoreForNextLevel"), Int("ScoreMultiplexer"), Int("BEST_SCORE"));
        Assert.Equal(progress, board.Progress);
        Assert.Equal(progress, run.Level.Shown);

        Assert.Equal(Int("STATS_GAMES_PLAYED"), World.Current!.Services.Get<CareerStats>().GamesPlayed);
        Assert.Equal(Int("STATS_MERGES"), World.Current!.Services.Get<CareerStats>().Merges);
        Assert.Equal(Int("STATS_BOMBS_USED"), World.Current!.Services.Get<CareerStats>().BombsUsed);
        Assert.Equal(Int("STATS_2048S"), World.Current!.Services.Get<CareerStats>().TwoZeroFortyEights);
        Assert.Equal(Int("STATS_HIGHEST_CARD"), World.Current!.Services.Get<CareerStats>().HighestCard);
        Assert.Equal(Int("STATS_LONGEST_COMBO"), World.Current!.Services.Get<CareerStats>().LongestCombo);
        Assert.Equal(Text("STATS_HISTORY"), run.Prefs.GetString(StoredKeys.History.Name, ""));
        Assert.Equal([new GameRecord(111300, 12)], World.Current!.Services.Get<CareerStats>().History);

        // A quit before any move leaves every entry as it was, but the games started (this start counted one) and the time played;
        // the finished games move into the career's own file, once.
        run.Session.Close();
        var (afterInts, afterStrings) = SaveFileCheck.Read(dir.Path);
        foreach (var entry in strings.EnumerateObject())
        {
            Assert.Equal(entry.Value.GetString(), afterStrings[entry.Name]);
        }

        string[] counted = [StoredKeys.SecondsPlayed.Name, StoredKeys.TotalGameCount.Name];
        foreach (var entry in ints.EnumerateObject().Where(e => !counted.Contains(e.Name)))
        {
            Assert.Equal(entry.Value.GetInt32(), afterInts[entry.Name]);
        }

        using var main = SaveFile.Read(dir.Path);
        Assert.False(main.RootElement.GetProperty("strings").TryGetProperty(StoredKeys.History.Name, out _));
        Assert.Contains(Text("STATS_HISTORY"), File.ReadAllText(Path.Combine(dir.Path, FilePreferenceStore.CareerFileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void ANewGameAfterAGameOverStartsEmptyInEveryPartWhateverTheLastGameLeftStored()
    {
        // A finished game whose parts were all still stored: full stacks, a pile of stars (never dealt at level 1), full holders.
        using var dir = new TempDir();
        var board = SaveFile.NearlyBlockedBoard();
        board["_drawer"] = SaveFile.Cards((1, 0), (1, 0));
        board["_discarder"] = BoardTexts.Holders([new HolderMark(1f, 0f, 0f, 1f), new HolderMark(0f, 1f, 0f, 1f), new HolderMark(0f, 0f, 1f, 1f)]);
        SaveFile.WriteBoard(dir.Path, board, new Dictionary<string, int> { ["IsGameOvered"] = 1, ["Score"] = 900, ["Level"] = 1 });

        using var run = new GameRun(dir.Path);
        run.UntilPlayable();

        Assert.All(run.Manager.Stacks, s => Assert.Empty(s.Cards));
        Assert.All(run.Manager.Discarder.Holders, h => Assert.False(h.IsFilled));
        Assert.DoesNotContain(run.Manager.Drawer.Cards, c => c.CardType == CardType.Star);
        Assert.Equal("-|-|-|-|-", BoardText.Stacks(run.Manager.Model));
        Assert.All(run.Manager.Model.Holders, Assert.Null);
        Assert.Equal(0, run.Level.Score);
        foreach (string key in new[] { "Stack_0", "Stack_4", "_drawer", "_discarder" })
        {
            Assert.False(run.Prefs.HasKey(key), key + " survived the reset");
        }

        // The first move of the new game writes a board of that game only.
        run.RunScript("drag drawer stack 0");
        run.Settle();
        Assert.Equal(BoardTexts.Holders([null, null, null]), ShownText.Of(run.Manager.Discarder));
        Assert.False(run.Prefs.HasKey("_discarder"));
        Assert.Single(run.Manager.Stacks[0].Cards);
    }
}

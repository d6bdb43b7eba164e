using Doubledeck.Driving;
using Doubledeck.Game.Model;
using Doubledeck.TestSupport;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Flow;

/// <summary>The built-in players on boards that make them wait: they wait as a player would, and never for ever.</summary>
public sealed class BotTests : IDisposable
{
    private const string FullHolders = "{\"_saves\":[{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}},{\"isFilled\":true,\"color\":{\"r\":1,\"g\":0,\"b\":0,\"a\":1}}]}";

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Every stack full with nothing to merge, every holder filled: the locked bomb slot's video is the only way on.</summary>
    private static Dictionary<string, string> BlockedBoard()
    {
        var board = SaveFile.NearlyBlockedBoard();
        board["Stack_4"] = SaveFile.Stack(2, 4, 2, 4, 2, 4, 2, 16);
        board["_drawer"] = SaveFile.Stack(64, 128);
        board["_discarder"] = FullHolders;
        board["_bombCardDrawer"] = "True";
        return board;
    }

    /// <summary>
    /// Stars on top of every stack and in the pile, every holder filled: the board is not blocked (the
    /// last stack has room), yet no card fits anywhere, so the locked bomb slot's video is the only way on.
    /// </summary>
    private static Dictionary<string, string> StarredBoard()
    {
        (int, int)[] full = [(0, 2), (0, 4), (0, 2), (0, 4), (0, 2), (0, 4), (0, 2), (1, 0)];
        var board = new Dictionary<string, string>();
        for (int i = 0; i < 4; i++)
        {
            board["Stack_" + i] = SaveFile.Cards(full);
        }

        board["Stack_4"] = SaveFile.Cards(full[1..]);
        board["_drawer"] = SaveFile.Cards((1, 0), (1, 0));
        board["_discarder"] = FullHolders;
        board["_bombCardDrawer"] = "True";
        return board;
    }

    [Fact]
    public void A_bot_that_needs_the_video_at_once_waits_for_it_to_load_and_plays_on()
    {
        SaveFile.WriteBoard(_dir.Path, StarredBoard());

        var result = GameProcess.Run(["--headless", "--data-dir", _dir.Path, "--seed", "2", "--bot", "greedy", "--frames", "900"], TimeSpan.FromSeconds(120));

        Assert.True(result.ExitCode == 0, result.Error);
        Assert.DoesNotContain("   at ", result.Error, StringComparison.Ordinal);
        var (_, strings) = SaveFileCheck.Read(_dir.Path);
        // The bomb went onto a full stack and cleared room on the board.
        Assert.Contains(strings, pair => pair.Key.StartsWith("Stack_", StringComparison.Ordinal) && pair.Value.Split("\"type\"").Length - 1 < 8);
    }

    [Fact]
    public void A_bot_whose_moves_never_take_stops_after_a_minute_of_game_time_naming_what_it_waited_for()
    {
        var board = BlockedBoard();
        board["_bombCardDrawer"] = "False";
        SaveFile.WriteBoard(_dir.Path, board);
        using var run = new GameRun(_dir.Path);
        run.UntilPlayable();
        var bot = new BotRunner(run.World, new StubbornBrain(), games: 1, report: _ => { });
        long frames = 0;

        var stall = Assert.Throws<DriveException>(() =>
        {
            foreach (var _ in bot.Run())
            {
                run.Step();
                frames++;
            }
        });

        Assert.Equal("the bot made no progress for 60 s while it waited for the board to take the bot's stack move", stall.Message);
        Assert.InRange(frames, 60 * 60, 61 * 60);
    }

    /// <summary>Drops the pile's top card on a full stack it does not merge with, again and again.</summary>
    private sealed class StubbornBrain : IBotBrain
    {
        public BoardMove Choose(BoardModel board) => new(BoardMoveKind.Stack, 0);
    }
}

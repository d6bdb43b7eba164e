using Doubledeck.Backend;
using Doubledeck.Driving;
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Drawing;

/// <summary>
/// The window redraws only when the world's picture version moves, and sleeps when nothing is due:
/// whole games played headless show that every change the full picture hash sees moved the version
/// too, and that a still board has nothing due, so a window may sleep on it.
/// </summary>
public sealed class FrameSignatureTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void EveryChangeOfThePictureMovesTheVersionThroughWholeGames(int width, int height)
    {
        using var run = new GameRun(seed: 5);
        run.World.Screen.Resize(width, height);
        var list = new DrawList();
        var signature = new FrameSignature();
        ulong lastHash = 0;
        long frames = 0, changes = 0;
        var bot = new BotRunner(run.World, new GreedyBrain(), games: 2, report: _ => { });
        foreach (var _ in bot.Run())
        {
            run.Step();
            frames++;
            list.Collect(run.World, 1f);
            ulong hash = FrameSignature.Hash(list);
            if (hash != lastHash)
            {
                changes++;
                Assert.True(signature.Changed(run.World, 1f), $"frame {run.World.Time.FrameCount} (scene {run.World.Scenes.ActiveScene}, move {bot.Moves}) looks different but its version did not move");
            }

            signature.Drawn(run.World, 1f);
            lastHash = hash;
        }

        Assert.Equal(2, bot.GamesPlayed);
        Assert.True(changes > frames / 4, $"only {changes} of {frames} frames changed the picture");
    }

    [Fact]
    public void AStillBoardHasNothingDueAndAMoveOrAHintWakesItOnlyWhileItRuns()
    {
        using var dir = new TempDir();
        SaveFile.Write(dir.Path, new Dictionary<string, int> { ["ConsentActive"] = 1 });
        using var run = new GameRun(dir.Path, seed: 2);
        run.UntilPlayable();
        Still(run);

        // A card played: the frames run while it lands, then the board is still again.
        run.World.Input.PressKey(Key.D1);
        run.Step();
        run.World.Input.ReleaseKey(Key.D1);
        Assert.Equal(0, run.World.SecondsUntilDue());
        Still(run);

        // The hint glows for a while on its own, then leaves nothing behind.
        run.World.Input.PressKey(Key.H);
        run.Step();
        run.World.Input.ReleaseKey(Key.H);
        Assert.Equal(0, run.World.SecondsUntilDue());
        Still(run);
    }

    /// <summary>Within a few seconds of game time the world keeps its picture and has nothing due for the coming frames.</summary>
    private static void Still(GameRun run)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            long version = run.World.PictureVersion;
            double due = run.World.SecondsUntilDue();
            run.Step();
            if (run.World.PictureVersion == version && due > 1.0 && run.World.SecondsUntilDue() > 1.0)
            {
                return;
            }
        }

        Assert.Fail($"the board never came to rest: {run.World.Routines.RunningCount} routines run, {run.World.PendingTimerCount} delayed calls wait, the next is due in {run.World.SecondsUntilDue():0.000} s");
    }
}

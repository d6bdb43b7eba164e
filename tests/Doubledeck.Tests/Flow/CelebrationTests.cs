/*
 * Merges two saved 1024 cards with a scripted drag and follows the bonus badge and the manager's
 * input flag, frame by frame, until play resumes.
 */
using Doubledeck.Tests.Support;
using Game;

namespace Doubledeck.Tests.Flow;

/// <summary>The 2048 celebration as the game scene wires it: the board's part, then the screens' part, then input again.</summary>
public sealed class CelebrationTests
{
    [Fact]
    public void The_screens_show_the_bonus_badge_before_the_board_takes_input_again()
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string>
        {
            ["Stack_0"] = SaveFile.Stack(1024),
            ["_drawer"] = SaveFile.Stack(1024, 2),
        });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var badge = UIManager.Instance!.GamePlayPanel!.BonusEffect!.SceneObject;

        run.RunScript("drag drawer stack 0");
        run.StepUntil(() => !run.Manager.Intractable, what: "the celebration");
        // Waiting for either event lets a wrong order fail at the checks below; waiting for the
        // badge alone would run past the moment input came back.
        run.StepUntil(() => badge.ActiveSelf || run.Manager.Intractable, what: "the badge or the end of the celebration");
        Assert.True(badge.ActiveSelf);
        Assert.False(run.Manager.Intractable);

        run.StepUntil(() => run.Manager.Intractable, what: "the end of the celebration");
        Assert.False(badge.ActiveSelf);
    }
}

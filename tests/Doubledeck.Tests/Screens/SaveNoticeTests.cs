/*
 * Starts one game whose save folder can't be made and one that saves normally, and reads the
 * notice from the objects in the scene. Both play a move first, so the notice is checked on the
 * board as well as at the start.
 */
using Doubledeck.Engine;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Screens;

/// <summary>A session that cannot save says so on screen for as long as it lasts; one that saves shows nothing.</summary>
public sealed class SaveNoticeTests
{
    [Fact]
    public void A_folder_that_cannot_be_written_keeps_a_notice_on_screen_through_scene_loads()
    {
        using var root = new TempDir();
        string blocker = Path.Combine(root.Path, "file");
        File.WriteAllText(blocker, "in the folder's way");
        // The parent of this folder is a plain file, so the folder can't be created.
        using var run = new GameRun(Path.Combine(blocker, "save"));

        run.Step(2);
        Assert.Equal("Progress can't be saved: the save folder can't be written", Notice(run.World));
        run.RunScript("click ConsentNo", "drag drawer stack 0", "settle");
        Assert.Equal("Progress can't be saved: the save folder can't be written", Notice(run.World));
        // The notice stays up, but the log must mention it exactly once.
        Assert.Single(run.LogText.Split('\n'), line => line.Contains("progress can't be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_session_that_saves_shows_no_notice()
    {
        using var run = new GameRun();
        run.RunScript("click ConsentNo", "drag drawer stack 0", "settle");

        Assert.Null(Notice(run.World));
    }

    /// <summary>The notice's text while it is on screen, or null.</summary>
    private static string? Notice(World world)
    {
        foreach (var root in world.Roots)
        {
            if (root.Find("SaveNotice")?.Find("Strip") is { } strip)
            {
                // A hidden strip gives null, while a missing one throws below, so null can't hide
                // a lost notice.
                return strip.ActiveInHierarchy ? strip.Find("Text")!.GetComponent<Label>()!.Text : null;
            }
        }

        throw new InvalidOperationException("the scene has no save notice");
    }
}

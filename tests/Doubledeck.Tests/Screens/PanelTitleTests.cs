/*
 * Opens a closable panel in a headless game and measures the sideways gap between its title's box
 * and the buttons in the same row. The title and buttons are found among the direct children of
 * the panel's body, and gaps are converted from world to canvas units before they are held against
 * RingRoom.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Doubledeck.Tests.Screens;

/// <summary>
/// The closable panels' titles in the real game scene: each title's box keeps clear of the buttons in its row, by the
/// room the focus ring takes round a button, since the close button is focused as the panel opens.
/// </summary>
public sealed class PanelTitleTests
{
    private const float RingRoom = 8f;

    /// <summary>
    /// Each name both chooses the way to the panel and is the exact text its title must show.
    /// </summary>
    public static TheoryData<string> Panels => new("MORE", "ENTER CODE", "SETTINGS", "STATISTICS");

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_closable_panels_title_box_keeps_clear_of_the_focus_ring_of_every_button_beside_it(string which)
    {
        using var dir = new TempDir();
        SaveFile.WriteBoard(dir.Path, new Dictionary<string, string> { ["Stack_0"] = SaveFile.Stack(2), ["_drawer"] = SaveFile.Stack(4, 8) });
        using var run = new GameRun(dir.Path);
        run.UntilPlayable();
        var ui = GameScreen.Of(run.World)!.Ui!;
        run.RunScript(which == "STATISTICS" ? "key S" : "click MoreButton", "wait 0.5");
        if (which is "ENTER CODE" or "SETTINGS")
        {
            run.RunScript("click " + (which == "SETTINGS" ? ButtonNames.SettingsButton : ButtonNames.EnterCodeButton), "wait 0.5");
        }

        AnimatedPanel panel = which switch { "MORE" => ui.MorePanel!, "ENTER CODE" => ui.CodePanel!, "SETTINGS" => ui.SettingsPanel!, _ => ui.StatsPanel! };
        Assert.Equal(ShowState.Show, panel.CurrentShowState);
        var body = panel.SceneObject.Find("Body")!;
        var children = body.Transform.Children.Select(c => c.SceneObject).ToList();
        var title = children.Single(c => c.Name == "Title");
        Assert.Equal(which, title.GetComponent<Label>()!.Text);
        var titleBox = Bounds(title.GetComponent<RectTransform>()!);
        var bodyBox = Bounds(body.GetComponent<RectTransform>()!);
        // Canvas units in world units, from the body's own width.
        float unit = (bodyBox.Right - bodyBox.Left) / body.GetComponent<RectTransform>()!.SizeDelta.X;
        // A button shares the row if its height range overlaps the title's; boxes that only touch
        // at an edge do not count.
        var beside = children.Where(c => c.GetComponent<Button>() != null)
            .Select(c => (c.Name, Area: Bounds(c.GetComponent<RectTransform>()!)))
            .Where(b => b.Area.Bottom < titleBox.Top && b.Area.Top > titleBox.Bottom)
            .ToList();
        // Keeps the loop below from passing on an empty list.
        Assert.Contains(beside, b => b.Name == ButtonNames.CloseButton);
        foreach (var (name, area) in beside)
        {
            // The distance on the wrong side is negative, so the larger one is the gap. A title
            // from 0 to 100 and a button from 110 to 140 give max(10, -140) = 10, while
            // overlapping boxes give a negative number.
            float gap = MathF.Max(area.Left - titleBox.Right, titleBox.Left - area.Right) / unit;
            Assert.True(gap >= RingRoom - 0.01f, $"{which}: the title's box comes within {gap:0.0} units of {name}");
        }
    }

    private static (float Left, float Bottom, float Right, float Top) Bounds(RectTransform rect)
    {
        // Corner 0 is the bottom left and corner 2 the top right, which is enough for a box that
        // is not rotated.
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }
}

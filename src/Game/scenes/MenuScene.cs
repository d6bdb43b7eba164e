/*
 * Builds the menu screen in one pass: a full-size navy panel on its own canvas, with a fixed-size
 * body in the middle holding the title, best score and buttons. Build only lays things out and
 * connects them; clicks are handled by the MenuPanel component, which receives the services it
 * works with through Configure. That component has to exist before the buttons, since their Click
 * events subscribe to its methods, and the statistics and settings panels are handed to it last.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>The menu scene: the best score, the play button, and the statistics, settings and guide beside it.</summary>
public static class MenuScene
{
    /// <summary>
    /// Build passes this whole string to Tr.T, trailing space included, so an edit here must be
    /// matched in the catalogue.
    /// </summary>
    public const string BestPrefix = "BEST "; // a catalogue text

    public static void Build(World world)
    {
        // The menu is where a daily or a challenge is left: the main game comes back as it was.
        var sideGames = world.Services.Get<Services.SideGames>();
        sideGames.Leave();
        SharedObjects.MakeScreenCamera(world);
        SharedObjects.EnsureCreated(world);
        var canvas = UiKit.MakeCanvas(world, "MenuCanvas", 0);
        var panel = UiKit.Fill("MenuPanel", canvas.SceneObject).SceneObject;
        var ground = panel.AddComponent<Image>();
        ground.Color = UiPalette.Navy;
        // The body keeps its 480 by 640 size while the panel behind it fills the canvas; the
        // animation attached below is given both.
        var body = UiKit.Node("Body", panel, UiKit.Centre, new Vector2(480f, 640f), Vector2.Zero);
        var b = body.SceneObject;
        UiKit.Picture("Mark", b, ArtNames.IconStar, UiPalette.Orange, UiKit.Top, new Vector2(150f, 150f), new Vector2(0f, -90f));
        UiKit.Text("Title", b, "DOUBLEDECK", 66f, UiPalette.Text, UiKit.Top, new Vector2(480f, 90f), new Vector2(0f, -215f));
        var bestBadge = UiKit.Node("BestBadge", b, UiKit.Centre, new Vector2(320f, 80f), new Vector2(0f, -10f));
        UiKit.AddImage(bestBadge.SceneObject, ArtNames.Badge, UiPalette.PanelInset, rounded: true).RaycastTarget = false;
        // Starts empty because MenuPanel is given this text and the translated prefix. At 280 by
        // 70 it leaves 20 units at each side of the 320 by 80 badge.
        var best = UiKit.Text("BestScore", bestBadge.SceneObject, "", 40f, UiPalette.Gold, UiKit.Centre, new Vector2(280f, 70f), Vector2.Zero).Fitting(20f);
        var menu = panel.AddComponent<MenuPanel>();
        menu.Configure(best, Tr.T(BestPrefix), world.Services.Get<Flow.CareerStats>(), world.Services.Get<Flow.GameManager>(), sideGames,
            world.Services.Get<Foundation.GuideRequest>(), world.Services.Get<Foundation.PlayerSettings>());
        var play = UiKit.MakeButton(ButtonNames.PlayButton, b, Tr.T("PLAY"), ArtNames.IconPlay, UiPalette.Green, UiKit.Bottom, new Vector2(320f, 110f), new Vector2(0f, 200f), 46f).FocusedFirst(panel);
        play.Click += menu.OnClickPlay;
        var daily = UiKit.MakeButton(ButtonNames.DailyButton, b, Tr.T("DAILY"), ArtNames.IconStar, UiPalette.Orange, UiKit.Bottom, new Vector2(320f, 70f), new Vector2(0f, 95f), 34f);
        // The row below holds three 150-wide buttons set 162 apart, leaving 12 between neighbours:
        // 3 x 150 + 2 x 12 = 474, just within the body's 480. A wider button or a fourth one would
        // not fit.
        daily.Click += menu.OnClickDaily;
        // Three words in a row of half-size buttons: a long translation shrinks rather than wraps.
        var stats = UiKit.MakeButton(ButtonNames.StatsButton, b, Tr.T("STATS"), null, UiPalette.Purple, UiKit.Bottom, new Vector2(150f, 70f), new Vector2(-162f, 15f), 24f)
            .FittingCaption(13f, 10f);
        stats.Click += menu.OnClickStats;
        var settings = UiKit.MakeButton(ButtonNames.SettingsButton, b, Tr.T("SETTINGS"), null, UiPalette.Blue, UiKit.Bottom, new Vector2(150f, 70f), new Vector2(0f, 15f), 24f)
            .FittingCaption(13f, 10f);
        settings.Click += menu.OnClickSettings;
        var howTo = UiKit.MakeButton(ButtonNames.HowToPlayButton, b, Tr.T("HOW TO PLAY"), null, UiPalette.Orange, UiKit.Bottom, new Vector2(150f, 70f), new Vector2(162f, 15f), 24f)
            .FittingCaption(13f, 10f);
        howTo.Click += menu.OnClickHowToPlay;
        menu.Anim = PanelAnimation.Attach(panel, body.Transform);
        // Both panels are built on the canvas, not inside the menu panel, so they are not part of
        // the body that the menu animates.
        menu.ConfigurePanels(StatsUi.BuildPanel(canvas.SceneObject, null), MainSceneUi.BuildSettingsPanel(canvas.SceneObject));
    }
}

using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>
/// Builds the scene "Replay": the game's own board, played by a <see cref="ReplayDirector"/> with a line
/// saying where it stands and which keys steer it. Its canvas covers the board's buttons and holds the
/// focus with none of its own, so the replay's keys and clicks work the replay alone.
/// </summary>
public static class ReplayScene
{
    public const int CanvasOrder = 30;

    public static void Build(World world)
    {
        var screen = MainScene.Build(world);
        var canvas = UiKit.MakeCanvas(world, "ReplayCanvas", CanvasOrder);
        var root = canvas.SceneObject;
        var shield = UiKit.Fill("ReplayShield", root).SceneObject.AddComponent<Image>();
        shield.Color = Color.Clear;
        root.AddComponent<FocusScope>();
        var status = UiKit.Text("ReplayStatus", root, Tr.T("REPLAY"), 26f, UiPalette.Gold, UiKit.Bottom, new Vector2(400f, 34f), new Vector2(-30f, 96f));
        status.Shadow = true;
        var keys = UiKit.Text("ReplayKeys", root, Tr.T("Space pause  ← → speed  . step  Esc close"), 20f, UiPalette.MutedText, UiKit.Bottom, new Vector2(400f, 28f), new Vector2(-30f, 62f));
        keys.Shadow = true;
        var director = new SceneObject(world, "ReplayDirector").AddComponent<ReplayDirector>();
        director.Configure(screen, status);
        // At the end of the two lines, where the board's own buttons stand in a game.
        var close = UiKit.Picture(ButtonNames.CloseButton, root, ArtNames.Badge, UiPalette.Red, UiKit.Bottom, new Vector2(60f, 60f), new Vector2(225f, 79f), rounded: true);
        close.RaycastTarget = true;
        UiKit.Picture("Icon", close.SceneObject, ArtNames.IconClose, Color.White, UiKit.Centre, new Vector2(34f, 34f), Vector2.Zero);
        close.SceneObject.AddComponent<ReplayCloseControl>().Configure(director);
        screen.Replay = director;
    }
}

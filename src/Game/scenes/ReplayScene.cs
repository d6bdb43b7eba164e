using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>Builds the scene "Replay": the game's own board, played by a <see cref="ReplayDirector"/> with a line saying where it stands and which keys steer it.</summary>
public static class ReplayScene
{
    public const int CanvasOrder = 30;

    public static void Build(World world)
    {
        var screen = MainScene.Build(world);
        var canvas = UiKit.MakeCanvas(world, "ReplayCanvas", CanvasOrder);
        var root = canvas.SceneObject;
        var status = UiKit.Text("ReplayStatus", root, Tr.T("REPLAY"), 26f, UiPalette.Gold, UiKit.Bottom, new Vector2(500f, 34f), new Vector2(0f, 96f));
        status.Shadow = true;
        var keys = UiKit.Text("ReplayKeys", root, Tr.T("Space pause  ← → speed  . step  Esc close"), 20f, UiPalette.MutedText, UiKit.Bottom, new Vector2(500f, 28f), new Vector2(0f, 62f));
        keys.Shadow = true;
        var director = new SceneObject(world, "ReplayDirector").AddComponent<ReplayDirector>();
        director.Configure(screen, status);
        screen.Replay = director;
    }
}

/*
 * Lays out the start-up screen once the camera and the shared managers are in place, then adds the
 * Splash component to the finished canvas root.
 */
using System.Numerics;
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Ui;

namespace Doubledeck.Game.Scenes;

/// <summary>The start-up scene: the title, the consent question on the first run, then the game.</summary>
public static class SplashScene
{
    public static void Build(World world)
    {
        SharedObjects.MakeScreenCamera(world);
        // Comes before the texts: when it first makes the shared panels it sets the language, and
        // the tagline below is translated as it is built.
        SharedObjects.EnsureCreated(world);
        var canvas = UiKit.MakeCanvas(world, "SplashCanvas", 0);
        var root = canvas.SceneObject;
        UiKit.Picture("Mark", root, ArtNames.IconStar, UiPalette.Orange, UiKit.Centre, new Vector2(150f, 150f), new Vector2(0f, 150f));
        UiKit.Text("Title", root, "DOUBLEDECK", 66f, UiPalette.Text, UiKit.Centre, new Vector2(520f, 90f), new Vector2(0f, 20f));
        UiKit.Text("Tagline", root, Tr.T("Stack, merge, reach 2048"), 28f, UiPalette.MutedText, UiKit.Centre, new Vector2(520f, 44f), new Vector2(0f, -50f));
        root.AddComponent<Splash>();
    }
}

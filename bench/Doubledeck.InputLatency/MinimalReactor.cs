using Doubledeck.Backend;
using Raylib_cs;

namespace Doubledeck.InputLatency;

/// <summary>
/// The yardstick: the plainest Raylib program that answers input, in the library's own loop. Each
/// frame it reads the keys and the mouse button and, when either was pressed, draws the whole window
/// in the other colour in that same frame.
/// </summary>
internal static class MinimalReactor
{
    public static int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // The game's process settings, so the two differ only in what they draw.
        RendererTuning.BeforeWindow(540, 960);
        Raylib.InitWindow(540, 960, "minimal-reactor");
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        bool light = false;
        while (!Raylib.WindowShouldClose())
        {
            bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
            while (Raylib.GetKeyPressed() != 0)
            {
                pressed = true;
            }

            light ^= pressed;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(light ? new Color(230, 230, 240, 255) : new Color(20, 22, 34, 255));
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}

using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>
/// Saves a picture of the window when F12 is pressed. The game cannot read the screen itself, so the
/// window host plugs its capture in as <see cref="CaptureHandler"/>; headless runs have none.
/// </summary>
public sealed class ScreenShotManager : Singleton<ScreenShotManager>
{
    private static readonly WorldLocal<Action<string>> CaptureHandlers = new();
    private static readonly WorldLocal<string> Folders = new();

    /// <summary>Saves the frame being drawn as a PNG at the given path; set by the window host of the current world.</summary>
    public static Action<string>? CaptureHandler
    {
        get => CaptureHandlers.Value;
        set => CaptureHandlers.Value = value;
    }

    /// <summary>The folder screenshots of the current world go to; the data folder in a windowed run.</summary>
    public static string? Folder
    {
        get => Folders.Value;
        set => Folders.Value = value;
    }

    protected override void Update()
    {
        if (World.Input.KeyPressed(Key.F12))
        {
            TakeScreenShot();
        }
    }

    /// <summary>Asks for a capture of this frame; returns the file it will be written to, or null without a window.</summary>
    public string? TakeScreenShot()
    {
        var capture = CaptureHandlers.Get(World);
        if (capture == null)
        {
            World.Log.Info("screenshots need a window");
            return null;
        }

        string name = "screenshot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Folders.Get(World) ?? Directory.GetCurrentDirectory(), name);
        capture(path);
        return path;
    }
}

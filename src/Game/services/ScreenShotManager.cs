using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>
/// Saves a picture of the window when F12 is pressed. The game cannot read the screen itself, so the
/// window host plugs its capture in as <see cref="CaptureHandler"/>; headless runs have none.
/// </summary>
public sealed class ScreenShotManager : Component
{
    /// <summary>Saves the frame being drawn as a PNG at the given path; set by the window host.</summary>
    public Action<string>? CaptureHandler { get; set; }

    /// <summary>The folder screenshots go to; the data folder in a windowed run.</summary>
    public string? Folder { get; set; }

    protected override void OnCreated() => RunLong.Register(this);

    protected override void OnDestroyed() => World.Services.Remove(this);

    /// <summary>Raised with the file's path each time a screenshot is asked for, so the screen can say where it goes.</summary>
    public event Action<string>? Taken;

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
        var capture = CaptureHandler;
        if (capture == null)
        {
            World.Log.Info("screenshots need a window");
            return null;
        }

        string name = "screenshot-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        string path = Path.Combine(Folder ?? Directory.GetCurrentDirectory(), name);
        capture(path);
        Taken?.Invoke(path);
        return path;
    }
}

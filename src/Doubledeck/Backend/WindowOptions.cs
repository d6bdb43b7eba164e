namespace Doubledeck.Backend;

/// <summary>How the window host opens its window and when it stops.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>The size was asked for on the command line: it wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>The file the window's size and position are remembered in, or none to forget them.</summary>
    public string? StateFile { get; init; }

    /// <summary>Whether the state file may still be written at the end: no longer once the game lost its save folder to another.</summary>
    public Func<bool> MayWriteState { get; init; } = () => true;

    public string Title { get; init; } = "Doubledeck";

    /// <summary>A TrueType or OpenType font file; when absent the system's bold sans font is looked up.</summary>
    public string? FontPath { get; init; }

    /// <summary>Where to save a PNG of the last frame before quitting.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where screenshots taken with F12 go (the pictures folder's Doubledeck folder).</summary>
    public string? ScreenshotFolder { get; init; }

    /// <summary>Open the audio device; off gives silent output.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Where the gamepads are read from; none reads those the window library finds.</summary>
    public IGamepad? Gamepad { get; init; }

    /// <summary>Feed the real mouse to the game; off while a script or bot drives the pointer.</summary>
    public bool RealPointer { get; init; } = true;
}

using System.Text;
using System.Text.Json;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// Where the window was and how big, kept in <c>window.json</c> beside the save file: a desktop
/// matter, so it stays out of the game's key table. Read at start, written at quit.
/// </summary>
public sealed record WindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The smallest window the game lays out sensibly in.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>Larger than any screen; a size past it is a broken file, not a wish.</summary>
    public const int MaxSide = 16384;

    /// <summary>Far more than the few numbers the file holds: anything bigger is not this game's file.</summary>
    private const int MaxFileBytes = 4096;

    /// <summary>
    /// The state in that file; null when there is none, or (with one warning) when it cannot be read.
    /// Sizes come back clamped to what a window may have.
    /// </summary>
    public static WindowState? Read(string path, Log log)
    {
        if (!RegularFile.Exists(path))
        {
            return null;
        }

        if (RegularFile.Refusal(path) is { } refusal)
        {
            log.Warn($"the window state {path} is {refusal}, not a file, and is not read; the window opens at its usual size");
            return null;
        }

        try
        {
            var bytes = RegularFile.ReadAtMost(path, MaxFileBytes) ?? throw new FormatException("the file is too large");
            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            var state = new WindowState(
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullscreen", out var full) && full.GetBoolean());
            return state.Clamped();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"the window state {path} could not be read ({ex.GetType().Name}); the window opens at its usual size");
            return null;
        }
    }

    /// <summary>Writes the state through a temporary file, so a crash leaves the old file or the new one.</summary>
    public void Write(string path)
    {
        var text = new StringBuilder()
            .Append("{\"x\":").Append(X).Append(",\"y\":").Append(Y)
            .Append(",\"width\":").Append(Width).Append(",\"height\":").Append(Height)
            .Append(",\"fullscreen\":").Append(Fullscreen ? "true" : "false").Append('}');
        RegularFile.WriteWhole(path, Encoding.UTF8.GetBytes(text.ToString()));
    }

    /// <summary>The same state with a size a window may have.</summary>
    public WindowState Clamped() => this with
    {
        Width = Math.Clamp(Width, MinWidth, MaxSide),
        Height = Math.Clamp(Height, MinHeight, MaxSide),
    };

    /// <summary>The same state no larger than a screen of that size (and never below the smallest window).</summary>
    public WindowState FittedTo(int screenWidth, int screenHeight) => (this with
    {
        Width = Math.Min(Width, screenWidth),
        Height = Math.Min(Height, screenHeight),
    }).Clamped();

    /// <summary>Whether enough of the window's top edge lies on one of the monitors to grab and move it.</summary>
    public bool IsOnAnyMonitor(IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        const int Grab = 48;
        foreach (var m in monitors)
        {
            int left = Math.Max(X, m.X), right = Math.Min(X + Width, m.X + m.Width);
            if (right - left >= Math.Min(Grab, Width) && Y >= m.Y && Y < m.Y + m.Height - (Grab / 2))
            {
                return true;
            }
        }

        return false;
    }
}

using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>What the game may ask of the window it is shown in; the window host plugs itself in, and a headless run leaves it empty.</summary>
public sealed class WindowControl : IWorldService<WindowControl>
{
    /// <summary>Switches between the window and the whole screen, at the host's next frame.</summary>
    public Action? ToggleFullscreen { get; set; }

    public Func<bool>? IsFullscreen { get; set; }

    /// <summary>Puts a text on the desktop's clipboard; none without a window.</summary>
    public Action<string>? CopyText { get; set; }

    /// <summary>The text on the desktop's clipboard, or null; none without a window.</summary>
    public Func<string?>? PasteText { get; set; }

    /// <summary>A window shows the game: its frames must keep coming while the game thinks.</summary>
    public bool InWindow => IsFullscreen != null;

    public static WindowControl Create(World world) => new();
}

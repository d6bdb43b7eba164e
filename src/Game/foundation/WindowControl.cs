using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>What the game may ask of the window it is shown in; plugged in by the window host, empty in headless runs.</summary>
public static class WindowControl
{
    private static readonly WorldLocal<Action> Toggles = new();
    private static readonly WorldLocal<Func<bool>> States = new();

    /// <summary>Switches between the window and the whole screen, at the host's next frame.</summary>
    public static Action? ToggleFullscreen
    {
        get => Toggles.Value;
        set => Toggles.Value = value;
    }

    public static Func<bool>? IsFullscreen
    {
        get => States.Value;
        set => States.Value = value;
    }
}

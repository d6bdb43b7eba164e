using Doubledeck.Engine;

namespace Doubledeck.Game.Services;

/// <summary>
/// The local network that serves every advert on the desktop: adverts are the game's own panels,
/// ready a moment after they are asked for. Nothing is downloaded and nothing leaves the machine.
/// </summary>
public sealed class HouseAdNetwork(World world, HouseAdsSetting settings, Func<IAdScreen?> panel)
{
    public HouseAdsSetting Settings { get; } = settings;

    public bool Enabled => Settings.Enabled;

    /// <summary>The full-window screen that plays the adverts, or null when it cannot be made.</summary>
    public IAdScreen? Panel => panel();

    public double Now => world.Time.Elapsed;

    /// <summary>
    /// When an advert asked for now becomes available. Whatever waits for it only reads the clock, so
    /// the world is asked for a frame then: an idle window would otherwise sleep past it.
    /// </summary>
    public double AskForAdvert()
    {
        double ready = Now + Math.Max(0f, Settings.LoadSeconds);
        world.WakeAt(ready);
        return ready;
    }

    public bool Reached(double time) => Now >= time - 1e-6;
}

using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>Whether this run may show the guided first game: only a player's own run does, and <c>--guide</c> forces it.</summary>
public enum GuideMode
{
    /// <summary>A run driven by a program, or a test's world: never.</summary>
    Off = 0,

    /// <summary>A player's run: on a first start, or to finish a guide a kill broke off.</summary>
    Auto = 1,

    /// <summary>Once this run, from its first step, whatever the save holds.</summary>
    Forced = 2,
}

/// <summary>What the session decided about the guide when it started, before the first game was counted.</summary>
public sealed class GuideRequest : IWorldService<GuideRequest>
{
    public GuideMode Mode { get; set; }

    /// <summary>The save held a board or a played game when the run started.</summary>
    public bool ReturningPlayer { get; set; }

    /// <summary>A forced guide has begun in this run, so a scene load does not begin it again.</summary>
    public bool ForcedBegun { get; set; }

    public static GuideRequest Create(World world) => new();

    /// <summary>Asks for the guide on a player's run: a save with a board or a counted game is a returning player's.</summary>
    public static void Decide(World world, GuideMode mode)
    {
        var request = world.Services.Get<GuideRequest>();
        request.Mode = mode;
        var prefs = world.Prefs;
        request.ReturningPlayer = prefs.GetInt(StoredKeys.TotalGameCount) > 0 || prefs.HasKey(StoredKeys.Drawer) || prefs.HasKey(StoredKeys.Stack(0));
    }
}

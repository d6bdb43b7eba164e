using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// What the player has done once and the game remembers for good: rated the game or put the prompt off,
/// used a holder, unlocked the bomb slot, how far the guide went and which tips were seen. The one reader and writer of those entries in the world's store,
/// so the panels that show them never name the store.
/// </summary>
public sealed class PlayerMarks(World world) : IWorldService<PlayerMarks>
{
    public static PlayerMarks Create(World world) => new(world);

    public bool Rated => world.Prefs.GetBool(StoredKeys.Rated);

    /// <summary>The player counts as having rated even when the system could not open the page.</summary>
    public void MarkRated() => world.Prefs.SetBool(StoredKeys.Rated, true);

    /// <summary>How many games must have started before the rating prompt is offered again.</summary>
    public int RatingNextMinCount => world.Prefs.GetInt(StoredKeys.RatingNextMinCount);

    public void PutOffRating(int untilGames) => world.Prefs.SetInt(StoredKeys.RatingNextMinCount, untilGames);

    public bool HoldersUsed => world.Prefs.GetBool(StoredKeys.HoldersUsed);

    public void MarkHoldersUsed() => world.Prefs.SetBool(StoredKeys.HoldersUsed, true);

    public bool BombSlotUsed => world.Prefs.GetBool(StoredKeys.BombSlotUsed);

    public void MarkBombSlotUsed() => world.Prefs.SetBool(StoredKeys.BombSlotUsed, true);

    /// <summary>The guide's step a kill would resume at; 0 while none is under way.</summary>
    public int GuideStep
    {
        get => world.Prefs.GetInt(StoredKeys.GuideStep);
        set => world.Prefs.SetInt(StoredKeys.GuideStep, value);
    }

    /// <summary>How the guide ended (0: not yet).</summary>
    public int GuideDone
    {
        get => world.Prefs.GetInt(StoredKeys.GuideDone);
        set => world.Prefs.SetInt(StoredKeys.GuideDone, value);
    }

    /// <summary>The later tips seen, one bit each.</summary>
    public int GuideTips
    {
        get => world.Prefs.GetInt(StoredKeys.GuideTips);
        set => world.Prefs.SetInt(StoredKeys.GuideTips, value);
    }
}

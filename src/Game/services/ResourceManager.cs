/*
 * Reads and writes the coin balance and the advert flag straight through the world's preferences,
 * keeping no copy of either here.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>The player's lasting resources: the coin balance and the flag that allows interstitials.</summary>
public sealed class ResourceManager(World world) : IWorldService<ResourceManager>
{
    /// <summary>
    /// Raised after the new balance is stored, so a handler can read it back from Coins; setting an
    /// equal value raises nothing.
    /// </summary>
    public event Action<int>? CoinsChanged;

    public int Coins
    {
        get => world.Prefs.GetInt(StoredKeys.Coins);
        set
        {
            if (value == Coins)
            {
                return;
            }

            world.Prefs.SetInt(StoredKeys.Coins, value);
            CoinsChanged?.Invoke(value);
        }
    }

    public bool EnableAds
    {
        get => world.Prefs.GetBool(StoredKeys.EnableAds);
        set => world.Prefs.SetBool(StoredKeys.EnableAds, value);
    }

    public static ResourceManager Create(World world) => new(world);
}

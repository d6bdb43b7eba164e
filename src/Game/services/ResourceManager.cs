using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Services;

/// <summary>The player's lasting resources: the coin balance and the flag that allows interstitials.</summary>
public sealed class ResourceManager : Singleton<ResourceManager>
{
    // The stored name under its old name, for the tests and tools that write saves by hand.
    public static string COINS => StoredKeys.Coins.Name;

    private static readonly WorldLocal<Action<int>> CoinsChangedHandlers = new();

    public static event Action<int>? CoinsChanged
    {
        add => CoinsChangedHandlers.Value += value;
        remove => CoinsChangedHandlers.Value -= value;
    }

    public static int Coins
    {
        get => PrefManager.GetInt(StoredKeys.Coins);
        set
        {
            if (value == Coins)
            {
                return;
            }

            PrefManager.SetInt(StoredKeys.Coins, value);
            CoinsChangedHandlers.Value?.Invoke(value);
        }
    }

    public static bool EnableAds
    {
        get => PrefManager.GetBool(StoredKeys.EnableAds);
        set => PrefManager.SetBool(StoredKeys.EnableAds, value);
    }
}

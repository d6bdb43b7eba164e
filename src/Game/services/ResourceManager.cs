using Doubledeck.Engine;

/// <summary>The player's lasting resources: the coin balance and the flag that allows interstitials.</summary>
public sealed class ResourceManager : Singleton<ResourceManager>
{
    public const string COINS = "Coins";
    public const string ENABLE_ADS = "EnableAds";

    private static readonly WorldLocal<Action<int>> CoinsChangedHandlers = new();

    public static event Action<int>? CoinsChanged
    {
        add => CoinsChangedHandlers.Value += value;
        remove => CoinsChangedHandlers.Value -= value;
    }

    public static int Coins
    {
        get => PrefManager.GetInt(COINS, 0);
        set
        {
            if (value == Coins)
            {
                return;
            }

            PrefManager.SetInt(COINS, value);
            CoinsChangedHandlers.Value?.Invoke(value);
        }
    }

    public static bool EnableAds
    {
        get => PrefManager.GetBool(ENABLE_ADS, true);
        set => PrefManager.SetBool(ENABLE_ADS, value);
    }
}

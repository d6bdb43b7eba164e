using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Opens the store page so the player can rate the game, and remembers that they did.</summary>
public sealed class RatingButton : Component, IPointerClickHandler
{
    public const string MarketDetailsPrefix = "market://details?id=";

    public static bool Rated
    {
        get => PrefManager.GetBool(StoredKeys.Rated);
        set => PrefManager.SetBool(StoredKeys.Rated, value);
    }

    /// <summary>
    /// The page to rate the game on: the market link on Android, the store page on iOS, and on the
    /// desktop the game's own page (the store page when the settings name none).
    /// </summary>
    public static string StoreUrl
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running.");
            if (world.Platform.Platform == RuntimePlatform.Android)
            {
                return MarketDetailsPrefix + world.Platform.ApplicationIdentifier;
            }

            var settings = GameSettings.Default ?? throw new InvalidOperationException("The game settings are missing.");
            if (world.Platform.Platform != RuntimePlatform.IOS && settings.Homepage.Length > 0)
            {
                return settings.Homepage;
            }

            return "https://" + settings.IosStoreHost + "/app/id" + settings.IosAppId;
        }
    }

    /// <summary>The player counts as having rated even when the system could not open the page.</summary>
    public static void OpenUrl()
    {
        var world = World.Current ?? throw new InvalidOperationException("No world is running.");
        world.UrlOpener.Open(StoreUrl);
        Rated = true;
    }

    public void OnPointerClick() => OpenUrl();
}

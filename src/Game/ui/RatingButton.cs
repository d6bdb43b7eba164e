using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Opens the store page so the player can rate the game, and remembers that they did.</summary>
public sealed class RatingButton : Component, IPointerClickHandler
{
    public const string MarketDetailsPrefix = "market://details?id=";

    public static bool IsRated(World world) => world.Services.Get<PlayerMarks>().Rated;

    /// <summary>
    /// The page to rate the game on: the market link on Android, the store page on iOS, and on the
    /// desktop the game's own page (the store page when the settings name none).
    /// </summary>
    public static string StoreUrl(World world)
    {
        {
            if (world.Platform.Platform == RuntimePlatform.Android)
            {
                return MarketDetailsPrefix + world.Platform.ApplicationIdentifier;
            }

            var settings = GameSettings.Of(world) ?? throw new InvalidOperationException("The game settings are missing.");
            if (world.Platform.Platform != RuntimePlatform.IOS && settings.Homepage.Length > 0)
            {
                return settings.Homepage;
            }

            return "https://" + settings.IosStoreHost + "/app/id" + settings.IosAppId;
        }
    }

    /// <summary>The player counts as having rated only once the page opened: a page that could not open says so and leaves the prompt to come again.</summary>
    public static bool OpenUrl(World world)
    {
        if (!world.Services.Get<Links>().Open(StoreUrl(world)))
        {
            return false;
        }

        world.Services.Get<PlayerMarks>().MarkRated();
        return true;
    }

    public void OnPointerClick() => _ = OpenUrl(World);
}

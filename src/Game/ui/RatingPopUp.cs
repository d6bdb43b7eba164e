using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The prompt to rate the game: offered once enough games were played, pushed back by "Later", ended by a rating.</summary>
public sealed class RatingPopUp : AnimatedPanel
{
    public const int MinGameCountAfterLater = 50;

    // The stored name under its old name, for the tests and tools that write saves by hand.


    public static int NextMinCount
    {
        get => PrefManager.GetInt(StoredKeys.RatingNextMinCount);
        set => PrefManager.SetInt(StoredKeys.RatingNextMinCount, value);
    }

    public static bool AvailableIn(World world) => !RatingButton.Rated && NextMinCount < world.Services.Get<GameManager>().TotalGameCount;

    public void OnClickRate()
    {
        RatingButton.OpenUrl();
        HideIfShowing();
    }

    public void OnClickLater()
    {
        NextMinCount = World.Services.Get<GameManager>().TotalGameCount + MinGameCountAfterLater;
        HideIfShowing();
    }

    // A second click during the hide animation must not fail.
    private void HideIfShowing()
    {
        if (Showing && CurrentShowState != ShowState.HideAnimation)
        {
            Hide(true, null);
        }
    }
}

using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The prompt to rate the game: offered once enough games were played, pushed back by "Later", ended by a rating.</summary>
public sealed class RatingPopUp : AnimatedPanel
{
    public const int MinGameCountAfterLater = 50;

    public static int NextMinCount(World world) => world.Services.Get<PlayerMarks>().RatingNextMinCount;

    public static bool AvailableIn(World world) => !RatingButton.IsRated(world) && NextMinCount(world) < world.Services.Get<CareerStats>().GamesStarted;

    /// <summary>A page that could not open leaves the prompt up, under the strip that says so, for LATER or another try.</summary>
    public void OnClickRate()
    {
        if (RatingButton.OpenUrl(World))
        {
            HideIfShowing();
        }
    }

    public void OnClickLater()
    {
        World.Services.Get<PlayerMarks>().PutOffRating(World.Services.Get<CareerStats>().GamesStarted + MinGameCountAfterLater);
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

using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The prompt to rate the game: offered once enough games were played, pushed back by "Later", ended by a rating.</summary>
public sealed class RatingPopUp : ShowHidable
{
    public const int MIN_GAME_COUNT_AFTER_LATER = 50;

    // The stored name under its old name, for the tests and tools that write saves by hand.
    public static string NEXT_MIN_COUNT_KEY => StoredKeys.RatingNextMinCount.Name;

    public static int MIN_GAME_COUNT_AT_START => StoredKeys.RatingNextMinCount.Default;

    public static int NEXT_MIN_COUNT
    {
        get => PrefManager.GetInt(StoredKeys.RatingNextMinCount);
        set => PrefManager.SetInt(StoredKeys.RatingNextMinCount, value);
    }

    public static bool Available => !RatingButton.Rated && NEXT_MIN_COUNT < GameManager.TOTAL_GAME_COUNT;

    public void OnClickRate()
    {
        RatingButton.OpenUrl();
        HideIfShowing();
    }

    public void OnClickLater()
    {
        NEXT_MIN_COUNT = GameManager.TOTAL_GAME_COUNT + MIN_GAME_COUNT_AFTER_LATER;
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

using MyGame;

namespace Game;

/// <summary>The prompt to rate the game: offered once enough games were played, pushed back by "Later", ended by a rating.</summary>
public sealed class RatingPopUp : ShowHidable
{
    public const int MIN_GAME_COUNT_AT_START = 5;
    public const int MIN_GAME_COUNT_AFTER_LATER = 50;
    public const string NEXT_MIN_COUNT_KEY = "Rating_NEXT_MIN_COUNT";

    public static int NEXT_MIN_COUNT
    {
        get => PrefManager.GetInt(NEXT_MIN_COUNT_KEY, MIN_GAME_COUNT_AT_START);
        set => PrefManager.SetInt(NEXT_MIN_COUNT_KEY, value);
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

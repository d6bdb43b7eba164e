using Doubledeck.Engine;

namespace MyGame;

/// <summary>Lives for the whole run: loads scenes and keeps the lifetime numbers.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string BEST_SCORE_KEY = "BEST_SCORE";
    public const string TOTAL_GAME_COUNT_KEY = "TOTAL_GAME_COUNT";

    /// <summary>Raised with the new best score whenever it rises.</summary>
    public static event Action<int>? TopScoreChanged;

    /// <summary>The highest score ever reached; a value that is not higher is ignored.</summary>
    public static int BEST_SCORE
    {
        get => PrefManager.GetInt(BEST_SCORE_KEY, 0);
        set
        {
            if (value <= PrefManager.GetInt(BEST_SCORE_KEY, 0))
            {
                return;
            }

            PrefManager.SetInt(BEST_SCORE_KEY, value);
            TopScoreChanged?.Invoke(value);
        }
    }

    /// <summary>Games started.</summary>
    public static int TOTAL_GAME_COUNT
    {
        get => PrefManager.GetInt(TOTAL_GAME_COUNT_KEY, 0);
        set => PrefManager.SetInt(TOTAL_GAME_COUNT_KEY, value);
    }

    protected override void OnInit() => World.Time.TargetFrameRate = 60;
}

using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Flow;

/// <summary>Lives for the whole run: loads scenes and keeps the lifetime numbers.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    // The stored names under their old names, for the tests and tools that write saves by hand.
    public static string BEST_SCORE_KEY => StoredKeys.BestScore.Name;
    public static string TOTAL_GAME_COUNT_KEY => StoredKeys.TotalGameCount.Name;

    private static readonly WorldLocal<Action<int>> TopScoreChangedHandlers = new();
    private static readonly WorldLocal<LoadGameData> LastLoad = new();

    /// <summary>Raised with the new best score whenever it rises.</summary>
    public static event Action<int>? TopScoreChanged
    {
        add => TopScoreChangedHandlers.Value += value;
        remove => TopScoreChangedHandlers.Value -= value;
    }

    /// <summary>The highest score ever reached; a value that is not higher is ignored.</summary>
    public static int BEST_SCORE
    {
        get => PrefManager.GetInt(StoredKeys.BestScore);
        set
        {
            if (value <= PrefManager.GetInt(StoredKeys.BestScore))
            {
                return;
            }

            PrefManager.SetInt(StoredKeys.BestScore, value);
            TopScoreChangedHandlers.Value?.Invoke(value);
        }
    }

    /// <summary>Games started.</summary>
    public static int TOTAL_GAME_COUNT
    {
        get => PrefManager.GetInt(StoredKeys.TotalGameCount);
        set => PrefManager.SetInt(StoredKeys.TotalGameCount, value);
    }

    public const string MAIN_SCENE = "Main";

    private ISceneCurtain? _curtain;

    /// <summary>The request of the last <see cref="LoadGame"/>; the game scene itself does not read it.</summary>
    public static LoadGameData LoadGameData
    {
        get => LastLoad.Value ?? new LoadGameData(GameType.New, 0);
        private set => LastLoad.Value = value;
    }

    protected override void OnInit() => World.Time.TargetFrameRate = 60;

    /// <summary>Scene wiring: the loading screen that covers scene changes.</summary>
    public void Configure(ISceneCurtain curtain) => _curtain = curtain;

    /// <summary>Loads a scene in place of the current one, behind the loading screen when asked and there is one.</summary>
    public static void LoadScene(string sceneName, bool showLoading, float loadingScreenSpeed)
    {
        var world = Doubledeck.Engine.World.Current ?? throw new InvalidOperationException("No world is running.");
        var curtain = Instance?._curtain;
        if (showLoading && curtain != null && curtain.CoverLoad(world, sceneName, loadingScreenSpeed))
        {
            return;
        }

        world.Scenes.Load(sceneName);
    }

    public static void LoadGame(LoadGameData data, bool showLoading, float loadingScreenSpeed)
    {
        LoadGameData = data;
        LoadScene(MAIN_SCENE, showLoading, loadingScreenSpeed);
    }
}

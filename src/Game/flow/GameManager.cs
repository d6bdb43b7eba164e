using Doubledeck.Engine;

namespace MyGame;

/// <summary>Lives for the whole run: loads scenes and keeps the lifetime numbers.</summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string BEST_SCORE_KEY = "BEST_SCORE";
    public const string TOTAL_GAME_COUNT_KEY = "TOTAL_GAME_COUNT";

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
        get => PrefManager.GetInt(BEST_SCORE_KEY, 0);
        set
        {
            if (value <= PrefManager.GetInt(BEST_SCORE_KEY, 0))
            {
                return;
            }

            PrefManager.SetInt(BEST_SCORE_KEY, value);
            TopScoreChangedHandlers.Value?.Invoke(value);
        }
    }

    /// <summary>Games started.</summary>
    public static int TOTAL_GAME_COUNT
    {
        get => PrefManager.GetInt(TOTAL_GAME_COUNT_KEY, 0);
        set => PrefManager.SetInt(TOTAL_GAME_COUNT_KEY, value);
    }

    public const string MAIN_SCENE = "Main";

    /// <summary>The request of the last <see cref="LoadGame"/>; the game scene itself does not read it.</summary>
    public static LoadGameData LoadGameData
    {
        get => LastLoad.Value ?? new LoadGameData(GameType.New, 0);
        private set => LastLoad.Value = value;
    }

    protected override void OnInit() => World.Time.TargetFrameRate = 60;

    /// <summary>Loads a scene in place of the current one, behind the loading screen when asked and there is one.</summary>
    public static void LoadScene(string sceneName, bool showLoading, float loadingScreenSpeed)
    {
        var world = Doubledeck.Engine.World.Current ?? throw new InvalidOperationException("No world is running.");
        var loadingPanel = SharedUIManager.LoadingPanel;
        if (showLoading && loadingPanel != null && !loadingPanel.Showing)
        {
            loadingPanel.Speed = loadingScreenSpeed;
            loadingPanel.Show(true, () =>
            {
                world.Scenes.Load(sceneName);
                // The panel survives the load; it hides over the new scene once that is built.
                void HideOnLoaded(string loaded)
                {
                    world.Scenes.Loaded -= HideOnLoaded;
                    if (loadingPanel.Showing && loadingPanel.CurrentShowState != ShowState.HideAnimation)
                    {
                        loadingPanel.Hide(true, null);
                    }
                }

                world.Scenes.Loaded += HideOnLoaded;
            });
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

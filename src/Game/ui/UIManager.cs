using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The game scene's panel controller: the in-game display at the start, level-up news, and the game-over panel.</summary>
public sealed class UIManager : Component
{
    public const string GENERIC_LEVEL_UP_MESSAGE = "You Just level up. Don't be shy, brag about it!";
    public const float GAME_OVER_DELAY = 0.5f;

    private GameOverPanel? _gameOverPanel;
    private GamePlayPanel? _gamePlayPanel;
    private LevelUpPanel? _levelUpPanel;
    private MorePanel? _morePanel;
    private StatsPanel? _statsPanel;

    private static readonly WorldLocal<UIManager> Slot = new();

    /// <summary>The one of the current world, while its scene is loaded.</summary>
    public static UIManager? Instance => Slot.Value;

    public GameOverPanel? GameOverPanel => _gameOverPanel;

    public GamePlayPanel? GamePlayPanel => _gamePlayPanel;

    public LevelUpPanel? LevelUpPanel => _levelUpPanel;

    public MorePanel? MorePanel => _morePanel;

    public StatsPanel? StatsPanel => _statsPanel;

    public void Configure(GameOverPanel gameOverPanel, GamePlayPanel gamePlayPanel, LevelUpPanel levelUpPanel, MorePanel morePanel)
    {
        _gameOverPanel = gameOverPanel;
        _gamePlayPanel = gamePlayPanel;
        _levelUpPanel = levelUpPanel;
        _morePanel = morePanel;
    }

    public void ConfigureStats(StatsPanel statsPanel) => _statsPanel = statsPanel;

    /// <summary>Opens the statistics in place of the more panel, so closing them goes back to the board.</summary>
    public void ShowStats()
    {
        if (_morePanel != null && _morePanel.Showing && _morePanel.CurrentShowState != ShowState.HideAnimation)
        {
            _morePanel.Hide(true, null);
        }

        ShowIfHidden(_statsPanel);
    }

    protected override void OnCreated() => Slot.Set(World, this);

    protected override void OnDestroyed()
    {
        if (Slot.Get(World) == this)
        {
            Slot.Set(World, null);
        }
    }

    protected override void OnActivated()
    {
        LevelManager.GameStarted += GameManagerOnGameStarted;
        LevelManager.GameOver += LevelManagerOnGameOver;
        LevelManager.LevelUped += LevelManagerOnLevelUped;
    }

    protected override void OnDeactivated()
    {
        LevelManager.GameStarted -= GameManagerOnGameStarted;
        LevelManager.GameOver -= LevelManagerOnGameOver;
        LevelManager.LevelUped -= LevelManagerOnLevelUped;
    }

    public void GameManagerOnGameStarted() => ShowIfHidden(_gamePlayPanel);

    public void LevelManagerOnGameOver() => StartRoutine(ShowGameOverAfterDelay());

    private IEnumerator ShowGameOverAfterDelay()
    {
        yield return new WaitForSeconds(GAME_OVER_DELAY);
        ShowIfHidden(_gameOverPanel);
    }

    public void LevelManagerOnLevelUped(int level)
    {
        if (_levelUpPanel == null)
        {
            return;
        }

        CardTypeDetails.CardDetails? unlocked = null;
        foreach (var entry in CardTypeDetails.Default)
        {
            if (entry.unlockLevel == level)
            {
                unlocked = entry;
                break;
            }
        }

        if (unlocked == null || string.IsNullOrEmpty(unlocked.unlockMessage))
        {
            // Several levels in one move: the news of what one of them unlocked stays on the panel.
            if (_levelUpPanel.Showing && _levelUpPanel.Message != GENERIC_LEVEL_UP_MESSAGE)
            {
                return;
            }

            _levelUpPanel.Message = GENERIC_LEVEL_UP_MESSAGE;
            _levelUpPanel.Image = null;
        }
        else
        {
            _levelUpPanel.Message = unlocked.unlockMessage;
            _levelUpPanel.Image = unlocked.unlockImage;
        }

        ShowIfHidden(_levelUpPanel);
    }

    // Two level-ups in one move would otherwise ask a shown panel to show again.
    private static void ShowIfHidden(ShowHidable? panel)
    {
        if (panel != null && !panel.Showing)
        {
            panel.Show(true, null);
        }
    }
}

using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Board;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The game scene's panel controller: the in-game display at the start, level-up news, and the game-over panel.</summary>
public sealed class UIManager : Component
{
    public const string GenericLevelUpMessage = "You Just level up. Don't be shy, brag about it!"; // a catalogue text
    public const float GameOverDelay = 0.5f;

    private GameEvents? _events;
    private GameOverPanel? _gameOverPanel;
    private GamePlayPanel? _gamePlayPanel;
    private LevelUpPanel? _levelUpPanel;
    private MorePanel? _morePanel;
    private Func<MorePanel>? _buildMore;
    private StatsPanel? _statsPanel;
    private Func<StatsPanel>? _buildStats;
    private SettingsPanel? _settingsPanel;
    private Func<SettingsPanel>? _buildSettings;
    private CodePanel? _codePanel;
    private Func<CodePanel>? _buildCode;
    private GuideOverlay? _guide;
    private bool _backToMore;

    public GameOverPanel? GameOverPanel => _gameOverPanel;

    public GamePlayPanel? GamePlayPanel => _gamePlayPanel;

    public LevelUpPanel? LevelUpPanel => _levelUpPanel;

    /// <summary>The more panel, or null until it is first shown.</summary>
    public MorePanel? MorePanel => _morePanel;

    /// <summary>The statistics panel, or null until it is first shown.</summary>
    public StatsPanel? StatsPanel => _statsPanel;

    /// <summary>Scene wiring: who tells of the game's start, end and levels, the panels, and how the more panel is made, when first shown, as the statistics are.</summary>
    public void Configure(GameEvents events, GameOverPanel gameOverPanel, GamePlayPanel gamePlayPanel, LevelUpPanel levelUpPanel, Func<MorePanel> buildMore)
    {
        _events = events;
        _gameOverPanel = gameOverPanel;
        _gamePlayPanel = gamePlayPanel;
        _levelUpPanel = levelUpPanel;
        _buildMore = buildMore;
    }

    /// <summary>The more panel, made now if it has not been shown yet.</summary>
    public MorePanel? MadeMorePanel() => _morePanel ??= Made(_buildMore);

    /// <summary>Scene wiring: how the statistics panel is made. Most games never open it, so it is built when first shown.</summary>
    public void ConfigureStats(Func<StatsPanel> build) => _buildStats = build;

    /// <summary>Scene wiring: how the settings panel is made, when first shown, as the statistics are.</summary>
    public void ConfigureSettings(Func<SettingsPanel> build) => _buildSettings = build;

    public void ConfigureGuide(GuideOverlay guide) => _guide = guide;

    /// <summary>Scene wiring: how the ENTER CODE panel is made, when first shown, as the statistics are.</summary>
    public void ConfigureCode(Func<CodePanel> build) => _buildCode = build;

    /// <summary>The ENTER CODE panel, or null until it is first shown.</summary>
    public CodePanel? CodePanel => _codePanel;

    /// <summary>Opens ENTER CODE in place of the more panel, as the settings open.</summary>
    public void ShowCode()
    {
        HideMore();
        _codePanel ??= Made(_buildCode);
        ShowIfHidden(_codePanel);
    }

    public GuideOverlay? Guide => _guide;

    /// <summary>"HOW TO PLAY": the more panel makes way for the guide, which starts again from its first step.</summary>
    public void ShowGuide()
    {
        HideMore();
        _guide?.Restart();
    }

    /// <summary>The settings panel, or null until it is first shown.</summary>
    public SettingsPanel? SettingsPanel => _settingsPanel;

    /// <summary>Opens the settings in place of the more panel, as the statistics open.</summary>
    public void ShowSettings()
    {
        HideMore();
        _settingsPanel ??= Made(_buildSettings);
        ShowIfHidden(_settingsPanel);
    }

    /// <summary>Opens the statistics in place of the more panel, so closing them goes back to where they were opened from.</summary>
    public void ShowStats()
    {
        if (_statsPanel == null && Made(_buildStats) is { } made)
        {
            _statsPanel = made;
            made.ShowStateChanged += StatsPanelOnShowStateChanged;
        }

        if (_statsPanel == null || _statsPanel.Showing)
        {
            return;
        }

        _backToMore = HideMore();
        _statsPanel.Show(true, null);
    }

    /// <summary>The statistics back from a bar's replay, that bar chosen and focused, so the next game to watch is one key away.</summary>
    public void ShowStatsAt(int bar)
    {
        ShowStats();
        _statsPanel?.FocusBar(bar);
    }

    /// <summary>ENTER CODE back from its replay, holding the code that was watched.</summary>
    public void ShowCodeWith(string text)
    {
        ShowCode();
        if (_codePanel?.Field is { } field)
        {
            field.Text = text;
        }
    }

    /// <summary>The more panel makes way for what it opened; whether it was shown.</summary>
    private bool HideMore()
    {
        if (_morePanel != null && _morePanel.Showing && _morePanel.CurrentShowState != ShowState.HideAnimation)
        {
            _morePanel.Hide(true, null);
            return true;
        }

        return false;
    }

    /// <summary>A panel built in one batch, so its parts wake together as they do in a scene's build.</summary>
    private T? Made<T>(Func<T>? build)
        where T : AnimatedPanel
    {
        if (build == null)
        {
            return null;
        }

        using (World.BeginConstruction())
        {
            return build();
        }
    }

    private void StatsPanelOnShowStateChanged(object panel, bool shown)
    {
        if (!shown)
        {
            _statsPanel?.FocusBar(-1);
        }

        if (!shown && _backToMore)
        {
            _backToMore = false;
            ShowIfHidden(_morePanel);
        }
    }

    protected override void OnActivated()
    {
        if (_events is not { } events)
        {
            return;
        }

        events.GameStarted += GameManagerOnGameStarted;
        events.GameOver += LevelManagerOnGameOver;
        events.LeveledUp += OnLeveledUp;
    }

    protected override void OnStart()
    {
        var settings = World.Services.Get<PlayerSettings>();
        if (settings.ReopenSettings)
        {
            settings.ReopenSettings = false;
            ShowSettings();
        }

        ReplayDirector.TakeReopen(World)?.Invoke(this);
    }

    protected override void OnDeactivated()
    {
        if (_events is not { } events)
        {
            return;
        }

        events.GameStarted -= GameManagerOnGameStarted;
        events.GameOver -= LevelManagerOnGameOver;
        events.LeveledUp -= OnLeveledUp;
    }

    public void GameManagerOnGameStarted() => ShowIfHidden(_gamePlayPanel);

    public void LevelManagerOnGameOver() => StartRoutine(ShowGameOverAfterDelay());

    private IEnumerator ShowGameOverAfterDelay()
    {
        yield return new WaitForSeconds(GameOverDelay);
        ShowIfHidden(_gameOverPanel);
    }

    public void OnLeveledUp(int level)
    {
        if (_levelUpPanel == null)
        {
            return;
        }

        CardTypeDetails.CardDetails? unlocked = null;
        foreach (var entry in CardTypeDetails.Of(World))
        {
            if (entry.UnlockLevel == level)
            {
                unlocked = entry;
                break;
            }
        }

        if (unlocked == null || string.IsNullOrEmpty(unlocked.UnlockMessage))
        {
            // Several levels in one move: the news of what one of them unlocked stays on the panel.
            if (_levelUpPanel.Showing && _levelUpPanel.Message != Tr.T(GenericLevelUpMessage))
            {
                return;
            }

            _levelUpPanel.Message = Tr.T(GenericLevelUpMessage);
            _levelUpPanel.Image = null;
        }
        else
        {
            _levelUpPanel.Message = Tr.T(unlocked.UnlockMessage);
            _levelUpPanel.Image = unlocked.UnlockImageIn(World);
        }

        ShowIfHidden(_levelUpPanel);
    }

    // Two level-ups in one move would otherwise ask a shown panel to show again.
    private static void ShowIfHidden(AnimatedPanel? panel)
    {
        if (panel != null && !panel.Showing)
        {
            panel.Show(true, null);
        }
    }
}

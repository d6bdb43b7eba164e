using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>
/// The main menu: the best score, the way into a game, and the statistics, the settings and the guide
/// beside it. S and F1 open and close the statistics and the settings as on the board; Esc closes them.
/// </summary>
public sealed class MenuPanel : AnimatedPanel
{
    private Label? _bestScoreTxt;
    private string _bestScorePrefix = "";
    private StatsPanel? _stats;
    private SettingsPanel? _settings;
    private CareerStats? _career;
    private GameManager? _games;
    private Services.SideGames? _sideGames;
    private GuideRequest? _guide;
    private PlayerSettings? _playerSettings;

    /// <summary>Scene wiring: the best score's label and prefix, the career it shows, what loads a game, the side games, the guide's request and the player's settings.</summary>
    public void Configure(Label bestScoreTxt, string bestScorePrefix, CareerStats career, GameManager games, Services.SideGames sideGames, GuideRequest guide, PlayerSettings settings)
    {
        _playerSettings = settings;
        _bestScoreTxt = bestScoreTxt;
        _bestScorePrefix = bestScorePrefix;
        _career = career;
        _games = games;
        _sideGames = sideGames;
        _guide = guide;
    }

    /// <summary>Scene wiring: the statistics and settings panels the menu opens over itself.</summary>
    public void ConfigurePanels(StatsPanel stats, SettingsPanel settings)
    {
        _stats = stats;
        _settings = settings;
    }

    public StatsPanel? Stats => _stats;

    public SettingsPanel? Settings => _settings;

    public void OnClickStats() => Open(_stats, _settings);

    public void OnClickSettings() => Open(_settings, _stats);

    /// <summary>The game, with the guide from its first step, as HOW TO PLAY in the more panel gives it.</summary>
    public void OnClickHowToPlay()
    {
        if (_guide != null)
        {
            _guide.Mode = GuideMode.Forced;
            _guide.ForcedBegun = false;
        }

        OnClickPlay();
    }

    protected override void Update()
    {
        if (!Showing || CurrentShowState == ShowState.HideAnimation || World.Scenes.IsLoadPending || BoardInput.FindOverlay(World, out _))
        {
            return;
        }

        var presses = World.Input.KeyPresses;
        for (int i = 0; i < presses.Count; i++)
        {
            switch (presses[i].Key)
            {
                case Key.S:
                    Toggle(_stats, _settings);
                    break;
                case Key.F1:
                    Toggle(_settings, _stats);
                    break;
                case Key.Escape:
                    Close(IsUp(_settings) ? _settings : _stats);
                    break;
            }
        }
    }

    private static bool IsUp(AnimatedPanel? panel) => panel != null && panel.Showing && panel.CurrentShowState != ShowState.HideAnimation;

    private static void Toggle(AnimatedPanel? panel, AnimatedPanel? other)
    {
        if (IsUp(panel))
        {
            Close(panel);
        }
        else
        {
            Open(panel, other);
        }
    }

    /// <summary>One panel over the menu at a time: the other gives way.</summary>
    private static void Open(AnimatedPanel? panel, AnimatedPanel? other)
    {
        Close(other);
        if (panel != null && !panel.Showing)
        {
            panel.Show(true, null);
        }
    }

    private static void Close(AnimatedPanel? panel)
    {
        if (IsUp(panel))
        {
            panel!.Exit();
        }
    }

    protected override void OnStart()
    {
        base.OnStart();
        // A language chosen in the settings builds the menu anew: the settings come back over it in the new words.
        if (_playerSettings is { ReopenSettings: true } settings)
        {
            settings.ReopenSettings = false;
            OnClickSettings();
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (_bestScoreTxt != null && _career != null)
        {
            _bestScoreTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", _bestScorePrefix, FigureText.Number(_career.BestScore));
        }
    }

    /// <summary>The load starts at once; it does not wait for the menu to finish hiding.</summary>
    public void OnClickPlay()
    {
        if (Showing && CurrentShowState != ShowState.HideAnimation)
        {
            Hide(true, null);
        }

        _games?.LoadGame(new LoadGameData(GameType.New, 0), true, 1.0f);
    }

    /// <summary>Today's daily (by the UTC date), in place of the main game, which waits as it is.</summary>
    public void OnClickDaily()
    {
        _sideGames?.StartDaily(Model.DailyDeal.Today(DateTimeOffset.UtcNow));
        OnClickPlay();
    }
}

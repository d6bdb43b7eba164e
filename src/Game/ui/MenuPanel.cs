using System.Globalization;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>The main menu: the best score and the way into a new game.</summary>
public sealed class MenuPanel : AnimatedPanel
{
    private Label? _bestScoreTxt;
    private string _bestScorePrefix = "";

    public void Configure(Label bestScoreTxt, string bestScorePrefix)
    {
        _bestScoreTxt = bestScoreTxt;
        _bestScorePrefix = bestScorePrefix;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (_bestScoreTxt != null)
        {
            _bestScoreTxt.Text = string.Format(CultureInfo.InvariantCulture, "{0}{1}", _bestScorePrefix, FigureText.Number(World.Services.Get<CareerStats>().BestScore));
        }
    }

    /// <summary>The load starts at once; it does not wait for the menu to finish hiding.</summary>
    public void OnClickPlay()
    {
        if (Showing && CurrentShowState != ShowState.HideAnimation)
        {
            Hide(true, null);
        }

        World.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), true, 1.0f);
    }

    /// <summary>Today's daily (by the UTC date), in place of the main game, which waits as it is.</summary>
    public void OnClickDaily()
    {
        World.Services.Get<Services.SideGames>().StartDaily(Model.DailyDeal.Today(DateTimeOffset.UtcNow));
        OnClickPlay();
    }
}

using System.Globalization;
using System.Text;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>The end of a game: final and best score, the restart, the interstitial's turn and perhaps the rating prompt.</summary>
public sealed class GameOverPanel : AnimatedPanel
{
    public const string BestText = "BEST - {0}";
    public const float RatingDelay = 1.0f;
    internal static readonly CompositeFormat BestFormat = CompositeFormat.Parse(BestText);

    private Button? _restartBtn;
    private Label? _scoreTxt;
    private Label? _bestTxt;

    public void Configure(Button restartBtn, Label scoreTxt, Label bestTxt)
    {
        _restartBtn = restartBtn;
        _scoreTxt = scoreTxt;
        _bestTxt = bestTxt;
    }

    /// <summary>Fills the panel before showing it, so the filling happens even when the show itself is refused.</summary>
    public override void Show(bool animate = true, Action? completed = null)
    {
        ShowRestart();
        World.Services.Require<AdsManager>().ShowOrPassAdsIfCan();
        int score = World.Services.Find<LevelManager>()?.Score ?? PrefManager.GetInt(StoredKeys.Score);
        int best = World.Services.Get<GameManager>().BestScore;
        if (_scoreTxt != null)
        {
            _scoreTxt.Text = score.ToString(CultureInfo.InvariantCulture);
        }

        if (_bestTxt != null)
        {
            _bestTxt.Text = string.Format(CultureInfo.InvariantCulture, BestFormat, best);
        }

        if (score >= best && RatingPopUp.AvailableIn(World))
        {
            Invoke(ShowRating, RatingDelay);
        }

        base.Show(animate, completed);
    }

    public void ShowRestart() => _restartBtn?.SceneObject.SetActive(true);

    public void ShowRating()
    {
        var popUp = World.Services.Find<SharedUIManager>()?.RatingPopUp;
        if (popUp != null && !popUp.Showing)
        {
            popUp.Show(true, null);
        }
    }

    public void OnClickRestart() => World.Services.Get<GameManager>().LoadGame(new LoadGameData(GameType.New, 0), false, 1.0f);
}

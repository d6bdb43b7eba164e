using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Holds the panels every scene shares: the loading screen, the rating prompt and the consent question.</summary>
public sealed class SharedUIManager : Singleton<SharedUIManager>
{
    private LoadingPanel? _loadingPanel;
    private RatingPopUp? _ratingPopUp;
    private ConsentPanel? _consentPanel;

    public static LoadingPanel? LoadingPanel => Instance?._loadingPanel;

    public static RatingPopUp? RatingPopUp => Instance?._ratingPopUp;

    public static ConsentPanel? ConsentPanel => Instance?._consentPanel;

    public void Configure(LoadingPanel? loadingPanel, RatingPopUp? ratingPopUp, ConsentPanel? consentPanel)
    {
        _loadingPanel = loadingPanel;
        _ratingPopUp = ratingPopUp;
        _consentPanel = consentPanel;
    }
}

using Doubledeck.Engine;
using Doubledeck.Game.Foundation;

namespace Doubledeck.Game.Ui;

/// <summary>Holds the panels every scene shares: the loading screen, the rating prompt and the consent question.</summary>
public sealed class SharedUIManager : Component
{
    /// <summary>The names of the shared panels' root and of the focus ring's canvas, which a new language builds again.</summary>
    public const string RootName = "SharedUI";

    public const string FocusRingName = "FocusRingCanvas";

    public LoadingPanel? LoadingPanel { get; private set; }

    public RatingPopUp? RatingPopUp { get; private set; }

    public ConsentPanel? ConsentPanel { get; private set; }

    /// <summary>The short line over every panel: where a screenshot went, a link that did not open, a code copied.</summary>
    public ScreenShotToast? Toast { get; set; }

    public void Configure(LoadingPanel? loadingPanel, RatingPopUp? ratingPopUp, ConsentPanel? consentPanel)
    {
        LoadingPanel = loadingPanel;
        RatingPopUp = ratingPopUp;
        ConsentPanel = consentPanel;
    }

    protected override void OnCreated() => RunLong.Register(this);

    protected override void OnDestroyed() => World.Services.Remove(this);
}

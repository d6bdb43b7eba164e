/*
 * Hands the player's answer about data use to the adverts service, then starts that service and
 * closes the panel. Both answers take the same path and differ only in the flag; opening the
 * privacy policy leaves the question unanswered.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>Asks once whether adverts may use the player's data; either answer sets the adverts up.</summary>
public sealed class ConsentPanel : AnimatedPanel
{
    private SceneObject? _privacyPolicyButton;

    public void Configure(SceneObject privacyPolicyButton) => _privacyPolicyButton = privacyPolicyButton;

    protected override void OnCreated()
    {
        _privacyPolicyButton?.SetActive(GameSettings.Of(World)?.PrivacyPolicySetting.Enable ?? false);
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    public void OnClickPrivacy()
    {
        string? url = GameSettings.Of(World)?.PrivacyPolicySetting.Url;
        if (!string.IsNullOrEmpty(url))
        {
            World.Services.Get<Links>().Open(url);
        }
    }

    private void Answer(bool consent)
    {
        // The answer is stored before Init, so the adverts start with the player's choice already
        // in place.
        World.Services.Require<AdsManager>().ConsentActive = consent;
        World.Services.Require<AdsManager>().Init();
        if (Showing && CurrentShowState != ShowState.HideAnimation)
        {
            Hide(true, null);
        }
    }
}

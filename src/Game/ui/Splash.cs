using System.Collections;
using Doubledeck.Engine;
using Doubledeck.Game.Flow;
using Doubledeck.Game.Services;

namespace Doubledeck.Game.Ui;

/// <summary>The start-up screen: asks for advert consent on the first run, then loads the game.</summary>
public sealed class Splash : Component
{
    protected override void OnStart() => StartRoutine(StartAnim());

    private IEnumerator StartAnim()
    {
        if (!World.Services.Require<AdsManager>().HaveSetupConsent)
        {
            var consent = World.Services.Find<SharedUIManager>()?.ConsentPanel;
            if (consent != null && !consent.Showing)
            {
                consent.Show(true, null);
            }

            while (!World.Services.Require<AdsManager>().HaveSetupConsent)
            {
                yield return null;
            }
        }

        HideTitle();
        World.Services.Get<GameManager>().LoadScene(GameManager.MainScene, true, 1.0f);
    }

    /// <summary>The loading screen fades in with a title of its own: two titles must not show through each other.</summary>
    private void HideTitle()
    {
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].SceneObject.SetActive(false);
        }
    }
}

using System.Collections;
using Doubledeck.Engine;
using MyGame;

namespace Game;

/// <summary>The start-up screen: asks for advert consent on the first run, then loads the game.</summary>
public sealed class Splash : Component
{
    protected override void OnStart() => StartRoutine(StartAnim());

    private static IEnumerator StartAnim()
    {
        if (!AdsManager.HaveSetupConsent)
        {
            var consent = SharedUIManager.ConsentPanel;
            if (consent != null && !consent.Showing)
            {
                consent.Show(true, null);
            }

            while (!AdsManager.HaveSetupConsent)
            {
                yield return null;
            }
        }

        GameManager.LoadScene(GameManager.MAIN_SCENE, true, 1.0f);
    }
}

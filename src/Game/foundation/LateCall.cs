using System.Collections;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>Runs a callback once a condition has come true, then removes itself at the end of that frame.</summary>
public sealed class LateCall : Component
{
    public delegate bool Condition();

    public static LateCall Create(SceneObject go) => go.AddComponent<LateCall>();

    public void Call(Condition condition, Action? onFinished) => StartRoutine(CallAfterCondition(condition, onFinished));

    private IEnumerator CallAfterCondition(Condition condition, Action? onFinished)
    {
        while (!condition())
        {
            yield return null;
        }

        onFinished?.Invoke();
        DestroyDeferred(this);
    }
}

/*
 * Polls a condition from a routine, testing before each wait, then runs the callback and cleans
 * up. Create comes first and picks the host object, Call starts the wait, and Cancel ends it
 * early.
 */
using System.Collections;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>Runs a callback once a condition has come true, then removes itself at the end of that frame.</summary>
public sealed class LateCall : Component
{
    private bool _isMineSceneObject;

    public delegate bool Condition();

    public static LateCall Create(SceneObject? go)
    {
        bool mine = !SceneObject.IsLive(go);
        var target = mine ? new SceneObject("LateCall") : go!;
        var call = target.AddComponent<LateCall>();
        call._isMineSceneObject = mine;
        return call;
    }

    public void Call(Condition? condition, Action? onFinished)
        => StartRoutine(CallAfterConditionCor(condition, () => CompleteAndDestroy(onFinished)));

    public IEnumerator CallAfterConditionCor(Condition? condition, Action? onFinished)
    {
        // A null condition ends the routine here, so onFinished is not run.
        if (condition == null)
        {
            yield break;
        }

        while (!condition())
        {
            yield return null;
        }

        onFinished?.Invoke();
    }

    public void CompleteAndDestroy(Action? onFinished)
    {
        onFinished?.Invoke();
        // An object made by Create goes whole; a live one passed in loses only this component.
        if (_isMineSceneObject)
        {
            SceneObject.DestroyDeferred(SceneObject);
        }
        else
        {
            DestroyDeferred(this);
        }
    }

    /// <summary>
    /// Stops the wait and cleans up without running the callback given to Call.
    /// </summary>
    public void Cancel()
    {
        StopAllRoutines();
        CompleteAndDestroy(null);
    }
}

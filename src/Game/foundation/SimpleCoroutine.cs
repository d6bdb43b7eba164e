using System.Collections;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// A kit of frame-routine builders (delays, waits, eased and constant-speed progress, sequences and
/// parallel runs), and a component that runs one of them on its own and cleans up after itself.
/// The tween builders only deliver progress values; their callbacks move things.
/// </summary>
public sealed class SimpleCoroutine : Component
{
    private const string TerminateMissingMessage = "Terminate Action important to Call this Coroutine";
    private const float StepTolerance = 1.00001f;

    public bool IsMineSceneObject { get; private set; }

    public bool AutoDestruct { get; set; }


    internal static float Step(World world) => world.Services.Get<PlayerSettings>().MotionPace * world.Time.DeltaTime;

    /// <summary>A runner on <paramref name="go"/>, or on a new object of its own when there is none.</summary>
    public static SimpleCoroutine Create(SceneObject? go, bool autoDestruct)
    {
        bool mine = !SceneObject.IsLive(go);
        var target = mine ? new SceneObject("SimpleCoroutine") : go!;
        var runner = target.AddComponent<SimpleCoroutine>();
        runner.IsMineSceneObject = mine;
        runner.AutoDestruct = autoDestruct;
        return runner;
    }

    public static IEnumerator DelayEnumerator(float delay, Action? onFinished)
    {
        yield return new WaitForSeconds(delay);
        onFinished?.Invoke();
    }

    public static IEnumerator WaitUntilEnumerator(Func<bool> condition, Action? completed)
    {
        ArgumentNullException.ThrowIfNull(condition);
        while (!condition())
        {
            yield return null;
        }

        completed?.Invoke();
    }

    public static IEnumerator CallCoroutineForEveryFrameEnumerator(Func<bool>? terminateFunc, Action? frameFunction, Action? onFinished)
    {
        if (terminateFunc == null)
        {
            throw new InvalidOperationException(TerminateMissingMessage);
        }

        while (!terminateFunc())
        {
            frameFunction?.Invoke();
            yield return null;
        }

        onFinished?.Invoke();
    }

    /// <summary>An ease-out towards <paramref name="targetNormalized"/> that ends, at exactly 1, once the value reaches 1.</summary>
    public static IEnumerator LerpNormalizedEnumerator(World world, Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed = 15f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => EaseTween<Action<float>?>.Of(world, onCallOnFrame, CallFrame, onFinished, lerpSpeed, startNormalized, targetNormalized);

    /// <summary>The ease-out with its callback's state kept in the tween, so a tween made every move needs no closure.</summary>
    public static IEnumerator LerpNormalizedEnumerator<TState>(World world, TState state, TweenFrame<TState> onCallOnFrame, Action? onFinished, float lerpSpeed = 15f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => EaseTween<TState>.Of(world, state, onCallOnFrame, onFinished, lerpSpeed, startNormalized, targetNormalized);

    public static IEnumerator MoveTowardsEnumerator(World world, float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed = 1f)
        => MoveTween<Action<float>?>.Of(world, start, end, onCallOnFrame, CallFrame, onFinished, null, speed, angles: false);

    public static IEnumerator MoveTowardsEnumerator(World world, float start, float end, Action<float>? onCallOnFrame, Action? onFinished, Func<float, float>? speed)
        => MoveTween<Action<float>?>.Of(world, start, end, onCallOnFrame, CallFrame, onFinished, speed, 1f, angles: false);

    /// <summary>The constant-speed progress with its callback's state kept in the tween, so a tween made every move needs no closure.</summary>
    public static IEnumerator MoveTowardsEnumerator<TState>(World world, float start, float end, TState state, TweenFrame<TState> onCallOnFrame, float speed)
        => MoveTween<TState>.Of(world, start, end, state, onCallOnFrame, null, null, speed, angles: false);

    public static IEnumerator MoveTowardsAngleEnumerator(World world, float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed)
        => MoveTween<Action<float>?>.Of(world, start, end, onCallOnFrame, CallFrame, onFinished, null, speed, angles: true);

    private static readonly TweenFrame<Action<float>?> CallFrame = static (ref frame, n) => frame?.Invoke(n);

    public static IEnumerator CoroutineEnumerator(IEnumerator coroutine, Action? completed)
    {
        yield return coroutine;
        completed?.Invoke();
    }

    public static IEnumerator MergeSequence(IEnumerable<IEnumerator> coroutines, Action? completed, float delayBetween = 0f)
    {
        var list = new List<IEnumerator>(coroutines);
        foreach (var coroutine in list)
        {
            yield return coroutine;
            if (delayBetween > 0f)
            {
                yield return new WaitForSeconds(delayBetween);
            }
        }

        completed?.Invoke();
    }

    /// <summary>Starts every routine on <paramref name="targetComponent"/> at once and waits until all have ended.</summary>
    public static IEnumerator MergeParallel(IEnumerable<IEnumerator> coroutines, Component targetComponent, Action<IEnumerator>? completedSingle, Action? allCompleted)
    {
        // The routines are waited on by their handles, with no callback each.
        var started = new List<Routine>(coroutines.TryGetNonEnumeratedCount(out int count) ? count : 4);
        foreach (var coroutine in coroutines)
        {
            var routine = coroutine;
            started.Add(targetComponent.StartRoutine(completedSingle == null ? routine : CoroutineEnumerator(routine, () => completedSingle(routine))));
        }

        // A routine stopped before its end is never done with here, as one that never reported it.
        while (!AllCompleted(started))
        {
            yield return null;
        }

        allCompleted?.Invoke();
    }

    /// <summary>Whether every one of the routines ran to its end; one stopped before it never does.</summary>
    internal static bool AllCompleted(List<Routine> routines)
    {
        foreach (var routine in routines)
        {
            if (!routine.IsCompleted)
            {
                return false;
            }
        }

        return true;
    }

    public Routine Delay(float delay, Action? onFinished)
        => StartRoutine(DelayEnumerator(delay, () => FinishAndDestroy(onFinished)));

    public Routine WaitUntil(Func<bool> condition, Action? action)
        => StartRoutine(WaitUntilEnumerator(condition, () => FinishAndDestroy(action)));

    public Routine CallCoroutineForEveryFrame(Func<bool>? terminateFunc, Action? frameFunction, Action? onFinished)
        => StartRoutine(CallCoroutineForEveryFrameEnumerator(terminateFunc, frameFunction, () => FinishAndDestroy(onFinished)));

    public Routine LerpNormalized(Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed = 15f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => StartRoutine(LerpNormalizedEnumerator(World, onCallOnFrame, () => FinishAndDestroy(onFinished), lerpSpeed, startNormalized, targetNormalized));

    public Routine Coroutine(IEnumerator coroutine, Action? completed)
        => StartRoutine(CoroutineEnumerator(coroutine, () => FinishAndDestroy(completed)));

    public Routine MoveTowards(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, Func<float, float>? speed)
        => StartRoutine(MoveTowardsEnumerator(World, start, end, onCallOnFrame, () => FinishAndDestroy(onFinished), speed));

    public Routine MoveTowards(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed)
        => MoveTowards(start, end, onCallOnFrame, onFinished, _ => speed);

    /// <summary>Moves a point at <paramref name="speed"/> world units per second from start to end.</summary>
    public Routine MoveTowards(Vector3 start, Vector3 end, Action<Vector3>? onFrame, Action? onFinished, float speed)
    {
        float distance = Vector3.Distance(start, end);
        // A move of no distance is over in its first step, whatever the speed.
        float normalizedSpeed = distance > 0f ? speed / distance : float.PositiveInfinity;
        return MoveTowards(0f, 1f, n => onFrame?.Invoke(Vector3.Lerp(start, end, Math.Clamp(n, 0f, 1f))), onFinished, normalizedSpeed);
    }

    public Routine MoveTowards(Quaternion start, Quaternion end, Action<Quaternion>? onFrame, Action? onFinished, float normalizedSpeed)
        => MoveTowards(0f, 1f, n => onFrame?.Invoke(Quaternion.Lerp(start, end, Math.Clamp(n, 0f, 1f))), onFinished, normalizedSpeed);

    public Routine MoveTowardsAngle(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed)
        => StartRoutine(MoveTowardsAngleEnumerator(World, start, end, onCallOnFrame, () => FinishAndDestroy(onFinished), speed));

    /// <summary>The finish step: the caller's callback, then the runner goes when it was made to.</summary>
    public void FinishAndDestroy(Action? onFinished)
    {
        onFinished?.Invoke();
        if (!AutoDestruct || !IsAlive)
        {
            return;
        }

        if (IsMineSceneObject)
        {
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            Destroy(this);
        }
    }

    public void StopCoroutineManually()
    {
        StopAllRoutines();
        FinishAndDestroy(null);
    }

    internal static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Lands on the target when within one step; the step is widened by a few millionths of itself so
    /// float sums of equal steps do not leave a sliver that costs a whole extra frame.
    /// </summary>
    internal static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta * StepTolerance ? target : current + (MathF.Sign(target - current) * maxDelta);

    internal static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta * StepTolerance)
        {
            return target;
        }

        return MoveTowards(current, current + delta, maxDelta);
    }

    private static float DeltaAngle(float current, float target)
    {
        float delta = (target - current) % 360f;
        if (delta < 0f)
        {
            delta += 360f;
        }

        return delta > 180f ? delta - 360f : delta;
    }
}

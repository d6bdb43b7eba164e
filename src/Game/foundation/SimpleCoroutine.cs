using System.Collections;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>
/// The tween builders: eased and constant-speed progress from 0 to 1, delivered to a callback each
/// frame at the player's motion pace. They only deliver progress values; their callbacks move things.
/// </summary>
public static class SimpleCoroutine
{
    private const float StepTolerance = 1.00001f;

    internal static float Step(World world) => world.Services.Get<PlayerSettings>().MotionPace * world.Time.DeltaTime;

    /// <summary>An ease-out towards <paramref name="targetNormalized"/> that ends, at exactly 1, once the value reaches 1.</summary>
    public static IEnumerator LerpNormalizedEnumerator(World world, Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed = 15f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => EaseTween<Action<float>?>.Of(world, onCallOnFrame, CallFrame, onFinished, lerpSpeed, startNormalized, targetNormalized);

    /// <summary>The ease-out with its callback's state kept in the tween, so a tween made every move needs no closure.</summary>
    public static IEnumerator LerpNormalizedEnumerator<TState>(World world, TState state, TweenFrame<TState> onCallOnFrame, Action? onFinished, float lerpSpeed = 15f, float startNormalized = 0f, float targetNormalized = 1.1f)
        => EaseTween<TState>.Of(world, state, onCallOnFrame, onFinished, lerpSpeed, startNormalized, targetNormalized);

    public static IEnumerator MoveTowardsEnumerator(World world, float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed = 1f)
        => MoveTween<Action<float>?>.Of(world, start, end, onCallOnFrame, CallFrame, onFinished, speed);

    /// <summary>The constant-speed progress with its callback's state kept in the tween, so a tween made every move needs no closure.</summary>
    public static IEnumerator MoveTowardsEnumerator<TState>(World world, float start, float end, TState state, TweenFrame<TState> onCallOnFrame, float speed)
        => MoveTween<TState>.Of(world, start, end, state, onCallOnFrame, null, speed);

    private static readonly TweenFrame<Action<float>?> CallFrame = static (ref frame, n) => frame?.Invoke(n);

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

    internal static float Lerp(float a, float b, float t) => a + ((b - a) * Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// Lands on the target when within one step; the step is widened by a few millionths of itself so
    /// float sums of equal steps do not leave a sliver that costs a whole extra frame.
    /// </summary>
    internal static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta * StepTolerance ? target : current + (MathF.Sign(target - current) * maxDelta);
}

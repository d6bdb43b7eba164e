/*
 * Advances a value by the world's motion-scaled frame step on each MoveNext and hands it to a
 * callback, along with a ref to the state held in the tween. The step that reaches the end
 * delivers the exact end value, then calls onFinished and returns false. One tween moves at
 * constant speed, the other eases out; both are taken from a pool and filled in Of, and Clear
 * empties them.
 */
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>A tween's frame callback; the state lives in the tween, so a callback may keep what it learns there.</summary>
public delegate void TweenFrame<TState>(ref TState state, float value);

/// <summary>Progress from start to end at a speed in units per second, delivered each frame; the last value is exactly the end.</summary>
internal sealed class MoveTween<TState> : PooledRoutine<MoveTween<TState>>
{
    private World? _world;
    private TState _state = default!;
    private TweenFrame<TState>? _onFrame;
    private Action? _onFinished;
    private float _start;
    private float _end;
    private float _speed;
    /// <summary>
    /// Of does not set this, so a reused tween relies on Clear having put it back to false.
    /// </summary>
    private bool _begun;
    private float _current;

    public static MoveTween<TState> Of(World world, float start, float end, TState state, TweenFrame<TState> onFrame, Action? onFinished, float speed)
    {
        var tween = Take();
        (tween._world, tween._start, tween._end, tween._state, tween._onFrame) = (world, start, end, state, onFrame);
        (tween._onFinished, tween._speed) = (onFinished, speed);
        return tween;
    }

    public override bool MoveNext()
    {
        // Read before the frame callback runs, since Clear empties the field.
        var onFinished = _onFinished;
        if (!_begun)
        {
            _begun = true;
            // Only exactly equal values pass this test; onFinished then runs without any frame
            // value being delivered.
            if (MathF.Abs(_start - _end) < float.Epsilon)
            {
                onFinished?.Invoke();
                return false;
            }

            _current = _start;
        }

        // The first call already moves: 0 to 1 at speed 2 with steps of 0.25 delivers 0.5, then 1.
        _current = SimpleCoroutine.MoveTowards(_current, _end, _speed * SimpleCoroutine.Step(_world!));
        if ((_start < _end && _current >= _end) || (_start > _end && _current <= _end))
        {
            _onFrame!(ref _state, _end);
            onFinished?.Invoke();
            return false;
        }

        _onFrame!(ref _state, _current);
        return true;
    }

    protected override void Clear()
    {
        (_world, _state, _onFrame, _onFinished) = (null, default!, null, null);
        (_start, _end, _speed, _begun, _current) = (0f, 0f, 0f, false, 0f);
    }
}

/// <summary>An ease-out towards a target past 1 that ends, at exactly 1, once the value reaches 1.</summary>
internal sealed class EaseTween<TState> : PooledRoutine<EaseTween<TState>>
{
    private World? _world;
    private TState _state = default!;
    private TweenFrame<TState>? _onFrame;
    private Action? _onFinished;
    private float _lerpSpeed;
    private float _target;
    private float _current;

    public static EaseTween<TState> Of(World world, TState state, TweenFrame<TState> onFrame, Action? onFinished, float lerpSpeed, float startNormalized, float targetNormalized)
    {
        var tween = Take();
        (tween._world, tween._state, tween._onFrame, tween._onFinished) = (world, state, onFrame, onFinished);
        (tween._lerpSpeed, tween._current, tween._target) = (lerpSpeed, startNormalized, targetNormalized);
        return tween;
    }

    public override bool MoveNext()
    {
        var onFinished = _onFinished;
        // Covers a share of the gap left: from 0 towards 1.1 at speed 15 and a step of 0.02 the
        // share is 0.3, giving 0.33, then 0.561. A target of just 1 would be neared ever more
        // slowly, so it lies past 1.
        _current = SimpleCoroutine.Lerp(_current, _target, _lerpSpeed * SimpleCoroutine.Step(_world!));
        if (_current >= 1f)
        {
            _onFrame!(ref _state, 1f);
            onFinished?.Invoke();
            return false;
        }

        _onFrame!(ref _state, _current);
        return true;
    }

    protected override void Clear()
    {
        (_world, _state, _onFrame, _onFinished) = (null, default!, null, null);
        (_lerpSpeed, _target, _current) = (0f, 0f, 0f);
    }
}

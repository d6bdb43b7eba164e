/*
 * Sorts a private copy of its keys once, so Evaluate can walk them in time order and blend the two
 * around the asked time.
 */
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>A colour ramp over 0..1 through colour keys, blended linearly between them; white without keys.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] _keys;

    public Gradient(params GradientKey[] keys)
    {
        _keys = (GradientKey[])keys.Clone();
        // The sort is not stable, so keys sharing a time may end up in either order.
        Array.Sort(_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Gradient(Color start, Color end)
        : this(new GradientKey(0f, start), new GradientKey(1f, end))
    {
    }

    public IReadOnlyList<GradientKey> Keys => _keys;

    public Color Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return Color.White;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            if (time <= _keys[i].Time)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                float span = b.Time - a.Time;
                // With keys at 0.2 and 0.6, a time of 0.3 blends a quarter of the way.
                return span <= 0f ? b.Color : Color.Lerp(a.Color, b.Color, (time - a.Time) / span);
            }
        }

        // Times past the last key hold its colour.
        return _keys[^1].Color;
    }
}

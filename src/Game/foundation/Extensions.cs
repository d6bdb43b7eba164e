using System.Collections;
using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>Random picks from sequences, a lazy shuffle, a for-each over any sequence, and a UI rectangle's size.</summary>
public static class Extensions
{
    public static T GetRandom<T>(this IEnumerable<T> enumerable) => GetRandom(enumerable, out _);

    public static T GetRandom<T>(this IEnumerable<T> enumerable, out int index)
    {
        var list = new List<T>(enumerable);
        index = Random.Range(0, list.Count);
        if (index >= list.Count)
        {
            throw new IndexOutOfRangeException("There is no element to pick from an empty sequence.");
        }

        return list[index];
    }

    /// <summary><paramref name="count"/> elements drawn without replacement, lazily, in random order.</summary>
    public static IEnumerable<T> GetRandom<T>(this IEnumerable<T> enumerable, int count) => new Draws<T>(enumerable, count);

    /// <summary>Every element once, lazily, in random order.</summary>
    public static IEnumerable<T> Randomize<T>(this IEnumerable<T> enumerable) => new Draws<T>(enumerable, null);

    public static void ForEach<T>(this IEnumerable<T> enumerable, Action<T> action)
    {
        using var enumerator = enumerable.GetEnumerator();
        while (enumerator.MoveNext())
        {
            action(enumerator.Current);
        }
    }

    /// <summary>Width and height of the rectangle measured between its world corners.</summary>
    public static Vector2 GetSizeInScreenSpace(this RectTransform rectTransform)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rectTransform.GetWorldCorners(corners);
        float width = Vector3.Distance(corners[1], corners[2]);
        float height = Vector3.Distance(corners[1], corners[0]);
        return new Vector2(width, height);
    }

    private static GameRandom Random => World.Current?.Random ?? throw new InvalidOperationException("No world is running.");

    /// <summary>Each enumeration starts afresh from the source with new draws.</summary>
    private sealed class Draws<T>(IEnumerable<T> source, int? count) : IEnumerable<T>
    {
        public IEnumerator<T> GetEnumerator() => new Drawer(source, count);

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

        private sealed class Drawer(IEnumerable<T> source, int? count) : IEnumerator<T>
        {
            private List<T>? _remaining;
            private int _handedOut;
            private int _lastIndex = -1;
            private T _current = default!;

            public T Current => _current;

            object? IEnumerator.Current => _current;

            public bool MoveNext()
            {
                if (_remaining == null)
                {
                    _remaining = new List<T>(source);
                    if (count.HasValue && _remaining.Count < count.Value)
                    {
                        throw new InvalidOperationException($"Cannot draw {count.Value} elements from a sequence of {_remaining.Count}.");
                    }
                }

                if (_lastIndex >= 0)
                {
                    _remaining.RemoveAt(_lastIndex);
                    _lastIndex = -1;
                }

                int wanted = count ?? int.MaxValue;
                if (_handedOut >= wanted || _remaining.Count == 0)
                {
                    return false;
                }

                _current = _remaining.GetRandom(out _lastIndex);
                _handedOut++;
                return true;
            }

            public void Reset() => throw new NotSupportedException("A random draw cannot be reset.");

            public void Dispose()
            {
            }
        }
    }
}

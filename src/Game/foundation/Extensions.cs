using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

/// <summary>A for-each over any sequence, and a UI rectangle's size.</summary>
public static class Extensions
{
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
}

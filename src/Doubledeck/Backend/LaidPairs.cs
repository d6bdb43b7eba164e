using System.Numerics;
using Doubledeck.Engine;

namespace Doubledeck.Backend;

/// <summary>
/// Finds, in a frame's far-to-near list, the sprites that lie exactly over one drawn a little earlier (a
/// card's face over its back), so the two are drawn as one quad. The face is drawn early, at its back's
/// place, only when nothing drawn between them touches it: a row of stacks puts the row's other backs
/// there, which must leave the picture as it was.
/// </summary>
internal sealed class LaidPairs
{
    // How far down the list a face is looked for: the first row of the stacks, the pile and the bomb slot put seven backs before a face.
    private const int LookAhead = 16;

    private bool[] _drawnEarly = [];

    /// <summary>Makes room for a frame of that many items.</summary>
    public void Begin(int count)
    {
        if (_drawnEarly.Length < count)
        {
            _drawnEarly = new bool[Math.Max(count, _drawnEarly.Length * 2)];
        }
    }

    /// <summary>Whether the item was already drawn with the one under it; its place in the list is then passed.</summary>
    public bool TakeDrawnEarly(int index)
    {
        bool early = _drawnEarly[index];
        _drawnEarly[index] = false;
        return early;
    }

    /// <summary>
    /// The item before <paramref name="to"/> that lies over the sprite at <paramref name="under"/> and is
    /// drawn with it from now on, if there is one.
    /// </summary>
    public int? FaceOver(DrawList view, int under, int to)
    {
        var items = view.Items;
        int last = Math.Min(to, under + 1 + LookAhead);
        for (int j = under + 1; j < last; j++)
        {
            if (_drawnEarly[j])
            {
                continue;
            }

            if (items[j].Renderer is not SpriteRenderer)
            {
                return null;
            }

            if (LaidOn(items[under], items[j]))
            {
                var bounds = ScreenBounds(view, items[j]);
                for (int k = under + 1; k < j; k++)
                {
                    if (!_drawnEarly[k] && Shows(items[k]) && ScreenBounds(view, items[k]).Overlaps(bounds))
                    {
                        return null;
                    }
                }

                _drawnEarly[j] = true;
                return j;
            }
        }

        return null;
    }

    /// <summary>
    /// Whether <paramref name="next"/> covers <paramref name="under"/> exactly: the same size, pivot,
    /// tint and place on screen (only the depth differs).
    /// </summary>
    private static bool LaidOn(in DrawItem under, in DrawItem next)
    {
        if (under.Renderer is not SpriteRenderer { Sprite: { } bottom } below || next.Renderer is not SpriteRenderer { Sprite: { } top } above
            || below.Color != above.Color || below.Color.A <= 0f
            || bottom.Width != top.Width || bottom.Height != top.Height || bottom.Pivot != top.Pivot || bottom.PixelsPerUnit != top.PixelsPerUnit)
        {
            return false;
        }

        var a = under.Matrix;
        var b = next.Matrix;
        a.M43 = b.M43;
        return a == b;
    }

    private static bool Shows(in DrawItem item) => item.Renderer is SpriteRenderer { Sprite: not null } renderer && renderer.Color.A > 0f;

    /// <summary>
    /// The part of a sprite's item that is not clear, on the screen, a pixel wider on every side for the
    /// rounding of its corner and the reach of smooth sampling.
    /// </summary>
    private static ScreenBox ScreenBounds(DrawList view, in DrawItem item)
    {
        var sprite = ((SpriteRenderer)item.Renderer).Sprite!;
        var (left, top, right, bottom) = sprite.OpaqueBounds;
        float unit = 1f / sprite.PixelsPerUnit;
        float pivotX = sprite.Pivot.X * sprite.Width, pivotY = sprite.Pivot.Y * sprite.Height;
        float x0 = (left - pivotX) * unit, x1 = (right - pivotX) * unit;
        float y0 = (sprite.Height - bottom - pivotY) * unit, y1 = (sprite.Height - top - pivotY) * unit;
        var matrix = item.Matrix;
        var a = view.ToScreen(Vector3.Transform(new Vector3(x0, y0, 0f), matrix));
        var b = view.ToScreen(Vector3.Transform(new Vector3(x1, y0, 0f), matrix));
        var c = view.ToScreen(Vector3.Transform(new Vector3(x0, y1, 0f), matrix));
        var d = view.ToScreen(Vector3.Transform(new Vector3(x1, y1, 0f), matrix));
        return new ScreenBox(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)) - Vector2.One, Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)) + Vector2.One);
    }

    private readonly record struct ScreenBox(Vector2 Min, Vector2 Max)
    {
        public bool Overlaps(in ScreenBox other) =>
            Min.X < other.Max.X && other.Min.X < Max.X && Min.Y < other.Max.Y && other.Min.Y < Max.Y;
    }
}

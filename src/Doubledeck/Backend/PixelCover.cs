using System.Buffers;

namespace Doubledeck.Backend;

/// <summary>A rectangle of whole pixels or texels, the right and bottom ones excluded.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    public bool Overlaps(in PixelRect other) => X0 < other.X1 && other.X0 < X1 && Y0 < other.Y1 && other.Y0 < Y1;

    public PixelRect Offset(int x, int y) => new(X0 + x, Y0 + y, X1 + x, Y1 + y);

    /// <summary>Adds the parts of this rectangle outside <paramref name="hole"/>: a band above and below it, a strip each side.</summary>
    public void AddOutside(in PixelRect hole, List<PixelRect> parts)
    {
        int top = Math.Max(Y0, hole.Y0), bottom = Math.Min(Y1, hole.Y1);
        if (hole.Y0 > Y0)
        {
            parts.Add(this with { Y1 = top });
        }

        if (hole.Y1 < Y1)
        {
            parts.Add(this with { Y0 = bottom });
        }

        if (hole.X0 > X0)
        {
            parts.Add(new PixelRect(X0, top, hole.X0, bottom));
        }

        if (hole.X1 < X1)
        {
            parts.Add(new PixelRect(hole.X1, top, X1, bottom));
        }
    }

    /// <summary>
    /// Adds to <paramref name="parts"/> rectangles that together cover what of <paramref name="rect"/> no
    /// hole covers, none overlapping another. Past <paramref name="maxParts"/> the holes left are not cut
    /// out: more quads would cost more than the pixels they save, and what is drawn is still right.
    /// </summary>
    public static void Subtract(in PixelRect rect, List<PixelRect> holes, List<PixelRect> parts, List<PixelRect> scratch, int maxParts)
    {
        int first = parts.Count;
        parts.Add(rect);
        for (int h = 0; h < holes.Count && parts.Count > first && parts.Count - first <= maxParts; h++)
        {
            var hole = holes[h];
            if (!hole.Overlaps(rect))
            {
                continue;
            }

            scratch.Clear();
            for (int p = first; p < parts.Count; p++)
            {
                var part = parts[p];
                if (part.Overlaps(hole))
                {
                    part.AddOutside(hole, scratch);
                }
                else
                {
                    scratch.Add(part);
                }
            }

            parts.RemoveRange(first, parts.Count - first);
            parts.AddRange(scratch);
        }
    }
}

/// <summary>
/// Where a picture drawn pixel for pixel leaves the screen as it was (its clear margins, outside
/// <see cref="Ink"/>) and where it hides whatever lies under it (<see cref="Solid"/>, wholly opaque), in its texels.
/// </summary>
internal readonly record struct PixelCover(PixelRect Ink, PixelRect Solid)
{
    /// <summary>The bounds of the texels that are not clear, and the largest rectangle of wholly opaque ones.</summary>
    public static PixelCover Of(ReadOnlySpan<byte> pixels, int width, int height)
    {
        int left = width, top = height, right = 0, bottom = 0;
        var best = default(PixelRect);
        int[] heights = ArrayPool<int>.Shared.Rent(width);
        int[] stack = ArrayPool<int>.Shared.Rent(width + 1);
        try
        {
            Array.Clear(heights, 0, width);
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    byte alpha = pixels[(((y * width) + x) * 4) + 3];
                    if (alpha != 0)
                    {
                        left = Math.Min(left, x);
                        right = Math.Max(right, x + 1);
                        top = Math.Min(top, y);
                        bottom = y + 1;
                    }

                    heights[x] = alpha == 255 ? heights[x] + 1 : 0;
                }

                // The largest rectangle standing on this row: columns of opaque texels as a histogram.
                int depth = 0;
                for (int x = 0; x <= width; x++)
                {
                    int h = x < width ? heights[x] : 0;
                    while (depth > 0 && heights[stack[depth - 1]] >= h)
                    {
                        int tall = heights[stack[--depth]];
                        int from = depth > 0 ? stack[depth - 1] + 1 : 0;
                        if (tall * (x - from) > best.Area)
                        {
                            best = new PixelRect(from, y + 1 - tall, x, y + 1);
                        }
                    }

                    stack[depth++] = x;
                }
            }
        }
        finally
        {
            ArrayPool<int>.Shared.Return(heights);
            ArrayPool<int>.Shared.Return(stack);
        }

        var ink = right > left ? new PixelRect(left, top, right, bottom) : default;
        return new PixelCover(ink, best);
    }
}

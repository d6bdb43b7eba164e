using System.Numerics;
using System.Runtime.InteropServices;
using RlColor = Raylib_cs.Color;

namespace Doubledeck.Backend;

/// <summary>
/// Cuts away from the pictures held back for drawing, each drawn pixel for pixel, what the opaque ones
/// drawn after them will cover anyway: those pixels would be filled only to be filled again.
/// </summary>
internal sealed class HiddenParts
{
    // Cut into more pieces than this, a picture is drawn whole where the rest of what hides it lies.
    public const int MaxParts = 8;

    private readonly List<PixelRect> _hiding = new();
    private readonly List<PixelRect> _parts = new();
    private readonly List<PixelRect> _scratch = new();
    private readonly List<int> _order = new();

    /// <summary>
    /// The order to draw the held quads in: as held, but a quad that shares its texture with one drawn
    /// earlier joins it when it touches nothing drawn between them, so the two go out in one batch.
    /// Quads that touch no pixel in common show the same in either order.
    /// </summary>
    public IReadOnlyList<int> Order(ReadOnlySpan<HeldQuad> held)
    {
        _order.Clear();
        for (int i = 0; i < held.Length; i++)
        {
            int at = _order.Count;
            for (int k = _order.Count - 1; k >= 0; k--)
            {
                ref readonly var earlier = ref held[_order[k]];
                if (earlier.Texture == held[i].Texture)
                {
                    at = k + 1;
                    break;
                }

                if (earlier.MayTouch(held[i]))
                {
                    break;
                }
            }

            _order.Insert(at, i);
        }

        return _order;
    }

    /// <summary>The parts of the pictures to draw, each quad's from its <see cref="HeldQuad.FirstPart"/> on.</summary>
    public IReadOnlyList<PixelRect> Parts => _parts;

    /// <summary>Gives each picture drawn pixel for pixel among <paramref name="held"/> the parts of it left to draw.</summary>
    public void Cut(Span<HeldQuad> held)
    {
        _hiding.Clear();
        _parts.Clear();
        // From the nearest back, each picture loses what the ones drawn over it hide for sure.
        for (int i = held.Length - 1; i >= 0; i--)
        {
            ref var quad = ref held[i];
            if (!quad.PixelForPixel)
            {
                continue;
            }

            quad.FirstPart = _parts.Count;
            if (!quad.Ink.IsEmpty)
            {
                PixelRect.Subtract(quad.Ink, _hiding, _parts, _scratch, MaxParts);
            }

            quad.PartCount = _parts.Count - quad.FirstPart;
            if (!quad.Solid.IsEmpty)
            {
                _hiding.Add(quad.Solid);
            }
        }
    }
}

/// <summary>
/// A quad held back from drawing: four screen corners, or for a picture drawn pixel for pixel its whole
/// rectangle in device pixels, where it is not clear, where it is opaque, and the parts left to draw.
/// </summary>
[StructLayout(LayoutKind.Auto)]
internal struct HeldQuad
{
    public HeldQuad(uint texture, RlColor color, Vector2 topLeft, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, (float, float, float, float) source)
    {
        (Texture, Color, TopLeft, BottomLeft, BottomRight, TopRight, Source) = (texture, color, topLeft, bottomLeft, bottomRight, topRight, source);
        BoundsMin = Vector2.Min(Vector2.Min(topLeft, bottomLeft), Vector2.Min(bottomRight, topRight));
        BoundsMax = Vector2.Max(Vector2.Max(topLeft, bottomLeft), Vector2.Max(bottomRight, topRight));
    }

    /// <summary>A picture drawn pixel for pixel; its rectangles in device pixels, its bounds in screen points at <paramref name="dpiScale"/>.</summary>
    public HeldQuad(uint texture, RlColor color, PixelRect whole, PixelRect ink, PixelRect solid, (float, float, float, float) source, float dpiScale = 1f)
    {
        (Texture, Color, Whole, Ink, Solid, Source, PixelForPixel) = (texture, color, whole, ink, solid, source, true);
        BoundsMin = new Vector2(ink.X0, ink.Y0) / dpiScale;
        BoundsMax = new Vector2(ink.X1, ink.Y1) / dpiScale;
    }

    public uint Texture { get; }

    public RlColor Color { get; }

    public Vector2 TopLeft { get; }

    public Vector2 BottomLeft { get; }

    public Vector2 BottomRight { get; }

    public Vector2 TopRight { get; }

    public (float U0, float V0, float U1, float V1) Source { get; }

    public bool PixelForPixel { get; }

    /// <summary>The screen points the quad may touch lie within these.</summary>
    public Vector2 BoundsMin { get; }

    public Vector2 BoundsMax { get; }

    /// <summary>Whether the two may touch a pixel in common: a point's margin all round for the rounding of corners.</summary>
    public bool MayTouch(in HeldQuad other) =>
        BoundsMin.X - 1f < other.BoundsMax.X && other.BoundsMin.X - 1f < BoundsMax.X && BoundsMin.Y - 1f < other.BoundsMax.Y && other.BoundsMin.Y - 1f < BoundsMax.Y;

    public PixelRect Whole { get; }

    public PixelRect Ink { get; }

    public PixelRect Solid { get; }

    public int FirstPart { get; set; }

    public int PartCount { get; set; }
}

/*
 * Builds a new colour with the same red, green and blue, replacing only alpha.
 */
using Doubledeck.Engine;

namespace Doubledeck.Game.Foundation;

public static class ColorExtensions
{
    public static Color WithAlpha(this Color color, float a) => new(color.R, color.G, color.B, a);
}

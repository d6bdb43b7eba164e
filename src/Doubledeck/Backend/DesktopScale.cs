using System.Globalization;

namespace Doubledeck.Backend;

/// <summary>
/// How much larger than at 96 dpi the desktop draws: GDK_SCALE when set, else the Xft.dpi resource,
/// else the monitor's size in pixels against its physical size. The first window opens that much larger.
/// </summary>
public static class DesktopScale
{
    public const float Usual = 1f;
    private const float MaxScale = 4f;

    /// <summary>The scale, in quarter steps between 1 and 4, from what the desktop gives; 1 when it gives nothing usable.</summary>
    public static float From(string? gdkScale, string? resources, int widthPixels, int widthMillimetres)
    {
        if (int.TryParse(gdkScale, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole) && whole >= 1)
        {
            return Math.Min(whole, MaxScale);
        }

        if (XftDpi(resources) is { } dpi)
        {
            return Rounded(dpi / 96f);
        }

        // A monitor that reports no size, or one that would mean a tiny or giant screen, says nothing.
        if (widthPixels > 0 && widthMillimetres >= 100)
        {
            float measured = widthPixels / (widthMillimetres / 25.4f);
            if (measured is >= 60f and <= 600f)
            {
                return Rounded(measured / 96f);
            }
        }

        return Usual;
    }

    /// <summary>The value of "Xft.dpi" in the X resource database's text, or null.</summary>
    public static float? XftDpi(string? resources)
    {
        if (string.IsNullOrEmpty(resources))
        {
            return null;
        }

        foreach (string line in resources.Split('\n'))
        {
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line.AsSpan(0, colon).Trim().SequenceEqual("Xft.dpi")
                && float.TryParse(line.AsSpan(colon + 1).Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float dpi) && dpi > 0f)
            {
                return dpi;
            }
        }

        return null;
    }

    private static float Rounded(float scale) => Math.Clamp(MathF.Round(scale * 4f) / 4f, Usual, MaxScale);
}

/*
 * Parses the shared UI colours from hex once, when the type is initialised, and UI code reads them
 * from here; UndoControl, for one, picks between entries to show whether an undo is available.
 */
using Doubledeck.Engine;

namespace Doubledeck.Game.Ui;

/// <summary>The colours of the screens: a dark navy ground, white text and a few accents.</summary>
public static class UiPalette
{
    public static readonly Color Navy = Color.FromHex("#131C2E");
    public static readonly Color PanelBody = Color.FromHex("#1E2B45");
    /// <summary>
    /// UndoControl also draws this at half alpha for an unavailable undo, so changing it shifts
    /// both button states.
    /// </summary>
    public static readonly Color PanelInset = Color.FromHex("#273858");
    /// <summary>
    /// Carries a fourth hex pair, C8, which is 200 of 255.
    /// </summary>
    public static readonly Color Backdrop = Color.FromHex("#070B14C8");
    public static readonly Color Text = Color.White;
    public static readonly Color MutedText = Color.FromHex("#A9B6D3");
    public static readonly Color Orange = Color.FromHex("#F0A030");
    public static readonly Color Green = Color.FromHex("#2EB872");
    public static readonly Color Blue = Color.FromHex("#4FA3E0");
    public static readonly Color Red = Color.FromHex("#E85D3A");
    public static readonly Color Pink = Color.FromHex("#D83F7A");
    public static readonly Color Purple = Color.FromHex("#9B5BD6");
    public static readonly Color Gold = Color.FromHex("#E3B51E");
}

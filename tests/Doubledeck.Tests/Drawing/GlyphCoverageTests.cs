/*
 * Checks against the font file in the build output's data folder which characters text can show
 * and what becomes of the others. One test reads the font's coverage and asks it about sample
 * sentences; the other passes strings through a text rasterizer and compares the text it shows and
 * the warnings it gives. Both get the font's path from one helper.
 */
using Doubledeck.Backend;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Drawing;

/// <summary>Text draws every character the shipped font has, and a character it lacks as a box, said once.</summary>
public sealed class GlyphCoverageTests
{
    /// <summary>
    /// A missing font ends the test here as skipped, unless it is required: then the path is
    /// returned anyway and File.ReadAllBytes throws on it.
    /// </summary>
    private static string ShippedFont()
    {
        string font = Path.Combine(AppContext.BaseDirectory, "data", FontLocator.ShippedFont);
        if (!File.Exists(font) && !DisplayTools.Required)
        {
            Assert.Skip($"the build found no font to ship (apt-get install fonts-dejavu-core; {DisplayTools.RequireVariable}=1 makes this a failure)");
        }

        return font;
    }

    [Theory]
    [InlineData("Zażółć gęślą jaźń")]
    [InlineData("Съешь же ещё этих мягких французских булок")]
    [InlineData("Їжак ґедзь євшан")]
    [InlineData("Ärger über Öl, straße")]
    [InlineData("Ça coûte très cher, ñandú, ação")]
    [InlineData("Ελληνικά ★ → … «» \u202F")]
    public void The_shipped_font_covers_the_scripts_the_game_is_translated_into(string text)
    {
        var coverage = FontCoverage.Read(File.ReadAllBytes(ShippedFont()));

        Assert.NotNull(coverage);
        Assert.All(text.EnumerateRunes(), rune => Assert.True(coverage.Covers(rune.Value), $"U+{rune.Value:X4} is not covered"));
        Assert.True(coverage.Count > 3000, $"only {coverage.Count} characters covered");
    }

    [Fact]
    public void A_character_the_font_lacks_becomes_a_box_and_is_logged_once()
    {
        string font = ShippedFont();
        var warnings = new List<string>();
        var rasterizer = new TextRasterizer(() => font, new FrameAgedCache(), warnings.Add);
        Assert.True(rasterizer.UsesSystemFont);

        Assert.Equal("Жук", rasterizer.Shown("Жук"));
        // Narrow and no-break spaces come out as plain spaces, with no box and no warning.
        Assert.Equal("30 272 : 1", rasterizer.Shown("30\u202F272\u00A0: 1"));
        Assert.Equal("a\u25A1b\u25A1", rasterizer.Shown("a\u4E00b\u4E00"));
        Assert.Equal("\u25A1", rasterizer.Shown("\uAC00"));
        rasterizer.Shown("\u4E00");

        // U+4E00 turns up three times over two calls but is warned of once, in order of first
        // meeting.
        Assert.Equal(["the font has no glyph for U+4E00; it is drawn as a box", "the font has no glyph for U+AC00; it is drawn as a box"], warnings);
    }
}

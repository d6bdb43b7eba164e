/*
 * Measures the space between parts of the consent and more panels with the privacy link on and
 * off, and expects about the same in both. The constructor copies the game's data to a temporary
 * folder and turns the link off there; Gap then builds a world from either that copy or the normal
 * data, and Dispose deletes the folder. The test framework makes a new instance for each test, so
 * no two tests share a folder.
 */
using Doubledeck.Engine;
using Doubledeck.Game.Art;
using Doubledeck.Game.Foundation;
using Doubledeck.Game.Scenes;
using Doubledeck.Game.Ui;
using Doubledeck.TestSupport;

namespace Game.Tests.Screens;

/// <summary>With the privacy link turned off, the consent and more panels close the row it leaves.</summary>
public sealed class PrivacyGapTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "doubledeck-tests-" + Guid.NewGuid().ToString("N"));

    public PrivacyGapTests()
    {
        Directory.CreateDirectory(_data);
        // Copies the top level of the folder only; files in subfolders would not come along.
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data")))
        {
            File.Copy(file, Path.Combine(_data, Path.GetFileName(file)));
        }

        string path = Path.Combine(_data, "GameSettings.json");
        // A plain text replacement, which depends on the exact spacing in the file and changes
        // each match. If it matched nothing, the link check in Gap would fail.
        File.WriteAllText(path, File.ReadAllText(path).Replace("\"enable\": true", "\"enable\": false", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void The_consent_panel_ends_as_far_below_its_answers_as_below_the_link()
    {
        float withLink = Gap(null, "ConsentPanel", ButtonNames.PrivacyButton, null);
        float without = Gap(_data, "ConsentPanel", ButtonNames.ConsentYes, null);
        // The tolerance is 15 canvas units either way.
        Assert.InRange(without, withLink - 15f, withLink + 15f);
    }

    [Fact]
    public void The_more_panels_menu_button_follows_the_rating_button_as_the_link_would()
    {
        float withLink = Gap(null, "MorePanel", ButtonNames.FavoriteButton, ButtonNames.PrivacyButton);
        float without = Gap(_data, "MorePanel", ButtonNames.FavoriteButton, ButtonNames.HomeButton);
        Assert.InRange(without, withLink - 15f, withLink + 15f);
    }

    /// <summary>Canvas units from the bottom of <paramref name="upper"/> down to the top of <paramref name="lower"/>, or to the bottom of the panel's body.</summary>
    private static float Gap(string? data, string panel, string upper, string? lower)
    {
        var prefs = new MemoryPreferenceStore();
        bool more = panel == "MorePanel";
        // The more panel needs consent already given to reach play; for the consent panel the flag
        // stays unset, so that the splash scene asks.
        if (more)
        {
            prefs.SetInt(StoredKeys.ConsentActive.Name, 1);
        }

        using var host = TestWorld.Screens(prefs, data);
        host.Load(more ? GameScenes.Main : GameScenes.Splash, 3);
        if (more)
        {
            GameScreen.Of(World.Current!)!.Ui!.MadeMorePanel()!.Show(false, null);
        }

        host.Host.StepSeconds(0.5f);
        // Proves that the setting took effect before anything is measured.
        Assert.Equal(data == null, host.Active(ButtonNames.PrivacyButton) != null);
        var below = lower == null ? host.Active(panel)!.Find("Body")!.GetComponent<RectTransform>()! : host.Active(lower)!.GetComponent<RectTransform>()!;
        var (belowTop, belowBottom) = Edges(below);
        float upperBottom = Edges(host.Active(upper)!.GetComponent<RectTransform>()!).Bottom;
        // World distances are divided by the canvas scale: 0.5 world units at a scale of 0.01 are
        // 50 canvas units.
        return (upperBottom - (lower == null ? belowBottom : belowTop)) / UnitScale(host);
    }

    private static (float Top, float Bottom) Edges(RectTransform rect)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        rect.GetWorldCorners(corners);
        // Starting from the opposite extremes makes the result independent of the order of the
        // corners.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var c in corners)
        {
            top = MathF.Max(top, c.Y);
            bottom = MathF.Min(bottom, c.Y);
        }

        return (top, bottom);
    }

    private static float UnitScale(TestWorld host) => host.World.Components.OfType<Canvas>().First(c => c.IsActiveAndEnabled).UnitScale;
}

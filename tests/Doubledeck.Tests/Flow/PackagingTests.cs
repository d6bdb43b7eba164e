using System.Text.Json;
using System.Text.RegularExpressions;
using Doubledeck.Backend;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Flow;

/// <summary>What the game says about itself in its settings and in its packaging agrees.</summary>
public sealed class PackagingTests
{
    [Fact]
    public void The_rating_page_the_privacy_link_and_the_software_centres_homepage_are_on_one_site()
    {
        string root = WindowProbeRunner.RepoRoot;
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src", "Game", "data", "GameSettings.json")));
        string homepage = settings.RootElement.GetProperty("_homepage").GetString()!;
        string privacy = settings.RootElement.GetProperty("_privatePolicySetting").GetProperty("url").GetString()!;
        string metainfo = File.ReadAllText(Path.Combine(root, "packaging", "org.doubledeck.Doubledeck.metainfo.xml"));
        string control = File.ReadAllText(Path.Combine(root, "packaging", "debian", "control"));

        Assert.Equal(homepage, Regex.Match(metainfo, @"<url type=""homepage"">([^<]+)</url>").Groups[1].Value);
        Assert.Contains($"\nHomepage: {homepage}\n", control, StringComparison.Ordinal);
        Assert.Equal(new Uri(homepage).Host, new Uri(privacy).Host);
        Assert.Equal(Uri.UriSchemeHttps, new Uri(privacy).Scheme);
    }

    /// <summary>The build puts the one font and its licence beside the game, and the game draws with it, not the system's.</summary>
    [Fact]
    public void The_game_draws_with_the_font_the_build_put_in_its_data_folder()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        if (!File.Exists(Path.Combine(data, FontLocator.ShippedFont)) && !DisplayTools.Required)
        {
            Assert.Skip($"the build found no font to ship (apt-get install fonts-dejavu-core; {DisplayTools.RequireVariable}=1 makes this a failure)");
        }

        Assert.Equal(Path.Combine(data, FontLocator.ShippedFont), FontLocator.Locate(null));
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(data, "DejaVuSans-Bold.LICENSE")), StringComparison.Ordinal);
        // A font file, not a stand-in: TrueType's version tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, File.ReadAllBytes(Path.Combine(data, FontLocator.ShippedFont))[..4]);
    }
}

using System.Text.Json;
using System.Text.RegularExpressions;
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
}

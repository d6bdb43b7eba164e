/*
 * Compares what the game states about itself in several places, reading some files from the
 * repository root and others from the build output beside the test assembly. The tests share no
 * state, so they can run in any order, but each needs a finished build or a full checkout. Both
 * notice tests go through NoticeParts, which rereads the dep5 files at each call, splits them at
 * blank lines and folds each Comment field onto one line, so a paragraph without that field does
 * not count as a notice.
 */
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

        // A pattern that finds nothing yields an empty group, so a missing element fails here just
        // as a differing address does.
        Assert.Equal(homepage, Regex.Match(metainfo, @"<url type=""homepage"">([^<]+)</url>").Groups[1].Value);
        // The line breaks on both sides pin the whole field: a longer address that only begins
        // with the homepage fails, and so does a file with Windows line endings.
        Assert.Contains($"\nHomepage: {homepage}\n", control, StringComparison.Ordinal);
        // Only the hosts are compared, so the paths may differ, but a subdomain counts as another
        // site.
        Assert.Equal(new Uri(homepage).Host, new Uri(privacy).Host);
        Assert.Equal(Uri.UriSchemeHttps, new Uri(privacy).Scheme);
    }

    /// <summary>The build puts the one font and its licence beside the game, and the game draws with it, not the system's.</summary>
    [Fact]
    public void The_game_draws_with_the_font_the_build_put_in_its_data_folder()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // The skip needs both a missing font and a run that does not require the display tools;
        // when they are required, a missing font goes on to fail the assertions below.
        if (!File.Exists(Path.Combine(data, FontLocator.ShippedFont)) && !DisplayTools.Required)
        {
            Assert.Skip($"the build found no font to ship (apt-get install fonts-dejavu-core; {DisplayTools.RequireVariable}=1 makes this a failure)");
        }

        Assert.Equal(Path.Combine(data, FontLocator.ShippedFont), FontLocator.Locate(null));
        Assert.Contains("Bitstream", File.ReadAllText(Path.Combine(data, "DejaVuSans-Bold.LICENSE")), StringComparison.Ordinal);
        // A font file, not a stand-in: TrueType's version tag.
        Assert.Equal(new byte[] { 0, 1, 0, 0 }, File.ReadAllBytes(Path.Combine(data, FontLocator.ShippedFont))[..4]);
    }

    /// <summary>
    /// Every package the game ships code of has a paragraph in the notice file's sources, and so has
    /// every library raylib carries inside it, found by a function of it in the shipped native library.
    /// </summary>
    [Fact]
    public void Every_package_the_game_ships_has_its_notice()
    {
        // This is NuGet's restore output, so the project must have been restored first, and the
        // target name has to follow the project's framework or GetProperty throws.
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(WindowProbeRunner.RepoRoot, "src", "Doubledeck", "obj", "project.assets.json")));
        // Keeps packages, not project references, that bring at least one real file to run with.
        // NuGet marks an empty folder with a file named "_._", so a package holding only those
        // ships nothing. The key is name/version, cut at the slash.
        var shipped = assets.RootElement.GetProperty("targets").GetProperty("net10.0").EnumerateObject()
            .Where(library => library.Value.GetProperty("type").GetString() == "package")
            .Where(library => new[] { "runtime", "native", "runtimeTargets" }.Any(kind =>
                library.Value.TryGetProperty(kind, out var files) && files.EnumerateObject().Any(file => !file.Name.EndsWith("/_._", StringComparison.Ordinal))))
            .Select(library => library.Name.Split('/')[0])
            .ToList();

        // Assert.All passes on an empty list, so this known package proves that the filter above
        // still finds something.
        Assert.Contains("Raylib-cs", shipped);
        // The space after the name stops a package from passing on the notice of another whose
        // name merely starts the same way.
        Assert.All(shipped, package => Assert.Contains(NoticeParts(), part => part.StartsWith(package + " ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each row pairs a text to look for in the native library with the name its notice must carry.
    /// Some texts are only prefixes, such as "stbtt_", which any function beginning that way
    /// satisfies.
    /// </summary>
    [Theory]
    [InlineData("glfwInit", "GLFW")]
    [InlineData("gladLoadGL", "glad")]
    [InlineData("ma_device_init", "miniaudio")]
    [InlineData("drwav_init", "dr_wav")]
    [InlineData("drmp3_init", "dr_mp3")]
    [InlineData("drflac_open", "dr_flac")]
    [InlineData("stbi_load_from_memory", "stb_image")]
    [InlineData("stbi_write_png", "stb_image_write")]
    [InlineData("stbir_resize", "stb_image_resize2")]
    [InlineData("stbtt_", "stb_truetype")]
    [InlineData("stbrp_pack_rects", "stb_rect_pack")]
    [InlineData("stb_perlin", "stb_perlin")]
    [InlineData("stb_vorbis_open", "stb_vorbis")]
    [InlineData("jar_xm_create", "jar_xm")]
    [InlineData("jar_mod_init", "jar_mod")]
    [InlineData("qoi_decode", "qoi")]
    [InlineData("qoa_decode", "qoa")]
    [InlineData("cgltf_parse", "cgltf")]
    [InlineData("tinyobj_parse_obj", "tinyobj_loader_c")]
    [InlineData("par_shapes_create", "par_shapes")]
    [InlineData("m3d_load", "m3d")]
    [InlineData("Vox_LoadFromMemory", "vox_loader")]
    [InlineData("sdefl", "sdefl")]
    [InlineData("sinfl", "sinfl")]
    [InlineData("msf_gif_begin", "msf_gif")]
    public void A_library_raylib_carries_inside_it_has_its_notice(string function, string library)
    {
        string native = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Assert.True(File.Exists(native), $"no {native}: the build copies Raylib-cs's native library beside the tests");
        // Searches the raw bytes for the name without reading a symbol table; a row whose text is
        // absent asks for no notice and passes.
        if (!File.ReadAllBytes(native).AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(function)).Equals(-1))
        {
            // The name must stand alone between the listed separators: "stb_image" is not
            // satisfied by "stb_image_write", because an underscore follows it.
            Assert.Contains(NoticeParts(), part => Regex.IsMatch(part, $@"(^|[ (,]){Regex.Escape(library)}([ ),.;]|$)"));
        }
    }

    /// <summary>The Comment of every paragraph of the notice file's sources, each on one line: the part's name comes first.</summary>
    private static List<string> NoticeParts() =>
        Directory.GetFiles(Path.Combine(WindowProbeRunner.RepoRoot, "packaging", "notices"), "*.dep5")
            .SelectMany(file => File.ReadAllText(file).Split("\n\n"))
            .Select(paragraph => Regex.Match(paragraph, @"(?:^|\n)Comment: (.*(?:\n .*)*)").Groups[1].Value)
            .Where(comment => comment.Length > 0)
            .Select(comment => Regex.Replace(comment, @"\n ", " "))
            .ToList();

    /// <summary>The version line, the licence file and the software-centre metadata name one licence.</summary>
    [Fact]
    public void The_version_the_licence_file_and_the_metadata_agree_on_the_licence()
    {
        string root = WindowProbeRunner.RepoRoot;
        string metainfo = File.ReadAllText(Path.Combine(root, "packaging", "org.doubledeck.Doubledeck.metainfo.xml"));
        // Takes what stands between "License " and the colon, so a line starting "License MIT:"
        // gives "MIT".
        string licence = Regex.Match(Program.VersionText(), @"\nLicense (\S+):").Groups[1].Value;

        // The fixed name anchors the comparisons below, so a change of licence has to be made here
        // too.
        Assert.Equal("MIT", licence);
        Assert.Equal(licence, Regex.Match(metainfo, "<project_license>([^<]+)</project_license>").Groups[1].Value);
        Assert.StartsWith("MIT License\n", File.ReadAllText(Path.Combine(root, "LICENSE")), StringComparison.Ordinal);
        Assert.Contains("License: Expat", File.ReadAllText(Path.Combine(root, "packaging", "notices", "game.dep5")), StringComparison.Ordinal);
    }
}

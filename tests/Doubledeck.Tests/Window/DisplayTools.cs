namespace Doubledeck.Tests.Window;

/// <summary>
/// The programs a window test needs, found on PATH. A test whose tools are missing is skipped, not
/// passed; with DOUBLEDECK_REQUIRE_DISPLAY=1 (set by CI, which installs them) it runs and fails instead.
/// </summary>
internal static class DisplayTools
{
    public const string RequireVariable = "DOUBLEDECK_REQUIRE_DISPLAY";
    public const string Xvfb = "Xvfb";
    public const string Xdotool = "xdotool";
    public const string Xprop = "xprop";
    public const string Xwininfo = "xwininfo";

    /// <summary>A real window manager, for the tests of what a desktop's manager does to the window.</summary>
    public const string Metacity = "metacity";

    /// <summary>A plain window of another program (x11-utils), to cover the game's.</summary>
    public const string Xmessage = "xmessage";

    /// <summary>The system call tracer, for a test that watches which threads talk to the X server.</summary>
    public const string Strace = "strace";

    /// <summary>ImageMagick's window grabber, for a test that looks at a running window.</summary>
    public const string Import = "import";

    /// <summary>A reader and owner of the X clipboard, for the tests of what SHARE copies and PASTE takes.</summary>
    public const string Xclip = "xclip";

    /// <summary>Debian's packages of every tool here, as the skip and the failure name them.</summary>
    private const string Install = "apt-get install -y xvfb xdotool x11-utils imagemagick metacity faketime xclip";

    private static readonly Dictionary<string, string?> Found = new(StringComparer.Ordinal);

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Why a test needing these tools cannot run here, or null when it can (or must).</summary>
    public static string? SkipReason(IReadOnlyList<string> tools)
    {
        var missing = tools.Where(tool => Find(tool) == null).ToList();
        if (missing.Count == 0 || Required)
        {
            return null;
        }

        return $"{string.Join(" and ", missing)} {(missing.Count == 1 ? "is" : "are")} not installed, so no window can be opened ({Install}; {RequireVariable}=1 makes this a failure)";
    }

    /// <summary>The tool's full path; a missing tool fails the test that asked for it.</summary>
    public static string Require(string tool) =>
        Find(tool) ?? throw new InvalidOperationException($"{tool} is not on PATH, and {RequireVariable}=1 asks for every window test to run ({Install})");

    private static string? Find(string name)
    {
        lock (Found)
        {
            if (!Found.TryGetValue(name, out string? path))
            {
                path = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
                    .Where(dir => dir.Length > 0)
                    .Select(dir => Path.Combine(dir, name))
                    .FirstOrDefault(File.Exists);
                Found[name] = path;
            }

            return path;
        }
    }
}

using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>Finds (building it if needed) and runs the window probe program under a virtual display.</summary>
internal static class WindowProbeRunner
{
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Doubledeck.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("The repository root (Doubledeck.slnx) was not found above the test folder.");
        }
    }

    private static string Configuration => AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";

    public static string ProbeDll()
    {
        string project = Path.Combine(RepoRoot, "bench", "Doubledeck.WindowProbe");
        string dll = Path.Combine(project, "bin", Configuration, "net10.0", "Doubledeck.WindowProbe.dll");
        if (!File.Exists(dll))
        {
            var build = Run("dotnet", ["build", project, "-c", Configuration, "--nologo", "-v", "q"], TimeSpan.FromMinutes(3));
            Assert.True(build.ExitCode == 0, "building the window probe failed:\n" + build.Output + build.Error);
        }

        return dll;
    }

    /// <summary>Runs the probe with the given arguments on a fresh virtual display.</summary>
    public static ProcessResult RunProbe(params string[] probeArgs) => RunOnDisplay([ProbeDll(), .. probeArgs]);

    /// <summary>
    /// Runs <c>dotnet</c> with these arguments on a virtual display of its own. The server picks its
    /// number itself, which <c>xvfb-run -a</c> does not do safely when several tests start at once.
    /// </summary>
    public static ProcessResult RunOnDisplay(IEnumerable<string> dotnetArgs, string screen = VirtualDisplay.DefaultScreen)
    {
        using var display = VirtualDisplay.Start(screen);
        return Run("dotnet", dotnetArgs, TimeSpan.FromSeconds(120), display.Name);
    }

    public static ProcessResult Run(string file, IEnumerable<string> args, TimeSpan timeout, string? display = null) =>
        GameProcess.RunProgram(file, args, timeout, display);
}

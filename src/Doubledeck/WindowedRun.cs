namespace Doubledeck;

/// <summary>A run in a window.</summary>
internal static class WindowedRun
{
    public static int Run(CommandLine options) => throw new UsageException("the window is not wired yet; use --headless");
}

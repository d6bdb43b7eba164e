using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>The X tools a window test drives and reads the game's window with (xdotool, xprop, import).</summary>
internal static class XClient
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    /// <summary>Runs the X client on the display and returns its output; a failure or a hang fails the test.</summary>
    public static string Run(VirtualDisplay display, string tool, params string[] args)
    {
        var result = GameProcess.RunProgram(tool, args, Timeout, display.Name);
        Assert.True(result.ExitCode == 0, $"{tool} {string.Join(' ', args)} failed: {result.Error}");
        return result.Output.Trim();
    }
}

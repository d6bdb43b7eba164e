using System.Diagnostics;
using Doubledeck.Tests.Hardening;

namespace Doubledeck.Tests.Window;

/// <summary>A real window manager (Debian's metacity) on a test's virtual display: frames, focus rules, workspaces.</summary>
internal sealed class WindowManager : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private readonly GameProcess _process;

    private WindowManager(GameProcess process) => _process = process;

    /// <summary>Starts the manager and returns once it has taken the display (its check window is on the root).</summary>
    public static WindowManager Start(VirtualDisplay display)
    {
        // On a crowded machine the manager now and then finds the new display not yet answering: it is started again once.
        return TryStart(display) ?? TryStart(display) ?? throw new InvalidOperationException("metacity did not take the display, twice");
    }

    private static WindowManager? TryStart(VirtualDisplay display)
    {
        var process = GameProcess.StartProgram(DisplayTools.Require(DisplayTools.Metacity), ["--replace", "--sm-disable"], display.Name,
            new Dictionary<string, string?> { ["GSETTINGS_BACKEND"] = "memory" });
        var manager = new WindowManager(process);
        string xprop = DisplayTools.Require(DisplayTools.Xprop);
        var clock = Stopwatch.StartNew();
        while (!XClient.Run(display, xprop, "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id", StringComparison.Ordinal))
        {
            if (process.HasExited || clock.Elapsed > Timeout)
            {
                manager.Dispose();
                return null;
            }

            Thread.Sleep(20);
        }

        return manager;
    }

    public void Dispose() => _process.Dispose();
}

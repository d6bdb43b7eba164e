using System.Diagnostics;
using System.Globalization;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>An Xvfb server of this test's own, so the game under it is a direct child that signals reach.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    public const string DefaultScreen = "1280x1024";

    /// <summary>Starts a server with one screen of the given size (width x height).</summary>
    public static VirtualDisplay Start(string screen = DefaultScreen)
    {
        var start = new ProcessStartInfo(DisplayTools.Require(DisplayTools.Xvfb)) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The server picks a free display and writes its number on the given descriptor once it accepts clients.
        foreach (string arg in new[] { "-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp" })
        {
            start.ArgumentList.Add(arg);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        string? line = server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }

        return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}

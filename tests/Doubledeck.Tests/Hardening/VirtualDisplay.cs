using System.Globalization;
using Doubledeck.Tests.Window;

namespace Doubledeck.Tests.Hardening;

/// <summary>An Xvfb server of this test's own, so the game under it is a direct child that signals reach.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly GameProcess _server;

    private VirtualDisplay(GameProcess server, string name)
    {
        _server = server;
        Name = name;
    }

    public string Name { get; }

    public const string DefaultScreen = "1280x1024";

    /// <summary>
    /// Starts a server with one screen of the given size (width x height). With <paramref name="keepState"/>
    /// it does not reset when its last client leaves, so what one client sets on it (a desktop resource)
    /// is still there for the next.
    /// </summary>
    public static VirtualDisplay Start(string screen = DefaultScreen, bool keepState = false)
    {
        // The server picks a free display and writes its number on the given descriptor once it accepts clients.
        string[] args = ["-displayfd", "1", "-screen", "0", screen + "x24", "-nolisten", "tcp"];
        var server = GameProcess.StartProgram(DisplayTools.Require(DisplayTools.Xvfb), keepState ? [.. args, "-noreset"] : args);
        string? line = server.FirstLine.GetAwaiter().GetResult();
        if (line == null || !int.TryParse(line.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not report its display");
        }

        return new VirtualDisplay(server, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Kills the server under its clients, as a crashed or dropped desktop session would.</summary>
    public void Kill() => _server.Kill();

    public void Dispose() => _server.Dispose();
}

using System.Runtime.InteropServices;

namespace Doubledeck;

/// <summary>
/// The Windows build is a window program, which starts without a console so none opens beside the
/// game. Started from a terminal, it borrows the terminal's, so its help, version and headless
/// lines are seen there.
/// </summary>
internal static partial class WindowsConsole
{
    private const int ParentProcess = -1;
    private const int StandardOutput = -11;
    private const int StandardError = -12;

    /// <summary>Call before anything is written: the console's streams are looked up once.</summary>
    public static void AttachToParent()
    {
        // Output sent to a file or a pipe already has somewhere to go.
        if (!OperatingSystem.IsWindows() || (Has(StandardOutput) && Has(StandardError)))
        {
            return;
        }

        // Started from a menu or Explorer there is no parent console, and nothing to do.
        AttachConsole(ParentProcess);
    }

    private static bool Has(int stream) => GetStdHandle(stream) is not (0 or -1);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int handle);
}

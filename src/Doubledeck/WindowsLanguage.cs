using System.Runtime.InteropServices;

namespace Doubledeck;

/// <summary>The Windows user's interface language, by its name ("de-DE"), which the game speaks unless the save chose another.</summary>
internal static partial class WindowsLanguage
{
    private const int NameLength = 85;

    public static unsafe string? OfUser()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        char* name = stackalloc char[NameLength];
        int length = LCIDToLocaleName(GetUserDefaultUILanguage(), name, NameLength, 0);
        return length > 1 ? new string(name, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int length, uint flags);
}

using System.Diagnostics;

namespace Doubledeck.Engine;

/// <summary>
/// Opens web addresses with the desktop's own opener, passing the address as one argument and never
/// through a shell. The opener is a fixed absolute path: a program of that name in the current folder never runs.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly Log _log;
    private readonly string? _searchPath;

    public SystemUrlOpener(Log log)
        : this(log, Environment.GetEnvironmentVariable("PATH"))
    {
    }

    /// <param name="searchPath">The folders to look for <c>xdg-open</c> in, as <c>PATH</c> lists them.</param>
    internal SystemUrlOpener(Log log, string? searchPath)
    {
        _log = log;
        _searchPath = searchPath;
    }

    public bool Open(string url)
    {
        // Store links (market:) belong to the phone's store app; a desktop would hand them to anything.
        if (!UrlPolicy.IsAllowed(url) || !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("http://", StringComparison.OrdinalIgnoreCase))
        {
            _log.Warn($"refused to open the address '{url}'");
            return false;
        }

        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.System), "rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS())
        {
            start.FileName = "/usr/bin/open";
        }
        else if (FindInSearchPath("xdg-open") is { } opener)
        {
            start.FileName = opener;
        }
        else
        {
            _log.Warn($"could not open '{url}': no xdg-open was found on the PATH");
            return false;
        }

        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            _log.Warn($"could not open '{url}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The program in the first absolute folder of the search path that has it; empty and relative entries name the current folder and are skipped.</summary>
    internal string? FindInSearchPath(string name)
    {
        foreach (string folder in (_searchPath ?? "").Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(folder))
            {
                continue;
            }

            string candidate = Path.Combine(folder, name);
            if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & UnixFileMode.UserExecute) != 0))
            {
                return candidate;
            }
        }

        return null;
    }
}

using System.Diagnostics;

namespace Doubledeck.Backend;

/// <summary>Finds the font file to draw text with.</summary>
public static class FontLocator
{
    /// <summary>The font the build puts in the data folder, so text measures the same on every system.</summary>
    public const string ShippedFont = "DejaVuSans-Bold.ttf";

    /// <summary>
    /// The given path when it exists, else the font shipped in the data folder, else (a build made
    /// without it) the system's bold sans font from fc-match, else null (the built-in font). Returns
    /// only once fc-match has ended, so call it before the window opens: a process started or ending
    /// while the window library or the audio device start crashed the game now and then.
    /// </summary>
    public static string? Locate(string? configuredPath)
    {
        if (!string.IsNullOrEmpty(configuredPath) && File.Exists(configuredPath))
        {
            return configuredPath;
        }

        string shipped = Path.Combine(AppContext.BaseDirectory, "data", ShippedFont);
        if (File.Exists(shipped))
        {
            return shipped;
        }

        var process = StartFontConfig("sans:bold");
        return process == null ? null : Finish(process);
    }

    private static Process? StartFontConfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            return Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this system: the built-in font will do.
            return null;
        }
    }

    private static string? Finish(Process process)
    {
        using (process)
        {
            try
            {
                string file = process.StandardOutput.ReadToEnd().Trim();
                if (!process.WaitForExit(3000))
                {
                    process.Kill();
                    return null;
                }

                return process.ExitCode == 0 && file.Length > 0 && File.Exists(file) ? file : null;
            }
            catch (Exception ex) when (ex is InvalidOperationException or IOException)
            {
                return null;
            }
        }
    }
}

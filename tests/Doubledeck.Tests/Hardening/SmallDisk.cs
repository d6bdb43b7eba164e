using System.Diagnostics;

namespace Doubledeck.Tests.Hardening;

/// <summary>
/// A tmpfs of a few hundred KiB of the test's own, to fill up: a full disk, for real. Mounting needs
/// root where the machine allows it; elsewhere the test is reported as skipped.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk Mount(int kibibytes = 512)
    {
        string path = Directory.CreateTempSubdirectory("doubledeck-disk-").FullName;
        var result = Run("mount", "-t", "tmpfs", "-o", $"size={kibibytes}k,mode=0755", "tmpfs", path);
        if (result != null)
        {
            Directory.Delete(path);
            Assert.Skip($"no small tmpfs can be mounted here ({result}); mounting needs root");
        }

        return new SmallDisk(path);
    }

    /// <summary>Takes every free byte but <paramref name="leftBytes"/> (whole pages: tmpfs counts in 4 KiB).</summary>
    public void Fill(long leftBytes = 0)
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var page = new byte[4096];
        try
        {
            while (new DriveInfo(Path).AvailableFreeSpace > leftBytes)
            {
                stream.Write(page);
            }
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives the space back, as a player clearing the disk would.</summary>
    public void Clear() => File.Delete(System.IO.Path.Combine(Path, "filler"));

    public void Dispose()
    {
        _ = Run("umount", "-l", Path);
        Directory.Delete(Path, recursive: true);
    }

    /// <summary>Runs a system tool; null when it succeeded, else what went wrong.</summary>
    private static string? Run(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (string arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start)!;
            string error = process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0 ? null : error.Trim();
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return ex.Message;
        }
    }
}

using System.Runtime.InteropServices;

namespace Doubledeck.Backend;

/// <summary>
/// Process settings that make a software-rendered frame cheaper, applied before the window opens.
/// On a desktop with a GPU driver they change nothing that shows.
/// </summary>
public static partial class RendererTuning
{
    /// <summary>Pixels one of Mesa's rasteriser threads fills in good time; more threads mostly add hand-over cost.</summary>
    private const int PixelsPerThread = 750_000;
    private const int MaxThreads = 4;

    // Even a small window gets two threads where there are cores for them: one alone takes some 9 ms
    // over the board, which the player waits through after every key and click.
    private const int MinThreads = 2;

    private const int TrimThresholdOption = -1;
    private const int MmapThresholdOption = -3;
    private const int KeptMemory = 64 * 1024 * 1024;

    private static bool _applied;

    /// <summary>Sets up the process for a window opening at that size.</summary>
    public static void BeforeWindow(int width, int height)
    {
        if (_applied || !OperatingSystem.IsLinux())
        {
            return;
        }

        _applied = true;
        // Mesa reads its own environment through libc, which .NET's environment does not write to;
        // a setting the player made stays.
        long pixels = (long)Math.Max(1, width) * Math.Max(1, height);
        int threads = (int)Math.Clamp((pixels + PixelsPerThread - 1) / PixelsPerThread, Math.Min(MinThreads, Environment.ProcessorCount), MaxThreads);
        _ = SetEnv("LP_NUM_THREADS", threads.ToString(System.Globalization.CultureInfo.InvariantCulture), 0);
        // The renderer frees and takes back megabytes every frame; glibc would hand them to the
        // system and fault them in again each time.
        _ = MallOpt(TrimThresholdOption, KeptMemory);
        _ = MallOpt(MmapThresholdOption, KeptMemory);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);
}

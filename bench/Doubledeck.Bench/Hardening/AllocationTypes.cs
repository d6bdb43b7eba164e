using System.Diagnostics.Tracing;
using System.Globalization;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB a thread) counted by type while
/// <see cref="On"/>: where the bytes of a run go, without a profiler. The thread that made the listener
/// is told apart from the others (the store's writer, the runtime's own), whose bytes its per-thread count leaves out.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const long SampleBytes = 100_000;
    private readonly Dictionary<string, long> _bytes = [];
    private readonly Dictionary<string, long> _otherBytes = [];
    private readonly long _thread = OsThreadId();

    public bool On { get; set; }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            // The GC keyword at verbose level carries the allocation ticks.
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (!On || eventData.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true)
        {
            return;
        }

        string type = eventData.Payload![eventData.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        // The events are handed over on a thread of the listener's own; each still names the thread that allocated.
        var counts = _thread == 0 || eventData.OSThreadId == _thread ? _bytes : _otherBytes;
        lock (_bytes)
        {
            counts[type] = counts.GetValueOrDefault(type) + SampleBytes;
        }
    }

    /// <summary>The types that took most on the listener's thread, with their sampled bytes per move.</summary>
    public IEnumerable<string> Top(int count, long moves) => Top(_bytes, count, moves);

    /// <summary>The same on every other thread; empty where threads cannot be told apart.</summary>
    public IEnumerable<string> TopElsewhere(int count, long moves) => Top(_otherBytes, count, moves);

    private List<string> Top(Dictionary<string, long> counts, int count, long moves)
    {
        lock (_bytes)
        {
            return counts.OrderByDescending(p => p.Value).Take(count)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Value / (double)moves,8:0} B a move  {p.Key}")).ToList();
        }
    }

    /// <summary>The kernel's number for the calling thread, as the events give it; 0 off Linux.</summary>
    private static long OsThreadId()
    {
        // "/proc/thread-self" links to "PID/task/TID".
        string? link = OperatingSystem.IsLinux() ? new FileInfo("/proc/thread-self").LinkTarget : null;
        return link != null && long.TryParse(Path.GetFileName(link), NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : 0;
    }
}

using System.Diagnostics.Tracing;
using System.Globalization;

namespace Doubledeck.Bench.Hardening;

/// <summary>
/// The runtime's allocation samples (one about every 100 KB, on every thread) counted by type while
/// <see cref="On"/>: where the bytes of a run go, without a profiler.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const long SampleBytes = 100_000;
    private readonly Dictionary<string, long> _bytes = [];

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
        lock (_bytes)
        {
            _bytes[type] = _bytes.GetValueOrDefault(type) + SampleBytes;
        }
    }

    /// <summary>The types that took most, with their sampled bytes per move.</summary>
    public IEnumerable<string> Top(int count, long moves)
    {
        lock (_bytes)
        {
            return _bytes.OrderByDescending(p => p.Value).Take(count)
                .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Value / (double)moves,8:0} B a move  {p.Key}")).ToList();
        }
    }
}

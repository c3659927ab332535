using System.Diagnostics.Tracing;

namespace Quorvane.Bench;

/// <summary>
/// What a bench allocates, by type: the runtime's allocation samples (one about every 100 KB) counted while
/// this lives, printed on stderr when it is disposed. On only when QUORVANE_BENCH_ALLOCATIONS is set, so
/// the measured figures never pay for it.
/// </summary>
sealed class AllocationSampler : EventListener
{
    readonly Dictionary<string, long> bytesByType = new(StringComparer.Ordinal);
    readonly string title;
    bool on;

    AllocationSampler(string title)
    {
        this.title = title;
        on = true;
    }

    /// <summary>A sampler when the environment asks for one, else null.</summary>
    public static AllocationSampler? Start(string title) =>
        Environment.GetEnvironmentVariable("QUORVANE_BENCH_ALLOCATIONS") is { Length: > 0 } ? new AllocationSampler(title) : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        // GC keyword, verbose: the allocation tick.
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        int nameAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (amountAt < 0) amountAt = e.PayloadNames.IndexOf("AllocationAmount");
        string type = nameAt >= 0 ? e.Payload[nameAt] as string ?? "?" : "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 0;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public override void Dispose()
    {
        on = false;
        base.Dispose();
        lock (bytesByType)
        {
            Console.Error.WriteLine($"  allocation samples during {title} (about 100 KB each):");
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal))
                Console.Error.WriteLine($"    {bytes / 1024,8} KB  {type}");
        }
    }
}

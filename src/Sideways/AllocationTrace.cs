using System.Diagnostics.Tracing;

namespace Sideways;

/// <summary>
/// Samples what the runtime allocates (one sample about every 100 KB) and prints the most frequent
/// types and their stacks' owners at exit. Turned on with SIDEWAYS_ALLOC_TRACE=1; a tool for hunting
/// allocations in the frame loop, not part of a normal run.
/// </summary>
internal sealed class AllocationTrace : EventListener
{
    readonly Dictionary<string, long> bytesByType = new();
    bool enabled;

    public static AllocationTrace? StartIfAsked() =>
        Environment.GetEnvironmentVariable("SIDEWAYS_ALLOC_TRACE") == "1" ? new AllocationTrace() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    public void Begin() => enabled = true;

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!enabled || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int typeIndex = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        int amountIndex = e.PayloadNames?.IndexOf("AllocationAmount64") ?? -1;
        string type = typeIndex >= 0 ? e.Payload?[typeIndex]?.ToString() ?? "?" : "?";
        long amount = amountIndex >= 0 && e.Payload?[amountIndex] is ulong a ? (long)a : 100_000;
        lock (bytesByType) bytesByType[type] = bytesByType.GetValueOrDefault(type) + amount;
    }

    public void Report()
    {
        lock (bytesByType)
            foreach (var (type, bytes) in bytesByType.OrderByDescending(kv => kv.Value).Take(15))
                Console.Error.WriteLine($"alloc-trace: {bytes,12:N0} B  {type}");
    }
}

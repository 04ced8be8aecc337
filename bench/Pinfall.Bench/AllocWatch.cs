/*
 * Totals sampled allocation bytes per type name: the listener subscribes to the runtime's event
 * source once told of it, and each tick that arrives while the flag is set is added to a
 * dictionary under a lock.
 */
using System.Diagnostics.Tracing;

namespace Pinfall.Bench;

/// <summary>Sampled allocations by type while <see cref="On"/> (the runtime's allocation tick, about one per 100 KB).</summary>
internal sealed class AllocWatch : EventListener
{
    public static volatile bool On;
    private readonly Lock _lock = new();
    public readonly Dictionary<string, long> ByType = [];

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix because the runtime appends a version to the event's name, as in
        // GCAllocationTick_V4.
        if (!On || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null)
            return;
        var name = e.Payload[e.PayloadNames!.IndexOf("TypeName")]?.ToString() ?? "?";
        var amount = Convert.ToInt64(e.Payload[e.PayloadNames.IndexOf("AllocationAmount64")], System.Globalization.CultureInfo.InvariantCulture);
        lock (_lock)
            ByType[name] = ByType.GetValueOrDefault(name) + amount;
    }
}

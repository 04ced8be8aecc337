/*
 * Collects a line of text for each full collection the runtime reports: the listener subscribes
 * when the runtime's event source appears, filters the start events by generation, and hands
 * readers a snapshot of its list.
 */
using System.Diagnostics.Tracing;

namespace Pinfall.Bench;

/// <summary>Notes why each gen-2 collection started (the runtime's GC start events), for the storm's report.</summary>
internal sealed class GcWatch : EventListener
{
    private readonly Lock _lock = new();
    private readonly List<string> _reasons = [];

    public List<string> Reasons
    {
        get
        {
            // Events can arrive on other threads, so the list is copied under the lock; a caller
            // can enumerate its copy while new reasons are added.
            lock (_lock)
                return [.. _reasons];
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "GCStart_V2" || e.Payload is null)
            return;
        // Depth is the generation being collected, so gen 0 and gen 1 stop at the test below.
        var depth = Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("Depth")], System.Globalization.CultureInfo.InvariantCulture);
        if (depth < 2)
            return;
        var reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")], System.Globalization.CultureInfo.InvariantCulture);
        lock (_lock)
            _reasons.Add($"gen {depth} reason {reason}");
    }
}

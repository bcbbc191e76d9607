/*
 * Tallies the runtime's allocation events by type name: EventListener delivers them through the
 * callbacks below, and those that arrive while On is set are added to Types under a lock that
 * readers should take too.
 */
using System.Diagnostics.Tracing;

namespace Brastow.Bench;

/// <summary>Counts the runtime's allocation samples by type (one sample per ~100 KB), to find what a loop allocates.</summary>
internal sealed class AllocationSampler : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The prefix match also accepts event names that carry a version suffix.
        if (!On || e.EventName is not { } n || !n.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        var i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0) return;
        var t = e.Payload![i] as string ?? "?";
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
}

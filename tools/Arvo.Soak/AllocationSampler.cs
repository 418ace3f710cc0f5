using System.Diagnostics.Tracing;

namespace Arvo.Soak;

/// <summary>
/// Counts the runtime's allocation samples (one about every 100 KB allocated) by type while it is listening, so a
/// long repetition of a scenario shows which types its frames allocate.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> types = new();
    private volatile bool listening;

    public void Start() => listening = true;

    public IReadOnlyList<(string Type, int Samples)> Stop()
    {
        listening = false;
        lock (types)
            return types.OrderByDescending(t => t.Value).Select(t => (t.Key, t.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // the GC keyword
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!listening || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null)
            return;
        var name = e.Payload![e.PayloadNames.IndexOf("TypeName")]?.ToString() ?? "?";
        lock (types)
            types[name] = types.GetValueOrDefault(name) + 1;
    }
}

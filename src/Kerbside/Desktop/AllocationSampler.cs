using System.Diagnostics.Tracing;

namespace Kerbside.Desktop;

/// <summary>
/// In bench runs with <c>KERBSIDE_ALLOC_SAMPLES=1</c>: the runtime's allocation samples (one per
/// ~100 KB allocated) counted by type, to find what still allocates in the steady state.
/// </summary>
internal sealed class AllocationSampler : EventListener
{
    private readonly Dictionary<string, int> _byType = new();
    private volatile bool _on;

    public void Start() => _on = true;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null) return;
        int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
        string type = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
        lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
    }

    public string Report()
    {
        lock (_byType)
            return "bench-alloc-samples: " + string.Join(" ", _byType.OrderByDescending(kv => kv.Value).Take(25).Select(kv => $"{kv.Key}={kv.Value}"));
    }
}

using System.Diagnostics.Tracing;

namespace Dunmarrow.Game.Bench;

/// <summary>Counts the runtime's allocation samples (one per ~100 KB) by type while switched on, to name what allocates.</summary>
internal sealed class AllocWatch : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    public readonly Dictionary<string, long> Types = [];
    public bool On;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null || e.PayloadNames is null) return;
        string name = e.Payload[e.PayloadNames.IndexOf("TypeName")]?.ToString() ?? "?";
        lock (Types) Types[name] = Types.GetValueOrDefault(name) + 1;
    }
}

using System.Diagnostics.Tracing;

namespace Farlane.Bench;

/// <summary>
/// Finds what a run allocates: listens to the runtime's allocation ticks (one about every 100 KB allocated,
/// naming the type of the object that crossed the mark) and counts them by type. Run enough frames that the
/// ticks add up; a type that shows up is a source, its share of ticks its rough share of the bytes.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, int> _ticks = new();
    private readonly object _gate = new();
    private int _total;

    /// <summary>Allocation ticks counted so far.</summary>
    public int Total
    {
        get
        {
            lock (_gate)
            {
                return _total;
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null)
        {
            return;
        }

        int at = e.PayloadNames.IndexOf("TypeName");
        string type = at >= 0 ? e.Payload[at] as string ?? "?" : "?";
        lock (_gate)
        {
            _ticks[type] = _ticks.GetValueOrDefault(type) + 1;
            _total++;
        }
    }

    /// <summary>Prints the types by number of ticks, most first.</summary>
    public void Report(TextWriter to)
    {
        lock (_gate)
        {
            to.WriteLine($"  allocation ticks by type ({_total} ticks, about 100 KB each)");
            foreach (KeyValuePair<string, int> kv in _ticks.OrderByDescending(kv => kv.Value))
            {
                to.WriteLine($"    {kv.Value,6}  {kv.Key}");
            }
        }
    }
}

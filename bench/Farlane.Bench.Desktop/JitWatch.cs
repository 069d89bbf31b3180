using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace Farlane.Bench.Desktop;

/// <summary>
/// The methods the runtime compiled on one thread, with when: the runtime's own events, read in the process.
/// What the cold frames spend compiling, and on what, comes from here.
/// </summary>
internal sealed class JitWatch : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private const int MethodLoadVerbose = 143;

    private readonly ConcurrentQueue<(DateTime At, long Thread, string Method)> _compiled = new();

    /// <summary>The OS thread watched: the process's main thread, whose id on Linux is the process's.</summary>
    public long Thread { get; } = Environment.ProcessId;

    /// <summary>The methods compiled on the watched thread from <paramref name="from"/> until <paramref name="to"/>.</summary>
    public IEnumerable<string> Between(DateTime from, DateTime to) =>
        _compiled.Where(c => c.Thread == Thread && c.At >= from && c.At < to).Select(c => c.Method);

    /// <summary>The optimisation tier the runtime puts in bits 7 to 9 of a method's flags.</summary>
    private static string Tier(string flags) => (uint.TryParse(flags, out uint f) ? (f >> 7) & 7 : 0) switch
    {
        1 => "minimal optimisation",
        2 => "optimised",
        3 => "quick",
        4 => "tier 1",
        5 => "ready to run",
        _ => "other",
    };

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource)
        {
            EnableEvents(source, EventLevel.Verbose, JitKeyword);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventId != MethodLoadVerbose || e.Payload == null || e.PayloadNames == null)
        {
            return;
        }

        string Field(string name)
        {
            int i = e.PayloadNames.IndexOf(name);
            return i >= 0 ? e.Payload[i]?.ToString() ?? "" : "";
        }

        _compiled.Enqueue((e.TimeStamp.ToUniversalTime(), e.OSThreadId, $"{Field("MethodNamespace")}::{Field("MethodName")} [{Tier(Field("MethodFlags"))}]"));
    }
}

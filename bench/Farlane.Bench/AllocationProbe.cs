using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// Splits each frame's bytes by the part of the frame and by the behaviour call that allocated them, in
/// the warm run itself (so at the very frames that allocate). Its own bookkeeping is left out: the count
/// is read again after each entry.
/// </summary>
public sealed class AllocationProbe : IFrameProbe
{
    private readonly Dictionary<(Type? Type, string Part), long> _frame = new();
    private readonly Dictionary<(Type? Type, string Part), (int Frames, long Bytes)> _total = new();
    private readonly string[] _phaseNames = Enum.GetNames<FramePhase>();
    private long _mark;

    /// <summary>Starts a frame: what follows is counted for it.</summary>
    public void BeginFrame()
    {
        _frame.Clear();
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Adds the frame's parts that allocated to the totals.</summary>
    public void KeepFrame()
    {
        foreach (KeyValuePair<(Type? Type, string Part), long> kv in _frame)
        {
            (int f, long b) = _total.GetValueOrDefault(kv.Key);
            _total[kv.Key] = (f + 1, b + kv.Value);
        }
    }

    /// <summary>The frame's parts that allocated, "part bytes" each.</summary>
    public string DescribeFrame() => string.Join(", ", _frame.Select(kv => $"{Name(kv.Key)} {kv.Value} B"));

    public void PhaseEnded(FramePhase phase) => Count(null, _phaseNames[(int)phase]);

    public void BehaviourCalled(Behaviour behaviour, string call) => Count(behaviour.GetType(), call);

    public void Report(TextWriter to)
    {
        to.WriteLine("  steady frames that allocate, by part of the frame: frames, bytes");
        foreach (KeyValuePair<(Type? Type, string Part), (int Frames, long Bytes)> kv in _total.OrderByDescending(kv => kv.Value.Bytes))
        {
            to.WriteLine($"    {Name(kv.Key),-40} {kv.Value.Frames,5} frames {kv.Value.Bytes,8} B");
        }
    }

    private static string Name((Type? Type, string Part) key) => key.Type == null ? $"(engine) {key.Part}" : $"{key.Type.Name}.{key.Part}";

    private void Count(Type? type, string part)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (bytes != 0)
        {
            _frame[(type, part)] = _frame.GetValueOrDefault((type, part)) + bytes;
        }

        _mark = GC.GetAllocatedBytesForCurrentThread();
    }
}

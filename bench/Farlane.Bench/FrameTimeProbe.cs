using System.Diagnostics;
using Farlane.Engine;

namespace Farlane.Bench;

/// <summary>
/// Splits the time of the frames it watches by the part of the frame and by the behaviour call: each entry is the
/// time since the one before, so a behaviour's call holds what it did (copies it woke, pieces it filled) and a part
/// of the frame holds the engine's own work in it. A frame's entries are only noted while it runs (a time stamp in
/// arrays made ahead) and sorted out afterwards, so the probe adds little to the frame it splits.
/// </summary>
public sealed class FrameTimeProbe : IFrameProbe
{
    private const int MaxEntries = 1 << 16;

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    private readonly long[] _at = new long[MaxEntries];
    private readonly Behaviour?[] _behaviour = new Behaviour?[MaxEntries];
    private readonly string[] _part = new string[MaxEntries];
    private long _start;
    private int _count;

    /// <summary>Starts a frame: what follows is counted for it.</summary>
    public void BeginFrame()
    {
        Array.Clear(_behaviour, 0, _count);
        _count = 0;
        _start = Stopwatch.GetTimestamp();
    }

    public void PhaseEnded(FramePhase phase) => Note(null, PhaseNames[(int)phase]);

    public void BehaviourCalled(Behaviour behaviour, string call) => Note(behaviour, call);

    /// <summary>The frame's parts, the costliest first: "Type.Call" for behaviour calls, "(engine) Phase" for the rest of a part of the frame.</summary>
    public IEnumerable<(string Part, int Calls, double Ms)> Parts()
    {
        var parts = new Dictionary<string, (int Calls, long Ticks)>();
        long last = _start;
        for (int i = 0; i < _count; i++)
        {
            string name = _behaviour[i] is { } b ? $"{b.GetType().Name}.{_part[i]}" : $"(engine) {_part[i]}";
            (int calls, long ticks) = parts.GetValueOrDefault(name);
            parts[name] = (calls + 1, ticks + _at[i] - last);
            last = _at[i];
        }

        return parts.OrderByDescending(kv => kv.Value.Ticks).Select(kv => (kv.Key, kv.Value.Calls, Ms(kv.Value.Ticks)));
    }

    /// <summary>The frame's milliseconds in each part of the frame, behaviour calls included, in frame order.</summary>
    public IEnumerable<(string Phase, double Ms)> Phases()
    {
        var byPhase = new long[PhaseNames.Length];
        long last = _start;
        int phase = 0;
        for (int i = _count - 1; i >= 0; i--)
        {
            // Walked from the end: each entry belongs to the part of the frame that ends next.
            if (_behaviour[i] == null)
            {
                phase = Array.IndexOf(PhaseNames, _part[i]);
            }

            byPhase[phase] += _at[i] - (i > 0 ? _at[i - 1] : last);
        }

        return Enumerable.Range(0, PhaseNames.Length).Where(i => byPhase[i] > 0).Select(i => (PhaseNames[i], Ms(byPhase[i])));
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private void Note(Behaviour? behaviour, string part)
    {
        if (_count == MaxEntries)
        {
            return;
        }

        _at[_count] = Stopwatch.GetTimestamp();
        _behaviour[_count] = behaviour;
        _part[_count] = part;
        _count++;
    }
}

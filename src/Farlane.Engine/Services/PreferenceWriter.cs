using System.Buffers;
using System.Text.Json;

namespace Farlane.Engine;

/// <summary>
/// Writes the preference file off the game thread. The game hands it snapshots; it writes the newest one it
/// has with the safe write (temporary file, flush to disk, rename), and snapshots that arrive while a write
/// is under way collapse into the newest. At most one write runs at a time, on a pool thread that is
/// released when there is nothing left to write.
/// </summary>
internal sealed class PreferenceWriter : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly string _folder;
    private readonly string _path;
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    private readonly ArrayBufferWriter<byte> _buffer = new(4096);
    private PreferenceSnapshot _pending = new();
    private PreferenceSnapshot _writing = new();
    private bool _hasPending;
    private bool _running;
    private long _savedVersion;
    private bool _lastFailed;
    private string? _error;
    private int _saveCount;

    public PreferenceWriter(string folder, string path)
    {
        _folder = folder;
        _path = path;
    }

    /// <summary>Runs on the writer's thread before each write (tests slow the disk down or hold it).</summary>
    public Action? BeforeWrite { get; set; }

    /// <summary>The newest version that is on the disk.</summary>
    public long SavedVersion => Volatile.Read(ref _savedVersion);

    /// <summary>Whether the latest write failed.</summary>
    public bool LastFailed => Volatile.Read(ref _lastFailed);

    public string? Error => Volatile.Read(ref _error);

    public int SaveCount => Volatile.Read(ref _saveCount);

    /// <summary>Whether a write is under way or waiting.</summary>
    public bool Busy
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>Takes a snapshot of the values (on the game thread; copies references and numbers only) and wakes the writer.</summary>
    public void Hand(Dictionary<string, int> ints, Dictionary<string, float> floats, long version)
    {
        lock (_gate)
        {
            _pending.Fill(ints, floats, version);
            _hasPending = true;
            if (!_running)
            {
                _running = true;
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }
        }
    }

    /// <summary>Waits until <paramref name="version"/> is on the disk, a write of it failed, or the time is up.</summary>
    public FlushResult WaitFor(long version, TimeSpan timeout)
    {
        long deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_gate)
        {
            while (true)
            {
                if (_savedVersion >= version)
                {
                    return FlushResult.Saved;
                }

                if (!_running)
                {
                    return FlushResult.Failed;
                }

                long left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left)))
                {
                    return _savedVersion >= version ? FlushResult.Saved : FlushResult.TimedOut;
                }
            }
        }
    }

    public void Execute()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_hasPending)
                {
                    _running = false;
                    Monitor.PulseAll(_gate);
                    return;
                }

                (_pending, _writing) = (_writing, _pending);
                _hasPending = false;
            }

            string? error = null;
            try
            {
                BeforeWrite?.Invoke();
                Directory.CreateDirectory(_folder);
                SafeFile.WriteSafely(_path, Serialize(_writing));
            }
            catch (Exception e)
            {
                // Nothing may escape a pool thread; the game thread reports it and hands the newest values again.
                error = e.Message;
            }

            lock (_gate)
            {
                if (error == null)
                {
                    _savedVersion = Math.Max(_savedVersion, _writing.Version);
                    _saveCount++;
                    _lastFailed = false;
                }
                else
                {
                    _lastFailed = true;
                    _error = error;
                }

                Monitor.PulseAll(_gate);
            }
        }
    }

    private ReadOnlySpan<byte> Serialize(PreferenceSnapshot s)
    {
        s.Sort();
        _buffer.ResetWrittenCount();
        // On the writer's thread, like the file handle of each write; the game thread allocates nothing.
        using var json = new Utf8JsonWriter(_buffer, WriterOptions);
        json.WriteStartObject();
        json.WriteNumber("version", 1);
        json.WriteStartObject("ints");
        for (int i = 0; i < s.IntCount; i++)
        {
            json.WriteNumber(s.IntKeys[i], s.IntValues[i]);
        }

        json.WriteEndObject();
        json.WriteStartObject("floats");
        for (int i = 0; i < s.FloatCount; i++)
        {
            float f = s.FloatValues[i];
            if (float.IsFinite(f))
            {
                json.WriteNumber(s.FloatKeys[i], f);
            }
            else
            {
                // Non-finite floats have no JSON number: kept as strings.
                json.WriteString(s.FloatKeys[i], float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
            }
        }

        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        return _buffer.WrittenSpan;
    }
}

namespace Farlane.Engine;

/// <summary>
/// The engine log at three levels. Entries are kept so tests and reports can read them: a message repeated
/// by the same source is one entry with a count, and once the log holds <see cref="Capacity"/> entries the
/// oldest make way for new ones, so a fault reported every frame neither hides what comes after it nor
/// fills the log.
/// </summary>
public sealed class Log
{
    /// <summary>Entries kept by a new log.</summary>
    public const int DefaultCapacity = 10_000;

    private readonly TimeState _time;
    // Sources are told apart by a number the log gives each; it holds them weakly, so a component that
    // wrote a message does not keep its scene alive after the scene is gone.
    private readonly Dictionary<(LogLevel Level, string Message, int Source), int> _slots = new();
    private readonly List<LogEntry> _items = new();
    private readonly List<int> _sources = new();
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, SourceId> _ids = new();
    private int _lastId;
    private readonly EntryList _view;

    // Once the log is full, the slot of the oldest entry, which the next new entry overwrites.
    private int _oldest;
    private int _capacity = DefaultCapacity;

    internal Log(TimeState time)
    {
        _time = time;
        _view = new EntryList(this);
    }

    /// <summary>Where entries are echoed as they arrive, every repeat included (the desktop host writes them to the console).</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>The kept entries, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _view;

    /// <summary>Most entries kept at once; a smaller value drops the oldest entries at once.</summary>
    public int Capacity
    {
        get => _capacity;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            if (value < _items.Count)
            {
                LogEntry[] newest = new LogEntry[value];
                int[] sources = new int[value];
                for (int i = 0; i < value; i++)
                {
                    int slot = Slot(_items.Count - value + i);
                    newest[i] = _items[slot];
                    sources[i] = _sources[slot];
                }

                ResetSlots(newest, sources);
            }
            else if (_oldest != 0)
            {
                // Unroll the ring so the log can grow in order again.
                LogEntry[] all = new LogEntry[_items.Count];
                int[] sources = new int[_items.Count];
                for (int i = 0; i < all.Length; i++)
                {
                    all[i] = _items[Slot(i)];
                    sources[i] = _sources[Slot(i)];
                }

                ResetSlots(all, sources);
            }

            _capacity = value;
        }
    }

    /// <summary>Warnings written since the log was made or cleared, every repeat counted.</summary>
    public int WarningCount { get; private set; }

    /// <summary>Errors written since the log was made or cleared, every repeat counted.</summary>
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message, null);

    public void Warning(string message) => Write(LogLevel.Warning, message, null);

    public void Error(string message) => Write(LogLevel.Error, message, null);

    public void Write(LogLevel level, string message) => Write(level, message, null);

    /// <summary>
    /// Writes a message on behalf of a source (a component, or any object that stands for where the message
    /// comes from). The same message at the same level from the same source only counts up its entry.
    /// </summary>
    public void Write(LogLevel level, string message, object? source)
    {
        if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        else if (level == LogLevel.Error)
        {
            ErrorCount++;
        }

        int frame = _time.FrameCount;
        int id = IdOf(source);
        LogEntry e;
        if (_slots.TryGetValue((level, message, id), out int slot))
        {
            e = _items[slot];
            e = e with { Count = e.Count + 1, LastFrame = frame };
            _items[slot] = e;
        }
        else
        {
            e = new LogEntry(level, message, frame, Describe(source), 1, frame);
            Keep(e, id);
        }

        Sink?.Invoke(e);
    }

    public bool Contains(LogLevel level, string message)
    {
        foreach (LogEntry e in _items)
        {
            if (e.Level == level && e.Message == message)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How many times messages of the level were written, over the entries still kept.</summary>
    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in _items)
        {
            if (e.Level == level)
            {
                n += e.Count;
            }
        }

        return n;
    }

    public void Clear()
    {
        _items.Clear();
        _sources.Clear();
        _slots.Clear();
        _oldest = 0;
        WarningCount = 0;
        ErrorCount = 0;
    }

    private static string? Describe(object? source) => source switch
    {
        null => null,
        Component c => $"{c.GetType().Name} on '{c.Owner.Name}'",
        _ => source.ToString(),
    };

    /// <summary>The number standing for <paramref name="source"/> (0 for none).</summary>
    private int IdOf(object? source)
    {
        if (source == null)
        {
            return 0;
        }

        SourceId s = _ids.GetOrCreateValue(source);
        if (s.Id == 0)
        {
            s.Id = ++_lastId;
        }

        return s.Id;
    }

    private void Keep(LogEntry e, int source)
    {
        if (_items.Count < _capacity)
        {
            _slots[(e.Level, e.Message, source)] = _items.Count;
            _items.Add(e);
            _sources.Add(source);
            return;
        }

        // Full: the newest entry takes the place of the oldest.
        LogEntry gone = _items[_oldest];
        _slots.Remove((gone.Level, gone.Message, _sources[_oldest]));
        _items[_oldest] = e;
        _sources[_oldest] = source;
        _slots[(e.Level, e.Message, source)] = _oldest;
        _oldest = (_oldest + 1) % _items.Count;
    }

    /// <summary>The slot of the i-th entry, oldest first.</summary>
    private int Slot(int i) => (_oldest + i) % _items.Count;

    private void ResetSlots(LogEntry[] entries, int[] sources)
    {
        _items.Clear();
        _sources.Clear();
        _slots.Clear();
        _oldest = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            _slots[(entries[i].Level, entries[i].Message, sources[i])] = i;
            _items.Add(entries[i]);
            _sources.Add(sources[i]);
        }
    }

    /// <summary>The entries in order, oldest first, read in place.</summary>
    private sealed class EntryList : IReadOnlyList<LogEntry>
    {
        private readonly Log _log;

        public EntryList(Log log)
        {
            _log = log;
        }

        public int Count => _log._items.Count;

        public LogEntry this[int index]
        {
            get
            {
                ArgumentOutOfRangeException.ThrowIfNegative(index);
                ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
                return _log._items[_log.Slot(index)];
            }
        }

        public IEnumerator<LogEntry> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
            {
                yield return this[i];
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The number the log gave a source.</summary>
    private sealed class SourceId
    {
        public int Id;
    }
}

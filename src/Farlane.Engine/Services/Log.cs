namespace Farlane.Engine;

/// <summary>The engine log at three levels. Every entry is kept (up to a cap) so tests and reports can read it.</summary>
public sealed class Log
{
    private const int MaxKept = 10_000;
    private readonly List<LogEntry> _entries = new();
    private readonly TimeState _time;

    internal Log(TimeState time)
    {
        _time = time;
    }

    /// <summary>Where entries are echoed as they arrive (the desktop host writes them to the console).</summary>
    public Action<LogEntry>? Sink { get; set; }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public int WarningCount { get; private set; }

    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var e = new LogEntry(level, message, _time.FrameCount);
        if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        else if (level == LogLevel.Error)
        {
            ErrorCount++;
        }

        if (_entries.Count < MaxKept)
        {
            _entries.Add(e);
        }

        Sink?.Invoke(e);
    }

    public bool Contains(LogLevel level, string message)
    {
        foreach (LogEntry e in _entries)
        {
            if (e.Level == level && e.Message == message)
            {
                return true;
            }
        }

        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (LogEntry e in _entries)
        {
            if (e.Level == level)
            {
                n++;
            }
        }

        return n;
    }

    public void Clear()
    {
        _entries.Clear();
        WarningCount = 0;
        ErrorCount = 0;
    }
}

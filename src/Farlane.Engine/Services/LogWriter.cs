namespace Farlane.Engine;

/// <summary>
/// The log as a component writes to it: every message carries the component as its source, so a fault that
/// a component reports every frame stays one entry of the log with a count.
/// </summary>
public readonly struct LogWriter
{
    private readonly Log _log;
    private readonly object _source;

    internal LogWriter(Log log, object source)
    {
        _log = log;
        _source = source;
    }

    /// <summary>The whole log, with the entries of every source.</summary>
    public Log Log => _log;

    public void Info(string message) => _log.Write(LogLevel.Info, message, _source);

    public void Warning(string message) => _log.Write(LogLevel.Warning, message, _source);

    public void Error(string message) => _log.Write(LogLevel.Error, message, _source);
}

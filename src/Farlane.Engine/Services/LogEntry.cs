namespace Farlane.Engine;

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

namespace Farlane.Engine;

/// <summary>
/// One kept entry of the log. A message that the same source writes again at the same level is not kept
/// twice: its entry counts the repeats and remembers the frame of the latest.
/// </summary>
/// <param name="Level">The level it was written at.</param>
/// <param name="Message">The text as written.</param>
/// <param name="Frame">The frame it was first written in.</param>
/// <param name="Source">Who wrote it ("PlayerControls on 'Runner'"), or null when the engine or a host wrote it directly.</param>
/// <param name="Count">How many times it was written (1 for a message said once).</param>
/// <param name="LastFrame">The frame it was last written in.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame, string? Source, int Count, int LastFrame);

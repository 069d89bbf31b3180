namespace Farlane.Engine;

/// <summary>How a wait for the preference writer ended.</summary>
public enum FlushResult
{
    /// <summary>The newest values are on the disk.</summary>
    Saved,

    /// <summary>The write failed; the file keeps the last state that was saved.</summary>
    Failed,

    /// <summary>The disk did not answer in time; the file keeps the last state that was saved.</summary>
    TimedOut,
}

namespace Farlane.Server.Storage;

/// <summary>A run a worker claimed from the queue, with the replay to play back.</summary>
public sealed class QueuedRun
{
    public long Id { get; set; }

    public byte[] Replay { get; set; } = [];
}

namespace Farlane.Server;

/// <summary>Wakes this process's idle workers when a run is queued here, so they need not wait for their next look at the queue.</summary>
public sealed class QueueSignal : IDisposable
{
    private readonly SemaphoreSlim _queued = new(0, int.MaxValue);

    public void Notify() => _queued.Release();

    /// <summary>Waits for a run queued here, at most <paramref name="timeout"/> (runs queued by other processes are found by looking).</summary>
    public Task WaitAsync(TimeSpan timeout, CancellationToken cancel) => _queued.WaitAsync(timeout, cancel);

    public void Dispose() => _queued.Dispose();
}

namespace Farlane.Server.Storage;

/// <summary>
/// Where players, runs and the verification queue are kept: SQLite or PostgreSQL, through the same queries.
/// Every value goes in as a query parameter.
/// </summary>
public interface IRunStore
{
    /// <summary>Brings the database to the newest schema, one numbered migration at a time; safe for several processes at once.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>Keeps the run and queues it for verification; null when the same run is held already (queued or counted).</summary>
    Task<long?> AddAsync(RunSubmission run, CancellationToken cancel);

    /// <summary>Claims the oldest queued run no live worker holds, until <paramref name="until"/> (Unix ms); null when there is none.</summary>
    Task<QueuedRun?> ClaimAsync(string worker, long now, long until, CancellationToken cancel);

    /// <summary>Records the verdict and takes the run off the queue; false when it was decided already.</summary>
    Task<bool> CompleteAsync(long id, RunOutcome outcome, long now, CancellationToken cancel);

    Task<RunRow?> RunAsync(long id, CancellationToken cancel);

    /// <summary>The replay of a run that was verified (accepted or not ranked); null for any other.</summary>
    Task<byte[]?> ReplayAsync(long id, CancellationToken cancel);

    /// <summary>Each player's best accepted run on the board, best first; <paramref name="day"/> for the daily board.</summary>
    Task<IReadOnlyList<RunRow>> BoardAsync(Board board, string? day, int limit, CancellationToken cancel);

    /// <summary>A player's runs, newest first, whatever became of them.</summary>
    Task<IReadOnlyList<RunRow>> PlayerRunsAsync(string playerId, int limit, CancellationToken cancel);

    /// <summary>The place an accepted run takes on a board: one more than the other players whose best is ahead of it.</summary>
    Task<int> PlaceAsync(RunRow run, Board board, CancellationToken cancel);

    /// <summary>Runs still waiting in the queue.</summary>
    Task<long> QueuedCountAsync(CancellationToken cancel);
}

/*
 * Carries a run from submission to ranking over three tables: players, runs and verify_queue.
 * AddAsync writes the run and its queue row together, ClaimAsync marks a queue row as held until a
 * deadline, and CompleteAsync stores the verdict and removes that row; the board and place queries
 * then read accepted runs alone. Each method opens its own connection and keeps no state between
 * calls, so the database does the coordinating. MigrateAsync has to run first, as the other
 * methods expect its tables.
 */
using System.Data.Common;
using Dapper;
using Farlane.Headless.Online;

namespace Farlane.Server.Storage;

/// <summary>
/// The store's queries, the same on SQLite and PostgreSQL (Dapper, parameters only); the two databases differ
/// in how they connect, their migrations, how a worker claims a run and how a duplicate shows.
/// </summary>
public abstract class SqlRunStore : IRunStore
{
    // Column names only ever come from here, never from a request.
    private const string RunColumns =
        "r.id AS Id, r.player_id AS PlayerId, p.name AS Player, r.status AS Status, r.reason AS Reason, r.day AS Day, r.autoplay AS Autoplay, "
        + "r.distance AS Distance, r.score AS Score, r.coins AS Coins, r.claimed_distance AS ClaimedDistance, r.claimed_score AS ClaimedScore, "
        + "r.claimed_coins AS ClaimedCoins, r.frames AS Frames, r.submitted_at AS SubmittedAt";

    /// <summary>The migrations in order; the one at index i makes schema version i + 1. Never edit one that has shipped: add another.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Claims one queued run: parameters @Worker, @Now, @Until; returns the run's id.</summary>
    protected abstract string ClaimSql { get; }

    /// <summary>A new open connection.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>Keeps a second process from migrating at the same time, within <paramref name="tx"/>.</summary>
    protected abstract Task LockForMigrationAsync(DbConnection db, DbTransaction tx);

    /// <summary>Whether the error is a unique index refusing a second copy.</summary>
    protected abstract bool IsUniqueViolation(DbException e);

    /// <summary>
    /// The version check and the pending migrations share one transaction, so a failure part way
    /// leaves the database at the version it had: disposing the uncommitted transaction rolls it
    /// back.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        await using DbTransaction tx = await db.BeginTransactionAsync(cancel).ConfigureAwait(false);
        // The lock comes before the version is read. Otherwise two processes could both read
        // version 0 and both try to create the same tables; this way the second waits, then reads
        // the version the first one committed.
        await LockForMigrationAsync(db, tx).ConfigureAwait(false);
        await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)", transaction: tx).ConfigureAwait(false);
        long current = await db.ExecuteScalarAsync<long>("SELECT COALESCE(MAX(version), 0) FROM schema_migrations", transaction: tx).ConfigureAwait(false);
        // A database ahead of this server's list may have a schema these queries do not fit, so
        // startup stops here before anything is changed.
        if (current > Migrations.Count)
        {
            throw new InvalidOperationException($"the database is at schema version {current}, newer than this server's {Migrations.Count}; run a newer server");
        }

        // Versions count from 1 and the list from 0. With current 0 and one migration, v = 1 runs
        // Migrations[0] and records version 1; on the next start current is 1 and the loop does
        // nothing.
        for (long v = current + 1; v <= Migrations.Count; v++)
        {
            await db.ExecuteAsync(Migrations[(int)v - 1], transaction: tx).ConfigureAwait(false);
            await db.ExecuteAsync("INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @at)", new { v, at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() }, tx).ConfigureAwait(false);
        }

        await tx.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Player, run and queue row are written in one transaction, so a run is never stored without
    /// its place in the queue. Duplicates are found by the unique index when inserting, not by a
    /// query beforehand, which two simultaneous submissions could both pass.
    /// </summary>
    public async Task<long?> AddAsync(RunSubmission run, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(run);
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        await using DbTransaction tx = await db.BeginTransactionAsync(cancel).ConfigureAwait(false);
        try
        {
            // A known player's row is left as it is, public key and creation time included; the
            // default name is used only when the row is new.
            await db.ExecuteAsync(
                "INSERT INTO players (id, public_key, name, created_at) VALUES (@PlayerId, @PublicKey, @Name, @SubmittedAt) ON CONFLICT (id) DO NOTHING",
                new { run.PlayerId, run.PublicKey, Name = run.Name ?? DisplayName.Default(run.PlayerId), run.SubmittedAt }, tx).ConfigureAwait(false);
            if (run.Name != null)
            {
                await db.ExecuteAsync("UPDATE players SET name = @Name WHERE id = @PlayerId", new { run.Name, run.PlayerId }, tx).ConfigureAwait(false);
            }

            // The insert that fails for a run already held: its run_hash meets the unique index
            // over runs that are not refused.
            long id = await db.ExecuteScalarAsync<long>(
                "INSERT INTO runs (player_id, run_hash, replay, day, autoplay, status, claimed_distance, claimed_score, claimed_coins, frames, submitted_at) "
                + "VALUES (@PlayerId, @RunHash, @Replay, @Day, @Autoplay, @Status, @ClaimedDistance, @ClaimedScore, @ClaimedCoins, @Frames, @SubmittedAt) RETURNING id",
                new
                {
                    run.PlayerId, run.RunHash, run.Replay, run.Day, Autoplay = run.Autoplay ? 1L : 0L, Status = RunStatus.Queued,
                    run.ClaimedDistance, run.ClaimedScore, run.ClaimedCoins, run.Frames, run.SubmittedAt,
                }, tx).ConfigureAwait(false);
            await db.ExecuteAsync("INSERT INTO verify_queue (run_id) VALUES (@id)", new { id }, tx).ConfigureAwait(false);
            await tx.CommitAsync(cancel).ConfigureAwait(false);
            return id;
        }
        catch (DbException e) when (IsUniqueViolation(e))
        {
            // This undoes the player insert and the name change too, so submitting a held run
            // again does not rename the player.
            await tx.RollbackAsync(cancel).ConfigureAwait(false);
            return null;
        }
    }

    public async Task<QueuedRun?> ClaimAsync(string worker, long now, long until, CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        // Runs outside an explicit transaction, so the claim is committed at once and no lock is
        // kept while the replay is played back. Only the deadline in claimed_until holds the run
        // from here on.
        long? id = await db.ExecuteScalarAsync<long?>(new CommandDefinition(ClaimSql, new { Worker = worker, Now = now, Until = until }, cancellationToken: cancel)).ConfigureAwait(false);
        if (id == null)
        {
            return null;
        }

        byte[]? replay = await db.ExecuteScalarAsync<byte[]?>(new CommandDefinition("SELECT replay FROM runs WHERE id = @id", new { id }, cancellationToken: cancel)).ConfigureAwait(false);
        return new QueuedRun { Id = id.Value, Replay = replay ?? [] };
    }

    /// <summary>
    /// A claim can run out while its worker is still playing, so two workers may report on one run.
    /// The status condition lets the first verdict stand; the second changes no row and gets false.
    /// </summary>
    public async Task<bool> CompleteAsync(long id, RunOutcome outcome, long now, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        await using DbTransaction tx = await db.BeginTransactionAsync(cancel).ConfigureAwait(false);
        int changed = await db.ExecuteAsync(
            "UPDATE runs SET status = @Status, reason = @Reason, distance = @Distance, score = @Score, coins = @Coins, checked_at = @now WHERE id = @id AND status = @queued",
            new { outcome.Status, outcome.Reason, outcome.Distance, outcome.Score, outcome.Coins, now, id, queued = RunStatus.Queued }, tx).ConfigureAwait(false);
        // Deleted whether or not the update changed a row, so a run that was already decided
        // cannot stay in the queue and be claimed again.
        await db.ExecuteAsync("DELETE FROM verify_queue WHERE run_id = @id", new { id }, tx).ConfigureAwait(false);
        await tx.CommitAsync(cancel).ConfigureAwait(false);
        return changed == 1;
    }

    public async Task<RunRow?> RunAsync(long id, CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        return await db.QuerySingleOrDefaultAsync<RunRow>(new CommandDefinition(
            $"SELECT {RunColumns} FROM runs r JOIN players p ON p.id = r.player_id WHERE r.id = @id", new { id }, cancellationToken: cancel)).ConfigureAwait(false);
    }

    public async Task<byte[]?> ReplayAsync(long id, CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        return await db.ExecuteScalarAsync<byte[]?>(new CommandDefinition(
            "SELECT replay FROM runs WHERE id = @id AND status IN (@accepted, @verified)",
            new { id, accepted = RunStatus.Accepted, verified = RunStatus.Verified }, cancellationToken: cancel)).ConfigureAwait(false);
    }

    /// <summary>
    /// Ranks each player's accepted runs, keeps the first and sorts those. Equal figures go to the
    /// lower id, the run stored earlier: for one player's 500 (id 3), 800 (id 7) and 800 (id 9), id
    /// 7 gets n = 1 and is the row shown.
    /// </summary>
    public async Task<IReadOnlyList<RunRow>> BoardAsync(Board board, string? day, int limit, CancellationToken cancel)
    {
        string by = OrderColumn(board);
        string onDay = board == Board.Daily ? "AND r.day = @day" : "";
        // Only fixed column names and SQL fragments are put into the text; day and limit stay
        // parameters. The outer query sees the aliases from RunColumns, hence Capital for its sort
        // column.
        string sql =
            $"SELECT b.* FROM (SELECT {RunColumns}, ROW_NUMBER() OVER (PARTITION BY r.player_id ORDER BY r.{by} DESC, r.id) AS n "
            + $"FROM runs r JOIN players p ON p.id = r.player_id WHERE r.status = @accepted {onDay}) b "
            + $"WHERE b.n = 1 ORDER BY b.{Capital(by)} DESC, b.Id LIMIT @limit";
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        IEnumerable<RunRow> rows = await db.QueryAsync<RunRow>(new CommandDefinition(
            sql, new { accepted = RunStatus.Accepted, day = day ?? "", limit }, cancellationToken: cancel)).ConfigureAwait(false);
        return rows.AsList();
    }

    public async Task<IReadOnlyList<RunRow>> PlayerRunsAsync(string playerId, int limit, CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        IEnumerable<RunRow> rows = await db.QueryAsync<RunRow>(new CommandDefinition(
            $"SELECT {RunColumns} FROM runs r JOIN players p ON p.id = r.player_id WHERE r.player_id = @playerId ORDER BY r.id DESC LIMIT @limit",
            new { playerId, limit }, cancellationToken: cancel)).ConfigureAwait(false);
        return rows.AsList();
    }

    /// <summary>
    /// Must order runs as BoardAsync does, by figure and then by lower id, or a run's place would
    /// disagree with the board. Say the run has 700 and id 12, one player has runs of 900 and 850,
    /// and another has 700 with id 9: DISTINCT counts the first player once, the tie goes to id 9,
    /// so two are ahead and the place is 3.
    /// </summary>
    public async Task<int> PlaceAsync(RunRow run, Board board, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(run);
        string by = OrderColumn(board);
        // A run with no figure yet is placed as if it had reached 0.
        double value = (board == Board.Score ? run.Score : run.Distance) ?? 0;
        string onDay = board == Board.Daily ? "AND day = @day" : "";
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        long ahead = await db.ExecuteScalarAsync<long>(new CommandDefinition(
            $"SELECT COUNT(DISTINCT player_id) FROM runs WHERE status = @accepted {onDay} AND player_id <> @player AND ({by} > @value OR ({by} = @value AND id < @id))",
            new { accepted = RunStatus.Accepted, day = run.Day ?? "", player = run.PlayerId, value, id = run.Id }, cancellationToken: cancel)).ConfigureAwait(false);
        return (int)ahead + 1;
    }

    /// <summary>
    /// Claiming leaves the row in the queue, so runs being played back right now are counted as
    /// well.
    /// </summary>
    public async Task<long> QueuedCountAsync(CancellationToken cancel)
    {
        await using DbConnection db = await OpenAsync(cancel).ConfigureAwait(false);
        return await db.ExecuteScalarAsync<long>(new CommandDefinition("SELECT COUNT(*) FROM verify_queue", cancellationToken: cancel)).ConfigureAwait(false);
    }

    /// <summary>
    /// Daily and Distance both rank by distance; the daily board differs only in its day filter.
    /// </summary>
    private static string OrderColumn(Board board) => board == Board.Score ? "score" : "distance";

    private static string Capital(string column) => column == "score" ? "Score" : "Distance";
}

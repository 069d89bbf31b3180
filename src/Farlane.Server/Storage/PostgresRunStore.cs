/*
 * Fills in what SqlRunStore leaves open for PostgreSQL: connections, schema, migration lock, claim
 * statement and how a duplicate is recognised. The queries run in the base class, which calls
 * these members. One NpgsqlDataSource is built in the constructor and serves each OpenAsync until
 * Dispose, so the store must outlive the work that uses it.
 */
using System.Data.Common;
using Dapper;
using Npgsql;

namespace Farlane.Server.Storage;

/// <summary>
/// The store for several server processes on one database. Workers claim queued runs with
/// <c>FOR UPDATE SKIP LOCKED</c>, so each takes a different run without waiting for the others.
/// </summary>
public sealed class PostgresRunStore : SqlRunStore, IDisposable
{
    // Any fixed number: the advisory lock the migrations hold, so two processes starting together take turns.
    private const long MigrationLock = 0x46617231;

    private readonly NpgsqlDataSource _source;

    public PostgresRunStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        _source = NpgsqlDataSource.Create(connectionString);
    }

    /// <summary>
    /// The partial unique index runs_one_per_run leaves refused rows out, so a run_hash can be
    /// stored again once its earlier copy is refused, while a queued, accepted or verified copy
    /// blocks it. AddAsync relies on that to return null.
    /// </summary>
    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE players (
          id TEXT PRIMARY KEY,
          public_key TEXT NOT NULL,
          name TEXT NOT NULL,
          created_at BIGINT NOT NULL);
        CREATE TABLE runs (
          id BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
          player_id TEXT NOT NULL REFERENCES players (id),
          run_hash TEXT NOT NULL,
          replay BYTEA NOT NULL,
          day TEXT NULL,
          autoplay BIGINT NOT NULL,
          status TEXT NOT NULL,
          reason TEXT NULL,
          claimed_distance DOUBLE PRECISION NOT NULL,
          claimed_score DOUBLE PRECISION NOT NULL,
          claimed_coins DOUBLE PRECISION NOT NULL,
          distance DOUBLE PRECISION NULL,
          score DOUBLE PRECISION NULL,
          coins DOUBLE PRECISION NULL,
          frames BIGINT NOT NULL,
          submitted_at BIGINT NOT NULL,
          checked_at BIGINT NULL);
        CREATE UNIQUE INDEX runs_one_per_run ON runs (run_hash) WHERE status <> 'refused';
        CREATE INDEX runs_daily ON runs (day, distance DESC) WHERE status = 'accepted';
        CREATE INDEX runs_distance ON runs (distance DESC) WHERE status = 'accepted';
        CREATE INDEX runs_score ON runs (score DESC) WHERE status = 'accepted';
        CREATE INDEX runs_player ON runs (player_id, id);
        CREATE TABLE verify_queue (
          run_id BIGINT PRIMARY KEY REFERENCES runs (id),
          claimed_by TEXT NULL,
          claimed_until BIGINT NULL);
        """,
    ];

    protected override string ClaimSql =>
        "UPDATE verify_queue SET claimed_by = @Worker, claimed_until = @Until WHERE run_id = "
        + "(SELECT run_id FROM verify_queue WHERE claimed_until IS NULL OR claimed_until < @Now ORDER BY run_id LIMIT 1 FOR UPDATE SKIP LOCKED) RETURNING run_id";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) =>
        await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);

    /// <summary>
    /// The lock belongs to the transaction, so commit or rollback releases it and no unlock call is
    /// needed.
    /// </summary>
    protected override Task LockForMigrationAsync(DbConnection db, DbTransaction tx) =>
        db.ExecuteAsync("SELECT pg_advisory_xact_lock(@lockId)", new { lockId = MigrationLock }, tx);

    protected override bool IsUniqueViolation(DbException e) => e is PostgresException p && p.SqlState == PostgresErrorCodes.UniqueViolation;

    public void Dispose() => _source.Dispose();
}

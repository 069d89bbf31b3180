using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;

namespace Farlane.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file in the data folder, in write-ahead mode so board reads go on while a
/// run is written. A claim is one UPDATE, which SQLite carries out whole while it holds the write lock: two
/// workers never get the same run.
/// </summary>
public sealed class SqliteRunStore : SqlRunStore
{
    private const int UniqueViolation = 2067;
    private const int PrimaryKeyViolation = 1555;

    private readonly string _connection;

    public SqliteRunStore(string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        _connection = new SqliteConnectionStringBuilder { DataSource = file, Pooling = true, DefaultTimeout = 30 }.ToString();
        File = file;
    }

    /// <summary>The database file.</summary>
    public string File { get; }

    protected override IReadOnlyList<string> Migrations { get; } =
    [
        """
        CREATE TABLE players (
          id TEXT PRIMARY KEY,
          public_key TEXT NOT NULL,
          name TEXT NOT NULL,
          created_at BIGINT NOT NULL);
        CREATE TABLE runs (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          player_id TEXT NOT NULL REFERENCES players (id),
          run_hash TEXT NOT NULL,
          replay BLOB NOT NULL,
          day TEXT NULL,
          autoplay BIGINT NOT NULL,
          status TEXT NOT NULL,
          reason TEXT NULL,
          claimed_distance REAL NOT NULL,
          claimed_score REAL NOT NULL,
          claimed_coins REAL NOT NULL,
          distance REAL NULL,
          score REAL NULL,
          coins REAL NULL,
          frames BIGINT NOT NULL,
          submitted_at BIGINT NOT NULL,
          checked_at BIGINT NULL);
        CREATE UNIQUE INDEX runs_one_per_run ON runs (run_hash) WHERE status <> 'refused';
        CREATE INDEX runs_daily ON runs (day, distance DESC) WHERE status = 'accepted';
        CREATE INDEX runs_distance ON runs (distance DESC) WHERE status = 'accepted';
        CREATE INDEX runs_score ON runs (score DESC) WHERE status = 'accepted';
        CREATE INDEX runs_player ON runs (player_id, id);
        CREATE TABLE verify_queue (
          run_id INTEGER PRIMARY KEY REFERENCES runs (id),
          claimed_by TEXT NULL,
          claimed_until BIGINT NULL);
        """,
    ];

    protected override string ClaimSql =>
        "UPDATE verify_queue SET claimed_by = @Worker, claimed_until = @Until WHERE run_id = "
        + "(SELECT run_id FROM verify_queue WHERE claimed_until IS NULL OR claimed_until < @Now ORDER BY run_id LIMIT 1) RETURNING run_id";

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var db = new SqliteConnection(_connection);
        await db.OpenAsync(cancel).ConfigureAwait(false);
        await db.ExecuteAsync("PRAGMA busy_timeout = 30000; PRAGMA foreign_keys = ON").ConfigureAwait(false);
        return db;
    }

    protected override async Task LockForMigrationAsync(DbConnection db, DbTransaction tx)
    {
        // The transaction holds SQLite's write lock from its first write; this write takes it at once.
        await db.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_lock (id INTEGER PRIMARY KEY)", transaction: tx).ConfigureAwait(false);
    }

    protected override bool IsUniqueViolation(DbException e) =>
        e is SqliteException s && (s.SqliteExtendedErrorCode == UniqueViolation || s.SqliteExtendedErrorCode == PrimaryKeyViolation);

    /// <summary>Write-ahead mode, kept in the file: readers do not wait for a writer.</summary>
    public async Task UseWriteAheadLogAsync()
    {
        await using var db = new SqliteConnection(_connection);
        await db.OpenAsync().ConfigureAwait(false);
        await db.ExecuteAsync("PRAGMA journal_mode = WAL").ConfigureAwait(false);
    }
}

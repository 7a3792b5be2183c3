using System.Data.Common;
using Npgsql;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Storage;

/// <summary>
/// The backend's data in PostgreSQL, for several server processes over one database. The tables are made
/// before the server answers, by one server under an advisory lock; every later start only reads the
/// schema's version. Every call waits on the database asynchronously.
/// </summary>
public sealed class PostgresDatabase : BackendDatabase
{
    private const int SchemaVersion = 2;
    private const string UniqueViolation = "23505";

    // Any fixed number: the servers of one database agree on it, so only one of them makes the tables.
    private const long SchemaLock = 0x5741_4B45_484F_5553;

    private readonly NpgsqlDataSource source;
    private readonly SemaphoreSlim openGate = new(1, 1);
    private bool ready;

    public PostgresDatabase(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Describe = $"PostgreSQL database '{builder.Database}' on {builder.Host}:{builder.Port}";
        source = NpgsqlDataSource.Create(builder);
    }

    /// <summary>The store over a PostgreSQL database.</summary>
    public static SqlBackendStore Store(string connectionString) => new(new PostgresDatabase(connectionString));

    public override string Describe { get; }

    // The unique index is on lower(user_name), and so is the lookup, so that it can use the index.
    public override string UserNameMatches => "lower(a.user_name) = lower(@name)";

    // A few expired sessions go with each log-in; rows another server is purging are left to it rather than waited for.
    public override string PurgeExpiredSessions =>
        "DELETE FROM sessions WHERE ticket_hash IN " +
        "(SELECT ticket_hash FROM sessions WHERE expires_utc <= @now ORDER BY expires_utc LIMIT 100 FOR UPDATE SKIP LOCKED)";

    public override string ByteOrder => "COLLATE \"C\"";

    public override Task PrepareAsync() => EnsureReadyAsync();

    public override async ValueTask<DbConnection> OpenAsync()
    {
        if (!Volatile.Read(ref ready)) await EnsureReadyAsync();
        return await source.OpenConnectionAsync();
    }

    public override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: UniqueViolation };

    public override void Dispose()
    {
        source.Dispose();
        openGate.Dispose();
    }

    /// <summary>
    /// Makes the tables once per process. When they are there (every start but the first of a database) it
    /// only reads the schema version, and takes no lock that a write of another server could hold up.
    /// </summary>
    private async Task EnsureReadyAsync()
    {
        if (Volatile.Read(ref ready)) return;
        await openGate.WaitAsync();
        try
        {
            if (ready) return;
            await using var c = await source.OpenConnectionAsync();
            if (await VersionAsync(c, null) is not int found || found < SchemaVersion)
            {
                // One server makes the tables; the others wait here, then find them made. The lock is the
                // session's, taken before the transaction, so that the transaction sees what the last holder made.
                await using (var gate = Command(c, null, "SELECT pg_advisory_lock(@lock)"))
                {
                    gate.Parameters.AddWithValue("lock", SchemaLock);
                    await gate.ExecuteNonQueryAsync();
                }
                try
                {
                    await using var tx = await c.BeginTransactionAsync();
                    found = await VersionAsync(c, tx) ?? 0;
                    if (found < SchemaVersion)
                    {
                        // a fresh database gets every table; one of version 1 the table of kept runs it lacks
                        await using (var schema = Command(c, tx, found == 0 ? Schema : Upgrade)) await schema.ExecuteNonQueryAsync();
                        await using var mark = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
                        mark.Parameters.AddWithValue("v", SchemaVersion);
                        await mark.ExecuteNonQueryAsync();
                        found = SchemaVersion;
                    }
                    await tx.CommitAsync();
                }
                finally
                {
                    await using var release = Command(c, null, "SELECT pg_advisory_unlock(@lock)");
                    release.Parameters.AddWithValue("lock", SchemaLock);
                    await release.ExecuteNonQueryAsync();
                }
            }
            if (found > SchemaVersion)
                throw new InvalidOperationException($"the backend database was made by a newer version of the server (schema {found})");
            Volatile.Write(ref ready, true);
        }
        finally
        {
            openGate.Release();
        }
    }

    /// <summary>The schema's version, or null when its tables were never made (or are being made by another server).</summary>
    private static async Task<int?> VersionAsync(NpgsqlConnection c, NpgsqlTransaction? tx)
    {
        await using (var exists = Command(c, tx, "SELECT to_regclass('schema_version') IS NOT NULL"))
            if (await exists.ExecuteScalarAsync() is not true) return null;
        await using var version = Command(c, tx, "SELECT max(version) FROM schema_version");
        return await version.ExecuteScalarAsync() is int v ? v : null;
    }

    // Made in one transaction with the version's row, so a server that sees the version sees every table.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL);
        CREATE TABLE IF NOT EXISTS accounts (
            player_id text PRIMARY KEY,
            user_name text,
            display_name text,
            password_iterations integer,
            password_salt bytea,
            password_hash bytea,
            created_utc bigint NOT NULL
        );
        CREATE UNIQUE INDEX IF NOT EXISTS accounts_user_name ON accounts (lower(user_name));
        CREATE TABLE IF NOT EXISTS social_links (
            provider text NOT NULL,
            subject text NOT NULL,
            player_id text NOT NULL REFERENCES accounts (player_id),
            created_utc bigint NOT NULL,
            PRIMARY KEY (provider, subject)
        );
        CREATE TABLE IF NOT EXISTS sessions (
            ticket_hash text PRIMARY KEY,
            player_id text NOT NULL REFERENCES accounts (player_id),
            expires_utc bigint NOT NULL
        );
        CREATE INDEX IF NOT EXISTS sessions_expiry ON sessions (expires_utc);
        CREATE TABLE IF NOT EXISTS statistic_bests (
            statistic text NOT NULL,
            period text NOT NULL,
            player_id text NOT NULL REFERENCES accounts (player_id),
            value integer NOT NULL,
            achieved_utc bigint NOT NULL,
            PRIMARY KEY (statistic, period, player_id)
        );
        CREATE INDEX IF NOT EXISTS statistic_board ON statistic_bests (statistic, period, value, achieved_utc, player_id);
        """ + Upgrade;

    // from version 1 to 2: the run file of each best, which the board's rows can be watched by
    private const string Upgrade = """
        CREATE TABLE IF NOT EXISTS best_runs (
            statistic text NOT NULL,
            period text NOT NULL,
            player_id text NOT NULL REFERENCES accounts (player_id),
            value integer NOT NULL,
            run bytea NOT NULL,
            PRIMARY KEY (statistic, period, player_id)
        );
        """;

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql) => new(sql, c, tx);
}

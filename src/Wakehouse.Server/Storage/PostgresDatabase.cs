using System.Data.Common;
using Npgsql;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Storage;

/// <summary>
/// The backend's data in PostgreSQL, for several server processes over one database. The tables are made
/// on first use, under a lock that lets many servers start at once.
/// </summary>
public sealed class PostgresDatabase : BackendDatabase
{
    private const int SchemaVersion = 1;
    private const string UniqueViolation = "23505";

    // Any fixed number: the servers of one database agree on it, so only one of them makes the tables.
    private const long SchemaLock = 0x5741_4B45_484F_5553;

    private readonly NpgsqlDataSource source;
    private readonly object openGate = new();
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

    public override DbConnection Open()
    {
        EnsureReady();
        return source.OpenConnection();
    }

    public override bool IsUniqueViolation(DbException e) => e is PostgresException { SqlState: UniqueViolation };

    public override void Dispose() => source.Dispose();

    private void EnsureReady()
    {
        if (Volatile.Read(ref ready)) return;
        lock (openGate)
        {
            if (ready) return;
            using var c = source.OpenConnection();
            using var tx = c.BeginTransaction();
            using (var gate = Command(c, tx, "SELECT pg_advisory_xact_lock(@lock)"))
            {
                gate.Parameters.AddWithValue("lock", SchemaLock);
                gate.ExecuteNonQuery();
            }
            using (var schema = Command(c, tx, """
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
                """))
            {
                schema.ExecuteNonQuery();
            }
            using (var version = Command(c, tx, "SELECT max(version) FROM schema_version"))
            {
                var found = version.ExecuteScalar();
                if (found is int v && v > SchemaVersion)
                    throw new InvalidOperationException($"the backend database was made by a newer version of the server (schema {v})");
                if (found is not int)
                {
                    using var mark = Command(c, tx, "INSERT INTO schema_version (version) VALUES (@v)");
                    mark.Parameters.AddWithValue("v", SchemaVersion);
                    mark.ExecuteNonQuery();
                }
            }
            tx.Commit();
            Volatile.Write(ref ready, true);
        }
    }

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql) => new(sql, c, tx);
}

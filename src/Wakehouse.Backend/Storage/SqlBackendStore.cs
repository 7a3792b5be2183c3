using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Wakehouse.Backend.Storage;

/// <summary>
/// The backend's data in a SQL database, SQLite or PostgreSQL, written once for both: one transaction per
/// call, committed before the call returns, and every value reaches SQL as a parameter. The kind of database
/// brings its connections, its tables and the few words of SQL in which the kinds differ.
/// </summary>
public sealed class SqlBackendStore : IBackendStore
{
    private const string AccountColumns = "a.player_id, a.user_name, a.display_name, a.password_iterations, a.password_salt, a.password_hash";

    private readonly BackendDatabase database;

    public SqlBackendStore(BackendDatabase database)
    {
        ArgumentNullException.ThrowIfNull(database);
        this.database = database;
    }

    /// <summary>The store in a SQLite file; a file that is not a readable database is set aside and a new one begins.</summary>
    public static SqlBackendStore OpenSqlite(string path, Action<string>? reportError = null) => new(SqliteDatabase.Open(path, reportError));

    /// <summary>A SQLite store that lasts as long as the process, for a host without a data folder.</summary>
    public static SqlBackendStore OpenSqliteInMemory() => new(SqliteDatabase.OpenInMemory());

    public BackendDatabase Database => database;

    /// <summary>Where the data lives, without any password: fit for a log.</summary>
    public string Describe => database.Describe;

    public bool TryCreateAccount(StoredAccount account, DateTime nowUtc)
    {
        using var lease = Connect();
        using var tx = lease.Connection.BeginTransaction();
        try
        {
            InsertAccount(tx, account, nowUtc);
            tx.Commit();
            return true;
        }
        catch (DbException e) when (database.IsUniqueViolation(e))
        {
            return false;
        }
    }

    public StoredAccount? FindAccount(string playerId)
    {
        using var lease = Connect();
        return ReadAccount(lease.Connection, null, $"SELECT {AccountColumns} FROM accounts a WHERE a.player_id = @id", ("id", playerId));
    }

    public StoredAccount? FindAccountByUserName(string userName)
    {
        using var lease = Connect();
        return ReadAccount(lease.Connection, null, $"SELECT {AccountColumns} FROM accounts a WHERE {database.UserNameMatches}", ("name", userName));
    }

    public StoredAccount? FindLinkedAccount(SocialIdentity identity)
    {
        using var lease = Connect();
        return ReadLinked(lease.Connection, null, identity);
    }

    public StoredAccount CreateLinkedAccount(StoredAccount account, SocialIdentity identity, DateTime nowUtc, out bool created)
    {
        using (var lease = Connect())
        using (var tx = lease.Connection.BeginTransaction())
        {
            var existing = ReadLinked(lease.Connection, tx, identity);
            if (existing != null)
            {
                created = false;
                return existing;
            }
            try
            {
                InsertAccount(tx, account, nowUtc);
                using var link = Command(tx, "INSERT INTO social_links (provider, subject, player_id, created_utc) VALUES (@provider, @subject, @id, @now)");
                Add(link, "provider", DbType.String, identity.Provider);
                Add(link, "subject", DbType.String, identity.Subject);
                Add(link, "id", DbType.String, account.PlayerId);
                Add(link, "now", DbType.Int64, nowUtc.Ticks);
                link.ExecuteNonQuery();
                tx.Commit();
                created = true;
                return account;
            }
            catch (DbException e) when (database.IsUniqueViolation(e))
            {
                // Another server linked the identity first; its account is the one.
            }
        }
        created = false;
        return FindLinkedAccount(identity) ?? throw new InvalidOperationException("the social identity was linked and unlinked at once");
    }

    public void SaveSession(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc)
    {
        using var lease = Connect();
        using var tx = lease.Connection.BeginTransaction();
        using (var purge = Command(tx, database.PurgeExpiredSessions))
        {
            Add(purge, "now", DbType.Int64, nowUtc.Ticks);
            purge.ExecuteNonQuery();
        }
        using (var insert = Command(tx, "INSERT INTO sessions (ticket_hash, player_id, expires_utc) VALUES (@hash, @id, @expires)"))
        {
            Add(insert, "hash", DbType.String, ticketHash);
            Add(insert, "id", DbType.String, playerId);
            Add(insert, "expires", DbType.Int64, expiresUtc.Ticks);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public string? FindSessionPlayer(string ticketHash, DateTime nowUtc)
    {
        using var lease = Connect();
        using var q = Command(lease.Connection, null, "SELECT player_id FROM sessions WHERE ticket_hash = @hash AND expires_utc > @now");
        Add(q, "hash", DbType.String, ticketHash);
        Add(q, "now", DbType.Int64, nowUtc.Ticks);
        return q.ExecuteScalar() as string;
    }

    public IReadOnlyList<int> KeepBests(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc)
    {
        using var lease = Connect();
        using var tx = lease.Connection.BeginTransaction();
        using var upsert = Command(tx,
            "INSERT INTO statistic_bests (statistic, period, player_id, value, achieved_utc) VALUES (@stat, @period, @id, @value, @now) " +
            "ON CONFLICT (statistic, period, player_id) DO UPDATE SET value = excluded.value, achieved_utc = excluded.achieved_utc " +
            "WHERE excluded.value < statistic_bests.value");
        var stat = Add(upsert, "stat", DbType.String, null);
        var period = Add(upsert, "period", DbType.String, null);
        Add(upsert, "id", DbType.String, playerId);
        var value = Add(upsert, "value", DbType.Int32, null);
        Add(upsert, "now", DbType.Int64, nowUtc.Ticks);

        using var read = Command(tx, "SELECT value FROM statistic_bests WHERE statistic = @stat AND period = @period AND player_id = @id");
        var readStat = Add(read, "stat", DbType.String, null);
        var readPeriod = Add(read, "period", DbType.String, null);
        Add(read, "id", DbType.String, playerId);

        var bests = new int[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            stat.Value = values[i].StatisticName;
            period.Value = values[i].Period;
            value.Value = values[i].Value;
            upsert.ExecuteNonQuery();
            readStat.Value = values[i].StatisticName;
            readPeriod.Value = values[i].Period;
            bests[i] = Convert.ToInt32(read.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        tx.Commit();
        return bests;
    }

    public IReadOnlyList<RankedValue> ReadBoard(string statisticName, string period, int start, int count)
    {
        using var lease = Connect();
        using var q = Command(lease.Connection, null,
            "SELECT b.player_id, a.display_name, b.value FROM statistic_bests b JOIN accounts a ON a.player_id = b.player_id " +
            "WHERE b.statistic = @stat AND b.period = @period " +
            $"ORDER BY b.value ASC, b.achieved_utc ASC, b.player_id {database.ByteOrder} ASC LIMIT @count OFFSET @start");
        Add(q, "stat", DbType.String, statisticName);
        Add(q, "period", DbType.String, period);
        Add(q, "count", DbType.Int32, count);
        Add(q, "start", DbType.Int32, start);
        var rows = new List<RankedValue>();
        using var r = q.ExecuteReader();
        while (r.Read()) rows.Add(new RankedValue(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2)));
        return rows;
    }

    public void Dispose() => database.Dispose();

    // ---- connections and rows ----

    private Lease Connect() => new(database, database.Open());

    /// <summary>One caller's use of one of the database's connections; disposing hands it back.</summary>
    private readonly struct Lease(BackendDatabase owner, DbConnection connection) : IDisposable
    {
        public DbConnection Connection { get; } = connection;

        public void Dispose() => owner.Release(Connection);
    }

    private static DbCommand Command(DbTransaction tx, string sql) => Command(tx.Connection!, tx, sql);

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }

    private static DbParameter Add(DbCommand command, string name, DbType type, object? value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value ?? DBNull.Value;
        command.Parameters.Add(p);
        return p;
    }

    private static void InsertAccount(DbTransaction tx, StoredAccount a, DateTime nowUtc)
    {
        using var insert = Command(tx,
            "INSERT INTO accounts (player_id, user_name, display_name, password_iterations, password_salt, password_hash, created_utc) " +
            "VALUES (@id, @name, @display, @iterations, @salt, @hash, @now)");
        Add(insert, "id", DbType.String, a.PlayerId);
        Add(insert, "name", DbType.String, a.UserName);
        Add(insert, "display", DbType.String, a.DisplayName);
        Add(insert, "iterations", DbType.Int32, a.Password?.Iterations);
        Add(insert, "salt", DbType.Binary, a.Password?.Salt);
        Add(insert, "hash", DbType.Binary, a.Password?.Hash);
        Add(insert, "now", DbType.Int64, nowUtc.Ticks);
        insert.ExecuteNonQuery();
    }

    private static StoredAccount? ReadLinked(DbConnection c, DbTransaction? tx, SocialIdentity identity) =>
        ReadAccount(c, tx,
            $"SELECT {AccountColumns} FROM social_links l JOIN accounts a ON a.player_id = l.player_id WHERE l.provider = @provider AND l.subject = @subject",
            ("provider", identity.Provider), ("subject", identity.Subject));

    private static StoredAccount? ReadAccount(DbConnection c, DbTransaction? tx, string sql, params (string Name, string Value)[] parameters)
    {
        using var q = Command(c, tx, sql);
        foreach (var (name, value) in parameters) Add(q, name, DbType.String, value);
        using var r = q.ExecuteReader();
        if (!r.Read()) return null;
        PasswordHash? password = r.IsDBNull(3) ? null : new PasswordHash(r.GetInt32(3), (byte[])r.GetValue(4), (byte[])r.GetValue(5));
        return new StoredAccount
        {
            PlayerId = r.GetString(0),
            UserName = r.IsDBNull(1) ? null : r.GetString(1),
            DisplayName = r.IsDBNull(2) ? null : r.GetString(2),
            Password = password,
        };
    }
}

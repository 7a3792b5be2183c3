/*
 * Stores accounts, social links, sessions and best values through Npgsql. The public data calls
 * get their connection from Connect, which first has EnsureReady create or check the schema once
 * per store. Writes run in a transaction that is rolled back when it is disposed without a commit,
 * so an early return or an exception leaves nothing behind. Races between servers are settled in
 * the database, by unique keys, the condition of the upsert and locks, not by memory held here.
 * Instants are kept as ticks in bigint columns, so they compare as plain numbers.
 */
using Npgsql;
using NpgsqlTypes;
using Wakehouse.Services;

namespace Wakehouse.Server;

/// <summary>
/// The backend's data in PostgreSQL, for several server processes over one database. One transaction per
/// call, committed before the call returns; every value reaches SQL as a parameter. The tables are made on
/// first use, under a lock that lets many servers start at once.
/// </summary>
public sealed class PostgresBackendStore : IBackendStore
{
    /// <summary>
    /// Written to schema_version when that table is empty. A database holding a higher number is
    /// refused; an equal or lower one is accepted and left as it is.
    /// </summary>
    private const int SchemaVersion = 1;
    /// <summary>
    /// PostgreSQL's SQLSTATE for a duplicate in a primary key or unique index. It does not say
    /// which one: inserting an account can raise it for the player id or for the user name.
    /// </summary>
    private const string UniqueViolation = "23505";

    // Any fixed number: the servers of one database agree on it, so only one of them makes the tables.
    private const long SchemaLock = 0x5741_4B45_484F_5553;

    /// <summary>
    /// ReadAccount reads these by position, 0 to 5, so a change of order or number must be made
    /// there too. Queries that use the list must give the accounts table the alias a.
    /// </summary>
    private const string AccountColumns = "a.player_id, a.user_name, a.display_name, a.password_iterations, a.password_salt, a.password_hash";

    private readonly NpgsqlDataSource source;
    private readonly object openGate = new();
    /// <summary>
    /// Turns true once, after the schema transaction has committed. It is written under openGate
    /// but also read outside it, hence the Volatile calls in EnsureReady.
    /// </summary>
    private bool ready;

    public PostgresBackendStore(string connectionString)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        Describe = $"PostgreSQL database '{builder.Database}' on {builder.Host}:{builder.Port}";
        // Creating the data source opens no connection, so an unreachable host or a wrong password
        // shows at the first data call.
        source = NpgsqlDataSource.Create(builder);
    }

    /// <summary>Where the data lives, without the password: fit for a log.</summary>
    public string Describe { get; }

    /// <summary>
    /// The insert itself is the test for a taken id or name, with no lookup before it that another
    /// server could overtake. The index on lower(user_name) ignores case: if 'Ann' and 'ann' are
    /// created at once, one call returns true and the other false.
    /// </summary>
    public bool TryCreateAccount(StoredAccount account, DateTime nowUtc)
    {
        using var c = Connect();
        using var tx = c.BeginTransaction();
        try
        {
            InsertAccount(c, tx, account, nowUtc);
            tx.Commit();
            return true;
        }
        catch (PostgresException e) when (e.SqlState == UniqueViolation)
        {
            return false;
        }
    }

    public StoredAccount? FindAccount(string playerId)
    {
        using var c = Connect();
        return ReadAccount(c, null, $"SELECT {AccountColumns} FROM accounts a WHERE a.player_id = @id", ("id", playerId));
    }

    public StoredAccount? FindAccountByUserName(string userName)
    {
        using var c = Connect();
        // Lowering both sides matches the expression of the unique index accounts_user_name, so
        // the search ignores case and finds at most one row.
        return ReadAccount(c, null, $"SELECT {AccountColumns} FROM accounts a WHERE lower(a.user_name) = lower(@name)", ("name", userName));
    }

    public StoredAccount? FindLinkedAccount(SocialIdentity identity)
    {
        using var c = Connect();
        return ReadLinked(c, null, identity);
    }

    /// <summary>
    /// Gives the account the identity is linked to, or stores the given account and its link
    /// together. When created is false, the result is the account found in the database and the one
    /// passed in has not been stored.
    /// </summary>
    public StoredAccount CreateLinkedAccount(StoredAccount account, SocialIdentity identity, DateTime nowUtc, out bool created)
    {
        using (var c = Connect())
        using (var tx = c.BeginTransaction())
        {
            var existing = ReadLinked(c, tx, identity);
            if (existing != null)
            {
                created = false;
                return existing;
            }
            try
            {
                // The account goes in first because the link's player_id references it. If the
                // link then turns out to be a duplicate, the rollback removes the account as well,
                // so none is left without its link.
                InsertAccount(c, tx, account, nowUtc);
                using var link = Command(c, tx, "INSERT INTO social_links (provider, subject, player_id, created_utc) VALUES (@provider, @subject, @id, @now)");
                link.Parameters.AddWithValue("provider", identity.Provider);
                link.Parameters.AddWithValue("subject", identity.Subject);
                link.Parameters.AddWithValue("id", account.PlayerId);
                link.Parameters.AddWithValue("now", nowUtc.Ticks);
                link.ExecuteNonQuery();
                tx.Commit();
                created = true;
                return account;
            }
            catch (PostgresException e) when (e.SqlState == UniqueViolation)
            {
                // Another server linked the identity first; its account is the one.
            }
        }
        // Reached only after a unique violation. PostgreSQL accepts no more queries in a failed
        // transaction, so the lookup waits until that one is disposed and uses a new connection.
        // An insert that clashes on the link has waited for the other transaction to commit, so
        // the winner's row is visible by now.
        created = false;
        return FindLinkedAccount(identity) ?? throw new InvalidOperationException("the social identity was linked and unlinked at once");
    }

    /// <summary>
    /// The purge and the insert commit together. A player id without an account, or a hash that is
    /// already stored, makes the insert throw, which undoes the purge too.
    /// </summary>
    public void SaveSession(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc)
    {
        using var c = Connect();
        using var tx = c.BeginTransaction();
        // A few expired sessions go with each log-in; rows another server is purging are left to it rather than waited for.
        using (var purge = Command(c, tx,
            "DELETE FROM sessions WHERE ticket_hash IN " +
            "(SELECT ticket_hash FROM sessions WHERE expires_utc <= @now ORDER BY expires_utc LIMIT 100 FOR UPDATE SKIP LOCKED)"))
        {
            purge.Parameters.AddWithValue("now", nowUtc.Ticks);
            purge.ExecuteNonQuery();
        }
        using (var insert = Command(c, tx, "INSERT INTO sessions (ticket_hash, player_id, expires_utc) VALUES (@hash, @id, @expires)"))
        {
            insert.Parameters.AddWithValue("hash", ticketHash);
            insert.Parameters.AddWithValue("id", playerId);
            insert.Parameters.AddWithValue("expires", expiresUtc.Ticks);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public string? FindSessionPlayer(string ticketHash, DateTime nowUtc)
    {
        using var c = Connect();
        // A session that expires exactly now no longer counts. The purge in SaveSession uses the
        // opposite condition, so at the same instant a row is either found here or open to
        // purging, not both.
        using var q = Command(c, null, "SELECT player_id FROM sessions WHERE ticket_hash = @hash AND expires_utc > @now");
        q.Parameters.AddWithValue("hash", ticketHash);
        q.Parameters.AddWithValue("now", nowUtc.Ticks);
        // With no row ExecuteScalar returns null, so an unknown ticket and an expired one look the
        // same to the caller.
        return q.ExecuteScalar() as string;
    }

    /// <summary>
    /// Lower is better. With 900 stored, a value of 950 changes nothing and returns 900, while 870
    /// replaces it and returns 870. The results stand in the order of the input, and an empty input
    /// gives an empty array.
    /// </summary>
    public IReadOnlyList<int> KeepBests(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc)
    {
        using var c = Connect();
        using var tx = c.BeginTransaction();
        // An equal value fails the strict comparison, so the row keeps its earlier achieved_utc
        // and with it its place among ties in ReadBoard.
        using var upsert = Command(c, tx,
            "INSERT INTO statistic_bests (statistic, period, player_id, value, achieved_utc) VALUES (@stat, @period, @id, @value, @now) " +
            "ON CONFLICT (statistic, period, player_id) DO UPDATE SET value = excluded.value, achieved_utc = excluded.achieved_utc " +
            "WHERE excluded.value < statistic_bests.value");
        // The commands are built once; the parameters added without a value are filled anew for
        // each entry of the loop.
        var stat = upsert.Parameters.Add("stat", NpgsqlDbType.Text);
        var period = upsert.Parameters.Add("period", NpgsqlDbType.Text);
        upsert.Parameters.AddWithValue("id", playerId);
        var value = upsert.Parameters.Add("value", NpgsqlDbType.Integer);
        upsert.Parameters.AddWithValue("now", nowUtc.Ticks);

        // A separate read is needed because an upsert whose condition fails returns no row, even
        // with RETURNING.
        using var read = Command(c, tx, "SELECT value FROM statistic_bests WHERE statistic = @stat AND period = @period AND player_id = @id");
        var readStat = read.Parameters.Add("stat", NpgsqlDbType.Text);
        var readPeriod = read.Parameters.Add("period", NpgsqlDbType.Text);
        read.Parameters.AddWithValue("id", playerId);

        var bests = new int[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            stat.Value = values[i].StatisticName;
            period.Value = values[i].Period;
            value.Value = values[i].Value;
            upsert.ExecuteNonQuery();
            readStat.Value = values[i].StatisticName;
            readPeriod.Value = values[i].Period;
            // The upsert has inserted, updated or left a row under this key, so there is a value
            // to read, and the same transaction sees its own write.
            bests[i] = (int)read.ExecuteScalar()!;
        }
        // One commit for the whole list: if any entry fails, none of the values is kept.
        tx.Commit();
        return bests;
    }

    /// <summary>
    /// The start is an offset from zero: start 10 with count 5 gives places 11 to 15, and a start
    /// past the end gives an empty list. Ties go to the earlier time, then to the player id in byte
    /// order. That makes the order total and independent of the database's locale, so rows with
    /// equal values do not swap between pages.
    /// </summary>
    public IReadOnlyList<RankedValue> ReadBoard(string statisticName, string period, int start, int count)
    {
        using var c = Connect();
        using var q = Command(c, null,
            "SELECT b.player_id, a.display_name, b.value FROM statistic_bests b JOIN accounts a ON a.player_id = b.player_id " +
            "WHERE b.statistic = @stat AND b.period = @period " +
            "ORDER BY b.value ASC, b.achieved_utc ASC, b.player_id COLLATE \"C\" ASC LIMIT @count OFFSET @start");
        q.Parameters.AddWithValue("stat", statisticName);
        q.Parameters.AddWithValue("period", period);
        q.Parameters.AddWithValue("count", count);
        q.Parameters.AddWithValue("start", start);
        var rows = new List<RankedValue>();
        using var r = q.ExecuteReader();
        while (r.Read()) rows.Add(new RankedValue(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2)));
        return rows;
    }

    public void Dispose() => source.Dispose();

    // ---- connections and schema ----

    private NpgsqlConnection Connect()
    {
        EnsureReady();
        return source.OpenConnection();
    }

    /// <summary>
    /// Checks the flag without the lock, then again inside it, so threads that waited do not repeat
    /// the work. If anything throws, the flag stays false and the next call tries again.
    /// </summary>
    private void EnsureReady()
    {
        if (Volatile.Read(ref ready)) return;
        lock (openGate)
        {
            if (ready) return;
            // Opened from the source directly, because Connect would call back into this method.
            using var c = source.OpenConnection();
            using var tx = c.BeginTransaction();
            // Creating the same table from two sessions at once can fail even with IF NOT EXISTS,
            // so servers take turns here. The lock belongs to the transaction and is released when
            // that ends, on failure too.
            using (var gate = Command(c, tx, "SELECT pg_advisory_xact_lock(@lock)"))
            {
                gate.Parameters.AddWithValue("lock", SchemaLock);
                gate.ExecuteNonQuery();
            }
            // Runs at the first use by each store, so every statement must be harmless when
            // repeated. The unique index on user names admits many nulls, which lets accounts
            // without a name coexist. The key of social_links ties an identity to one account,
            // while an account may have several identities.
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
                // On an empty table max gives NULL, which arrives as DBNull and not as an int;
                // that is how a new database is recognised below. Throwing for a newer schema
                // rolls back what was created above.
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
            // Set only after the commit; sooner, another thread could skip the lock and query
            // tables that it cannot see yet.
            Volatile.Write(ref ready, true);
        }
    }

    // ---- rows ----

    private static NpgsqlCommand Command(NpgsqlConnection c, NpgsqlTransaction? tx, string sql) => new(sql, c, tx);

    /// <summary>
    /// Leaves the commit to the caller and lets a unique violation through, which both callers
    /// catch.
    /// </summary>
    private static void InsertAccount(NpgsqlConnection c, NpgsqlTransaction tx, StoredAccount a, DateTime nowUtc)
    {
        using var insert = Command(c, tx,
            "INSERT INTO accounts (player_id, user_name, display_name, password_iterations, password_salt, password_hash, created_utc) " +
            "VALUES (@id, @name, @display, @iterations, @salt, @hash, @now)");
        insert.Parameters.AddWithValue("id", a.PlayerId);
        // The nullable columns name their type because none can be inferred from DBNull. An
        // account without a password stores null in all three password columns.
        insert.Parameters.Add(new NpgsqlParameter("name", NpgsqlDbType.Text) { Value = (object?)a.UserName ?? DBNull.Value });
        insert.Parameters.Add(new NpgsqlParameter("display", NpgsqlDbType.Text) { Value = (object?)a.DisplayName ?? DBNull.Value });
        insert.Parameters.Add(new NpgsqlParameter("iterations", NpgsqlDbType.Integer) { Value = (object?)a.Password?.Iterations ?? DBNull.Value });
        insert.Parameters.Add(new NpgsqlParameter("salt", NpgsqlDbType.Bytea) { Value = (object?)a.Password?.Salt ?? DBNull.Value });
        insert.Parameters.Add(new NpgsqlParameter("hash", NpgsqlDbType.Bytea) { Value = (object?)a.Password?.Hash ?? DBNull.Value });
        insert.Parameters.AddWithValue("now", nowUtc.Ticks);
        insert.ExecuteNonQuery();
    }

    private static StoredAccount? ReadLinked(NpgsqlConnection c, NpgsqlTransaction? tx, SocialIdentity identity) =>
        ReadAccount(c, tx,
            $"SELECT {AccountColumns} FROM social_links l JOIN accounts a ON a.player_id = l.player_id WHERE l.provider = @provider AND l.subject = @subject",
            ("provider", identity.Provider), ("subject", identity.Subject));

    /// <summary>
    /// The query must select AccountColumns first and in order. Only the first row is read, and no
    /// row gives null. The reader is closed on return, which CreateLinkedAccount needs before it
    /// runs its next command on the same connection.
    /// </summary>
    private static StoredAccount? ReadAccount(NpgsqlConnection c, NpgsqlTransaction? tx, string sql, params (string Name, string Value)[] parameters)
    {
        using var q = Command(c, tx, sql);
        foreach (var (name, value) in parameters) q.Parameters.AddWithValue(name, value);
        using var r = q.ExecuteReader();
        if (!r.Read()) return null;
        // The iterations column decides for the whole password: when it is null, the salt and the
        // hash are not read.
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

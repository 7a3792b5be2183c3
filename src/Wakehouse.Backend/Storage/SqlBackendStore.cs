/*
 * Stores and reads accounts, social links, log-in sessions, board bests and run files through
 * plain ADO.NET commands. A method leases a connection from the BackendDatabase, builds its
 * commands with Command and Add, and on leaving disposes them in reverse order, so a transaction
 * that was not committed is rolled back before the connection is handed back. Bests and runs live
 * in separate tables, written by KeepBestsAsync and KeepRunAsync, and the readers join them on an
 * equal value, so a run counts only while it matches the current best. Lower values are better,
 * and times are stored as UTC ticks.
 */
using System.Data;
using System.Data.Common;
using System.Globalization;

namespace Wakehouse.Backend.Storage;

/// <summary>
/// The backend's data in a SQL database, SQLite or PostgreSQL, written once for both: one transaction per
/// call, committed before the call returns, and every value reaches SQL as a parameter. The kind of database
/// brings its connections, its tables and the few words of SQL in which the kinds differ. Text that one kind
/// of database could keep and the other could not (a NUL, half a surrogate pair) is never sent to either: a
/// lookup of it finds nothing, and a write of it is refused as an <see cref="ArgumentException"/>.
/// </summary>
public sealed class SqlBackendStore : IBackendStore
{
    /// <summary>
    /// ReadAccountAsync reads these columns by position, 0 for the player id up to 5 for the
    /// password hash, so a change of order here must be made there too. A query that uses the list
    /// must name the accounts table "a".
    /// </summary>
    private const string AccountColumns = "a.player_id, a.user_name, a.display_name, a.password_iterations, a.password_salt, a.password_hash";

    /// <summary>
    /// Owned by the store: Dispose disposes it, so it should not be shared with something that
    /// outlives the store.
    /// </summary>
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

    /// <summary>Whether every database can keep the text as it is and find it again: no NUL, no half of a surrogate pair.</summary>
    public static bool IsStorable(string? text)
    {
        // Null counts as storable because it reaches SQL as NULL, as the user name and display
        // name of a social account do.
        if (text == null) return true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\0') return false;
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// On SQLite this creates the file and its tables ahead of the first request; without it the
    /// first connection does the same work.
    /// </summary>
    public Task PrepareAsync() => database.PrepareAsync();

    /// <summary>
    /// Tries the insert and lets the unique constraints decide, rather than looking for the name
    /// first, so of two callers with one name just one gets true. False means a unique value was
    /// already there; other database errors are thrown to the caller.
    /// </summary>
    public async Task<bool> TryCreateAccountAsync(StoredAccount account, DateTime nowUtc)
    {
        await using var lease = await ConnectAsync();
        await using var tx = await lease.Connection.BeginTransactionAsync();
        try
        {
            await InsertAccountAsync(tx, account, nowUtc);
            await tx.CommitAsync();
            return true;
        }
        catch (DbException e) when (database.IsUniqueViolation(e))
        {
            return false;
        }
    }

    public async Task<StoredAccount?> FindAccountAsync(string playerId)
    {
        if (!IsStorable(playerId)) return null;
        await using var lease = await ConnectAsync();
        return await ReadAccountAsync(lease.Connection, null, $"SELECT {AccountColumns} FROM accounts a WHERE a.player_id = @id", ("id", playerId));
    }

    public async Task<StoredAccount?> FindAccountByUserNameAsync(string userName)
    {
        if (!IsStorable(userName)) return null;
        await using var lease = await ConnectAsync();
        return await ReadAccountAsync(lease.Connection, null, $"SELECT {AccountColumns} FROM accounts a WHERE {database.UserNameMatches}", ("name", userName));
    }

    public async Task<StoredAccount?> FindLinkedAccountAsync(SocialIdentity identity)
    {
        if (!IsStorable(identity.Provider) || !IsStorable(identity.Subject)) return null;
        await using var lease = await ConnectAsync();
        return await ReadLinkedAsync(lease.Connection, null, identity);
    }

    /// <summary>
    /// Returns the account already linked to the identity, or stores the given one and links it.
    /// Created tells which: when it is false, the returned account is not the one passed in and
    /// nothing of that one was kept. Unlike FindLinkedAccountAsync, a text that cannot be stored
    /// throws here, since this is a write.
    /// </summary>
    public async Task<(StoredAccount Account, bool Created)> CreateLinkedAccountAsync(StoredAccount account, SocialIdentity identity, DateTime nowUtc)
    {
        // The braces end the transaction and return the connection before the lookup below. After
        // a unique violation the half-done work has to be rolled back first, and PostgreSQL
        // refuses further commands in a failed transaction.
        await using (var lease = await ConnectAsync())
        await using (var tx = await lease.Connection.BeginTransactionAsync())
        {
            var existing = await ReadLinkedAsync(lease.Connection, tx, identity);
            if (existing != null) return (existing, false);
            try
            {
                // The account goes in before the link because the link's player_id refers to it.
                // Both share one transaction, so a refused link leaves no account without a log-in
                // behind.
                await InsertAccountAsync(tx, account, nowUtc);
                await using var link = Command(tx, "INSERT INTO social_links (provider, subject, player_id, created_utc) VALUES (@provider, @subject, @id, @now)");
                Add(link, "provider", DbType.String, identity.Provider);
                Add(link, "subject", DbType.String, identity.Subject);
                Add(link, "id", DbType.String, account.PlayerId);
                Add(link, "now", DbType.Int64, nowUtc.Ticks);
                await link.ExecuteNonQueryAsync();
                await tx.CommitAsync();
                return (account, true);
            }
            catch (DbException e) when (database.IsUniqueViolation(e))
            {
                // Another server linked the identity first; its account is the one.
            }
        }
        // Reached only after a unique violation. A fresh connection sees the link the other caller
        // committed; if there is none, the call throws rather than return an account that was not
        // stored.
        var linked = await FindLinkedAccountAsync(identity) ?? throw new InvalidOperationException("the social identity was linked and unlinked at once");
        return (linked, false);
    }

    /// <summary>
    /// Also clears out expired sessions, so the table is trimmed at each log-in without a separate
    /// job. The player must already have an account, as the row refers to it.
    /// </summary>
    public async Task SaveSessionAsync(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc)
    {
        await using var lease = await ConnectAsync();
        await using var tx = await lease.Connection.BeginTransactionAsync();
        // Runs before the insert, in the same transaction, so a failed insert also undoes the
        // purge.
        await using (var purge = Command(tx, database.PurgeExpiredSessions))
        {
            Add(purge, "now", DbType.Int64, nowUtc.Ticks);
            await purge.ExecuteNonQueryAsync();
        }
        await using (var insert = Command(tx, "INSERT INTO sessions (ticket_hash, player_id, expires_utc) VALUES (@hash, @id, @expires)"))
        {
            Add(insert, "hash", DbType.String, ticketHash);
            Add(insert, "id", DbType.String, playerId);
            Add(insert, "expires", DbType.Int64, expiresUtc.Ticks);
            await insert.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    public async Task<string?> FindSessionPlayerAsync(string ticketHash, DateTime nowUtc)
    {
        if (!IsStorable(ticketHash)) return null;
        await using var lease = await ConnectAsync();
        // The comparison is strict: a session whose expiry equals the current time is already
        // over, which agrees with the purge, where SQLite deletes rows up to and including that
        // time.
        await using var q = Command(lease.Connection, null, "SELECT player_id FROM sessions WHERE ticket_hash = @hash AND expires_utc > @now");
        Add(q, "hash", DbType.String, ticketHash);
        Add(q, "now", DbType.Int64, nowUtc.Ticks);
        return await q.ExecuteScalarAsync() as string;
    }

    /// <summary>
    /// Returns the standing best for each posted value, in the order of the input, whether or not
    /// the post improved it. With 500 stored, posting 480 stores and returns 480, and posting 520
    /// then changes nothing and returns 480. An equal value keeps its earlier achieved time, which
    /// decides ties on the board. If one value fails, none are kept.
    /// </summary>
    public async Task<IReadOnlyList<int>> KeepBestsAsync(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc)
    {
        await using var lease = await ConnectAsync();
        await using var tx = await lease.Connection.BeginTransactionAsync();
        await using var upsert = Command(tx,
            "INSERT INTO statistic_bests (statistic, period, player_id, value, achieved_utc) VALUES (@stat, @period, @id, @value, @now) " +
            "ON CONFLICT (statistic, period, player_id) DO UPDATE SET value = excluded.value, achieved_utc = excluded.achieved_utc " +
            "WHERE excluded.value < statistic_bests.value");
        // The two commands are built once and their parameters refilled for each value in the
        // loop.
        var stat = Add(upsert, "stat", DbType.String, null);
        var period = Add(upsert, "period", DbType.String, null);
        Add(upsert, "id", DbType.String, playerId);
        var value = Add(upsert, "value", DbType.Int32, null);
        Add(upsert, "now", DbType.Int64, nowUtc.Ticks);

        await using var read = Command(tx, "SELECT value FROM statistic_bests WHERE statistic = @stat AND period = @period AND player_id = @id");
        var readStat = Add(read, "stat", DbType.String, null);
        var readPeriod = Add(read, "period", DbType.String, null);
        Add(read, "id", DbType.String, playerId);

        var bests = new int[values.Count];
        for (int i = 0; i < values.Count; i++)
        {
            // Setting Value directly goes round the check in Add, so the text is checked here. The
            // read below reuses the same, already checked, texts.
            stat.Value = Checked(values[i].StatisticName);
            period.Value = Checked(values[i].Period);
            value.Value = values[i].Value;
            await upsert.ExecuteNonQueryAsync();
            readStat.Value = values[i].StatisticName;
            readPeriod.Value = values[i].Period;
            // Read back inside the transaction, so it sees the upsert just made, including one
            // from an earlier entry for the same board and period. The upsert guarantees that a
            // row exists.
            bests[i] = Convert.ToInt32(await read.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        }
        await tx.CommitAsync();
        return bests;
    }

    /// <summary>
    /// Replaces the password only if salt and hash are still those the caller read, so two changes
    /// at once cannot both succeed. False means no row matched: an unknown player, a password
    /// changed meanwhile, or an account without one, since NULL equals nothing in SQL.
    /// </summary>
    public async Task<bool> ReplacePasswordAsync(string playerId, PasswordHash was, PasswordHash next)
    {
        await using var lease = await ConnectAsync();
        await using var update = Command(lease.Connection, null,
            "UPDATE accounts SET password_iterations = @iterations, password_salt = @salt, password_hash = @hash " +
            "WHERE player_id = @id AND password_salt = @was_salt AND password_hash = @was_hash");
        Add(update, "iterations", DbType.Int32, next.Iterations);
        Add(update, "salt", DbType.Binary, next.Salt);
        Add(update, "hash", DbType.Binary, next.Hash);
        Add(update, "id", DbType.String, playerId);
        Add(update, "was_salt", DbType.Binary, was.Salt);
        Add(update, "was_hash", DbType.Binary, was.Hash);
        return await update.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>
    /// Keeps the run unless a faster one is stored. An equal value replaces the stored run, whereas
    /// KeepBestsAsync leaves an equal best alone. The best itself is not written here, and until
    /// its value matches, the run stays out of ReadRunAsync and ReadBoardAsync.
    /// </summary>
    public async Task KeepRunAsync(string playerId, PeriodValue best, byte[] run)
    {
        await using var lease = await ConnectAsync();
        await using var upsert = Command(lease.Connection, null,
            "INSERT INTO best_runs (statistic, period, player_id, value, run) VALUES (@stat, @period, @id, @value, @run) " +
            "ON CONFLICT (statistic, period, player_id) DO UPDATE SET value = excluded.value, run = excluded.run " +
            "WHERE excluded.value <= best_runs.value");
        Add(upsert, "stat", DbType.String, best.StatisticName);
        Add(upsert, "period", DbType.String, best.Period);
        Add(upsert, "id", DbType.String, playerId);
        Add(upsert, "value", DbType.Int32, best.Value);
        Add(upsert, "run", DbType.Binary, run);
        await upsert.ExecuteNonQueryAsync();
    }

    public async Task<(int Value, byte[] Run)?> ReadRunAsync(string playerId, string statisticName, string period)
    {
        if (!IsStorable(playerId) || !IsStorable(statisticName) || !IsStorable(period)) return null;
        await using var lease = await ConnectAsync();
        // the run of the best as it stands: a faster time posted since without a run has no run to show
        await using var q = Command(lease.Connection, null,
            "SELECT r.value, r.run FROM best_runs r JOIN statistic_bests b ON b.statistic = r.statistic AND b.period = r.period AND b.player_id = r.player_id " +
            "WHERE r.statistic = @stat AND r.period = @period AND r.player_id = @id AND r.value = b.value");
        Add(q, "stat", DbType.String, statisticName);
        Add(q, "period", DbType.String, period);
        Add(q, "id", DbType.String, playerId);
        await using var r = await q.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
        return (r.GetInt32(0), (byte[])r.GetValue(1));
    }

    /// <summary>
    /// Skips start rows and returns at most count, so start 0 begins with the leader. Ties go to
    /// the earlier time and then to the player id in byte order, which makes the order total and
    /// keeps pages from overlapping while the board is unchanged.
    /// </summary>
    public async Task<IReadOnlyList<RankedValue>> ReadBoardAsync(string statisticName, string period, int start, int count)
    {
        if (!IsStorable(statisticName) || !IsStorable(period)) return [];
        await using var lease = await ConnectAsync();
        await using var q = Command(lease.Connection, null,
            "SELECT b.player_id, a.display_name, b.value, b.achieved_utc, CASE WHEN r.value IS NULL THEN 0 ELSE 1 END " +
            "FROM statistic_bests b JOIN accounts a ON a.player_id = b.player_id " +
            // a best has its run kept only when it was posted with a run that verified: the kept run's time is the best's
            "LEFT JOIN best_runs r ON r.statistic = b.statistic AND r.period = b.period AND r.player_id = b.player_id AND r.value = b.value " +
            "WHERE b.statistic = @stat AND b.period = @period " +
            $"ORDER BY b.value ASC, b.achieved_utc ASC, b.player_id {database.ByteOrder} ASC LIMIT @count OFFSET @start");
        Add(q, "stat", DbType.String, statisticName);
        Add(q, "period", DbType.String, period);
        Add(q, "count", DbType.Int32, count);
        Add(q, "start", DbType.Int32, start);
        var rows = new List<RankedValue>();
        await using var r = await q.ExecuteReaderAsync();
        while (await r.ReadAsync())
            rows.Add(new RankedValue(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2))
            {
                AchievedUtc = new DateTime(r.GetInt64(3), DateTimeKind.Utc),
                Verified = r.GetInt32(4) == 1,
                RunKept = r.GetInt32(4) == 1,
            });
        return rows;
    }

    public void Dispose() => database.Dispose();

    // ---- connections and rows ----

    private async ValueTask<Lease> ConnectAsync() => new(database, await database.OpenAsync());

    /// <summary>One caller's use of one of the database's connections; disposing hands it back.</summary>
    private readonly struct Lease(BackendDatabase owner, DbConnection connection) : IAsyncDisposable
    {
        public DbConnection Connection { get; } = connection;

        /// <summary>
        /// A lease is declared before its transaction, commands and readers, so it is disposed
        /// last. That matters on SQLite, where a connection still inside a transaction is closed
        /// instead of kept for reuse.
        /// </summary>
        public ValueTask DisposeAsync() => owner.ReleaseAsync(Connection);
    }

    /// <summary>
    /// Must be called before the commit, because a finished transaction no longer has a connection.
    /// </summary>
    private static DbCommand Command(DbTransaction tx, string sql) => Command(tx.Connection!, tx, sql);

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql)
    {
        var command = c.CreateCommand();
        command.Transaction = tx;
        command.CommandText = sql;
        return command;
    }

    /// <summary>
    /// Returns the parameter so that a caller can refill it later. Null becomes DBNull, which
    /// ADO.NET needs for a SQL NULL, and a string that cannot be stored throws before the command
    /// is run.
    /// </summary>
    private static DbParameter Add(DbCommand command, string name, DbType type, object? value)
    {
        var p = command.CreateParameter();
        p.ParameterName = name;
        p.DbType = type;
        p.Value = value is string text ? Checked(text) : value ?? DBNull.Value;
        command.Parameters.Add(p);
        return p;
    }

    /// <summary>The text itself, or a refusal of a text that one of the databases would keep otherwise than it was sent.</summary>
    private static string Checked(string text) =>
        IsStorable(text) ? text : throw new ArgumentException("the text holds a NUL or half of a surrogate pair, which no store keeps");

    private static async Task InsertAccountAsync(DbTransaction tx, StoredAccount a, DateTime nowUtc)
    {
        await using var insert = Command(tx,
            "INSERT INTO accounts (player_id, user_name, display_name, password_iterations, password_salt, password_hash, created_utc) " +
            "VALUES (@id, @name, @display, @iterations, @salt, @hash, @now)");
        Add(insert, "id", DbType.String, a.PlayerId);
        Add(insert, "name", DbType.String, a.UserName);
        Add(insert, "display", DbType.String, a.DisplayName);
        // Without a password these three columns are NULL together; ReadAccountAsync relies on
        // that and tests only the iterations.
        Add(insert, "iterations", DbType.Int32, a.Password?.Iterations);
        Add(insert, "salt", DbType.Binary, a.Password?.Salt);
        Add(insert, "hash", DbType.Binary, a.Password?.Hash);
        Add(insert, "now", DbType.Int64, nowUtc.Ticks);
        await insert.ExecuteNonQueryAsync();
    }

    private static Task<StoredAccount?> ReadLinkedAsync(DbConnection c, DbTransaction? tx, SocialIdentity identity) =>
        ReadAccountAsync(c, tx,
            $"SELECT {AccountColumns} FROM social_links l JOIN accounts a ON a.player_id = l.player_id WHERE l.provider = @provider AND l.subject = @subject",
            ("provider", identity.Provider), ("subject", identity.Subject));

    /// <summary>
    /// Returns the first row as an account, or null when there is none. The SQL must select
    /// AccountColumns, and parameter names are given without the @.
    /// </summary>
    private static async Task<StoredAccount?> ReadAccountAsync(DbConnection c, DbTransaction? tx, string sql, params (string Name, string Value)[] parameters)
    {
        await using var q = Command(c, tx, sql);
        foreach (var (name, value) in parameters) Add(q, name, DbType.String, value);
        await using var r = await q.ExecuteReaderAsync();
        if (!await r.ReadAsync()) return null;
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

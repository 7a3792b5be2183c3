/*
 * Stores accounts, social links, session ticket hashes and per-period best values in SQLite
 * tables. Database methods lease a connection through Connect, which first has EnsureReady prepare
 * the file or in-memory database and its schema, once, under openGate. Leases are disposed after
 * the commands and transactions that use them, and Return then decides whether a connection joins
 * the idle bag or is closed. Writes count only once Commit runs, so an early return or an
 * exception leaves the tables as they were. Times are kept as ticks of the values passed in, so
 * callers supply the clock.
 */
using System.Collections.Concurrent;
using System.Data;
using Microsoft.Data.Sqlite;

namespace Wakehouse.Services;

/// <summary>
/// The embedded backend's data in one SQLite file. Write-ahead logging with full syncs and one transaction
/// per call, so a post that was acknowledged survives the process being killed right after. Every value
/// reaches SQL as a parameter. The file is opened on first use, which happens off the main thread.
/// Open connections are kept for reuse by the store itself: the driver's own pool can hand one connection
/// to two callers that open at the same moment, whose transactions then collide.
/// </summary>
public sealed class SqliteBackendStore : IBackendStore
{
    private const int SchemaVersion = 1;
    /// <summary>
    /// Primary result code, compared with SqliteErrorCode. Variants share it in their low byte:
    /// extended code 267 is 11 + 256, so it still counts as 11.
    /// </summary>
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    /// <summary>
    /// Extended code, compared with SqliteExtendedErrorCode: 2067 is 19 + 8 * 256, where 19 covers
    /// constraint failures in general. A duplicate primary key has a different extended code.
    /// </summary>
    private const int SqliteConstraintUnique = 2067;
    /// <summary>
    /// Bounds the connections kept idle, not those open at once: Connect opens another whenever the
    /// bag is empty.
    /// </summary>
    private const int MaxIdleConnections = 16;

    private readonly object openGate = new();
    /// <summary>
    /// Null marks the in-memory store; EnsureReady picks its branch by this.
    /// </summary>
    private readonly string? path;
    private readonly Log? log;
    private readonly string connectionString;
    private readonly ConcurrentBag<SqliteConnection> idle = new();
    private SqliteConnection? keepAlive;
    /// <summary>
    /// Set once the schema exists. It is read outside openGate on the fast path, hence the volatile
    /// access in EnsureReady.
    /// </summary>
    private bool ready;
    private bool disposed;

    private SqliteBackendStore(string? path, string connectionString, Log? log)
    {
        this.path = path;
        this.connectionString = connectionString;
        this.log = log;
    }

    /// <summary>The store in a file; a file that is not a readable database is set aside and a new one begins.</summary>
    public static SqliteBackendStore Open(string path, Log? log = null)
    {
        // Made absolute now because the file is opened later, when the process may have another
        // working directory.
        var full = Path.GetFullPath(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        return new SqliteBackendStore(full, cs, log);
    }

    /// <summary>A store that lasts as long as the process, for a host without a data folder.</summary>
    public static SqliteBackendStore OpenInMemory()
    {
        // The random name keeps two in-memory stores in one process apart. The shared cache lets
        // connections with this name see the same tables; with a private cache each would get its
        // own empty database.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = "wakehouse-backend-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        return new SqliteBackendStore(null, cs, null);
    }

    public string? FilePath => path;

    /// <summary>
    /// Relies on the UNIQUE user_name column instead of looking first, so two callers racing for
    /// one name cannot both succeed. False means the name is taken; other failures, a repeated
    /// player_id among them, reach the caller as exceptions.
    /// </summary>
    public bool TryCreateAccount(StoredAccount account, DateTime nowUtc)
    {
        // Declared before the transaction, so it is disposed after it: by the time the connection
        // is given up, the transaction has been committed or rolled back.
        using var lease = Connect();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        try
        {
            InsertAccount(c, tx, account, nowUtc);
            tx.Commit();
            return true;
        }
        catch (SqliteException e) when (e.SqliteExtendedErrorCode == SqliteConstraintUnique)
        {
            return false;
        }
    }

    public StoredAccount? FindAccount(string playerId)
    {
        using var lease = Connect();
        var c = lease.Connection;
        return ReadAccount(c, null, "SELECT player_id, user_name, display_name, password_iterations, password_salt, password_hash FROM accounts WHERE player_id = $id", ("$id", playerId));
    }

    /// <summary>
    /// The column's NOCASE collation also governs this comparison, so "Anna" finds an account
    /// stored as "anna". SQLite folds only ASCII letters this way.
    /// </summary>
    public StoredAccount? FindAccountByUserName(string userName)
    {
        using var lease = Connect();
        var c = lease.Connection;
        return ReadAccount(c, null, "SELECT player_id, user_name, display_name, password_iterations, password_salt, password_hash FROM accounts WHERE user_name = $name", ("$name", userName));
    }

    public StoredAccount? FindLinkedAccount(SocialIdentity identity)
    {
        using var lease = Connect();
        var c = lease.Connection;
        return ReadLinked(c, null, identity);
    }

    /// <summary>
    /// Returns the account already linked to the identity, or stores the given one and links it.
    /// When created is false the passed account was not stored, so the caller must go on with the
    /// returned one.
    /// </summary>
    public StoredAccount CreateLinkedAccount(StoredAccount account, SocialIdentity identity, DateTime nowUtc, out bool created)
    {
        using var lease = Connect();
        var c = lease.Connection;
        // The driver begins with the write lock by default, so no other writer can add the same
        // link between the lookup and the inserts.
        using var tx = c.BeginTransaction();
        var existing = ReadLinked(c, tx, identity);
        if (existing != null)
        {
            created = false;
            return existing;
        }
        // The account goes in before its link, because social_links.player_id must refer to an
        // existing account row.
        InsertAccount(c, tx, account, nowUtc);
        using (var link = Command(c, tx, "INSERT INTO social_links (provider, subject, player_id, created_utc) VALUES ($provider, $subject, $id, $now)"))
        {
            link.Parameters.AddWithValue("$provider", identity.Provider);
            link.Parameters.AddWithValue("$subject", identity.Subject);
            link.Parameters.AddWithValue("$id", account.PlayerId);
            link.Parameters.AddWithValue("$now", nowUtc.Ticks);
            link.ExecuteNonQuery();
        }
        tx.Commit();
        created = true;
        return account;
    }

    /// <summary>
    /// Adds a session and uses the same transaction to drop the expired ones, so the table is
    /// trimmed without a separate cleanup job. Other unexpired sessions of the player stay valid.
    /// </summary>
    public void SaveSession(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc)
    {
        using var lease = Connect();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        // The exact opposite of the test in FindSessionPlayer: a session whose expiry equals the
        // current time is already over in both.
        using (var purge = Command(c, tx, "DELETE FROM sessions WHERE expires_utc <= $now"))
        {
            purge.Parameters.AddWithValue("$now", nowUtc.Ticks);
            purge.ExecuteNonQuery();
        }
        using (var insert = Command(c, tx, "INSERT INTO sessions (ticket_hash, player_id, expires_utc) VALUES ($hash, $id, $expires)"))
        {
            insert.Parameters.AddWithValue("$hash", ticketHash);
            insert.Parameters.AddWithValue("$id", playerId);
            insert.Parameters.AddWithValue("$expires", expiresUtc.Ticks);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
    }

    public string? FindSessionPlayer(string ticketHash, DateTime nowUtc)
    {
        using var lease = Connect();
        var c = lease.Connection;
        using var q = Command(c, null, "SELECT player_id FROM sessions WHERE ticket_hash = $hash AND expires_utc > $now");
        q.Parameters.AddWithValue("$hash", ticketHash);
        q.Parameters.AddWithValue("$now", nowUtc.Ticks);
        // No matching row gives null, so an unknown ticket and an expired one look the same to the
        // caller.
        return q.ExecuteScalar() as string;
    }

    /// <summary>
    /// Lower values are better. With 900 stored, posting 950 changes nothing and returns 900, while
    /// posting 850 replaces it and returns 850. The result has one entry per input, in input order,
    /// and an empty list gives an empty result. An exception on any value undoes the whole batch.
    /// </summary>
    public IReadOnlyList<int> KeepBests(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc)
    {
        using var lease = Connect();
        var c = lease.Connection;
        using var tx = c.BeginTransaction();
        // The strict comparison leaves an equal value alone, so the earlier achieved_utc survives
        // and keeps its place in ReadBoard's tie-break.
        using var upsert = Command(c, tx,
            "INSERT INTO statistic_bests (statistic, period, player_id, value, achieved_utc) VALUES ($stat, $period, $id, $value, $now) " +
            "ON CONFLICT (statistic, period, player_id) DO UPDATE SET value = excluded.value, achieved_utc = excluded.achieved_utc " +
            "WHERE excluded.value < statistic_bests.value");
        var stat = upsert.Parameters.Add("$stat", SqliteType.Text);
        var period = upsert.Parameters.Add("$period", SqliteType.Text);
        upsert.Parameters.AddWithValue("$id", playerId);
        var value = upsert.Parameters.Add("$value", SqliteType.Integer);
        upsert.Parameters.AddWithValue("$now", nowUtc.Ticks);

        // A separate read is needed because the upsert reports only how many rows changed, not the
        // value that stands when the new one loses.
        using var read = Command(c, tx, "SELECT value FROM statistic_bests WHERE statistic = $stat AND period = $period AND player_id = $id");
        var readStat = read.Parameters.Add("$stat", SqliteType.Text);
        var readPeriod = read.Parameters.Add("$period", SqliteType.Text);
        read.Parameters.AddWithValue("$id", playerId);

        var bests = new int[values.Count];
        // Both commands are reused with fresh parameter values. If a statistic and period occur
        // twice in the list, the second pass already sees the first one's result.
        for (int i = 0; i < values.Count; i++)
        {
            stat.Value = values[i].StatisticName;
            period.Value = values[i].Period;
            value.Value = values[i].Value;
            upsert.ExecuteNonQuery();
            readStat.Value = values[i].StatisticName;
            readPeriod.Value = values[i].Period;
            bests[i] = Convert.ToInt32(read.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
        tx.Commit();
        return bests;
    }

    /// <summary>
    /// Start counts from zero: start 10 and count 5 give places 11 to 15, or fewer near the end.
    /// Ties go to whoever got there first, then to player_id, so that the order is fixed and
    /// successive pages of unchanged data neither repeat nor skip a player.
    /// </summary>
    public IReadOnlyList<RankedValue> ReadBoard(string statisticName, string period, int start, int count)
    {
        using var lease = Connect();
        var c = lease.Connection;
        using var q = Command(c, null,
            "SELECT b.player_id, a.display_name, b.value FROM statistic_bests b JOIN accounts a ON a.player_id = b.player_id " +
            "WHERE b.statistic = $stat AND b.period = $period " +
            "ORDER BY b.value ASC, b.achieved_utc ASC, b.player_id ASC LIMIT $count OFFSET $start");
        q.Parameters.AddWithValue("$stat", statisticName);
        q.Parameters.AddWithValue("$period", period);
        q.Parameters.AddWithValue("$count", count);
        q.Parameters.AddWithValue("$start", start);
        var rows = new List<RankedValue>();
        using var r = q.ExecuteReader();
        while (r.Read()) rows.Add(new RankedValue(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt32(2)));
        return rows;
    }

    public void Dispose()
    {
        lock (openGate)
        {
            if (disposed) return;
            // Set before the bag is emptied: a connection returned at the same moment is either
            // taken by CloseIdle here or closed by Return's second check.
            Volatile.Write(ref disposed, true);
            CloseIdle();
            // For the in-memory store this releases the connection that held the data; the tables
            // vanish once the last open connection is gone.
            keepAlive?.Dispose();
            keepAlive = null;
        }
    }

    // ---- connections and schema ----

    private SqliteLease Connect()
    {
        EnsureReady();
        if (idle.TryTake(out var kept)) return new SqliteLease(this, kept);
        var c = new SqliteConnection(connectionString);
        try
        {
            c.Open();
            Pragmas(c);
            return new SqliteLease(this, c);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Keeps a connection for the next caller when it is open and outside any transaction; closes it otherwise.</summary>
    internal void Return(SqliteConnection c)
    {
        // The state is tested first because a closed connection has no handle to ask. A non-zero
        // autocommit answer means no transaction is open; one left open would spill into the next
        // caller's work.
        bool reusable = !Volatile.Read(ref disposed) && c.State == ConnectionState.Open
            && SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) != 0 && idle.Count < MaxIdleConnections;
        if (!reusable)
        {
            c.Dispose();
            return;
        }
        idle.Add(c);
        // Disposed meanwhile: nobody else will close what was just put back.
        if (Volatile.Read(ref disposed)) CloseIdle();
    }

    private void CloseIdle()
    {
        while (idle.TryTake(out var c)) c.Dispose();
    }

    /// <summary>
    /// These settings belong to a connection, not to the file, so newly opened ones need them
    /// again. They must run outside a transaction, where SQLite would ignore the foreign_keys
    /// change.
    /// </summary>
    private static void Pragmas(SqliteConnection c)
    {
        using var p = c.CreateCommand();
        // FULL: a commit is on the disk before it is acknowledged, even should the machine lose power.
        p.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        p.ExecuteNonQuery();
    }

    /// <summary>
    /// Prepares the database on first use. If that throws, ready stays false and the next call
    /// tries again.
    /// </summary>
    private void EnsureReady()
    {
        if (Volatile.Read(ref ready)) return;
        lock (openGate)
        {
            // A store disposed before its first use stops here instead of creating a file.
            ObjectDisposedException.ThrowIf(disposed, this);
            if (ready) return;
            if (path == null)
            {
                // A shared in-memory database lives while one connection to it is open.
                keepAlive = new SqliteConnection(connectionString);
                keepAlive.Open();
                CreateSchema(keepAlive);
            }
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // Only damage leads to a new file. The InvalidOperationException CreateSchema
                // throws for a newer schema passes through, so that database stays in place.
                try { PrepareFile(); }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
                {
                    SetAsideDamaged(e);
                    PrepareFile();
                }
            }
            // Written last, so a thread that skips the lock on seeing true finds the schema
            // complete.
            Volatile.Write(ref ready, true);
        }
    }

    /// <summary>
    /// Uses a connection of its own that is closed on leaving, even by an exception, so
    /// SetAsideDamaged can move the file without this one holding it open.
    /// </summary>
    private void PrepareFile()
    {
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using (var wal = c.CreateCommand())
        {
            // WAL mode is recorded in the file, so connections opened later by Connect need not
            // ask for it. It cannot be switched on inside a transaction, hence its place before
            // CreateSchema.
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        Pragmas(c);
        CreateSchema(c);
    }

    private void SetAsideDamaged(SqliteException cause)
    {
        CloseIdle();
        string where = DataFolder.SetAside(path!);
        // SQLite finds these companions by the database's name. Left behind, they would be taken
        // for the new file's own; moved along, they stay beside the data they belong to.
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, where + side);
        log?.Error($"The backend database {path} cannot be read ({cause.Message}); it was set aside as {where} and a new one begins");
    }

    /// <summary>
    /// Safe to repeat at each start, since existing tables and the index are left alone.
    /// </summary>
    private static void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var version = Command(c, tx, "PRAGMA user_version;"))
        {
            // A fresh database reports 0, so 0 and 1 pass and 2 is refused before any table is
            // touched.
            long v = (long)version.ExecuteScalar()!;
            if (v > SchemaVersion) throw new InvalidOperationException($"the backend database was made by a newer version of the game (schema {v})");
        }
        // The version is set in the same transaction as the tables, so neither is stored without
        // the other. Its literal 1 must be kept equal to SchemaVersion. UNIQUE still allows many
        // NULL user names, which accounts without one need, and statistic_board follows
        // ReadBoard's filter and sort order.
        using (var schema = Command(c, tx, """
            CREATE TABLE IF NOT EXISTS accounts (
                player_id TEXT PRIMARY KEY NOT NULL,
                user_name TEXT UNIQUE COLLATE NOCASE,
                display_name TEXT,
                password_iterations INTEGER,
                password_salt BLOB,
                password_hash BLOB,
                created_utc INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS social_links (
                provider TEXT NOT NULL,
                subject TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                created_utc INTEGER NOT NULL,
                PRIMARY KEY (provider, subject)
            );
            CREATE TABLE IF NOT EXISTS sessions (
                ticket_hash TEXT PRIMARY KEY NOT NULL,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                expires_utc INTEGER NOT NULL
            );
            CREATE TABLE IF NOT EXISTS statistic_bests (
                statistic TEXT NOT NULL,
                period TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                value INTEGER NOT NULL,
                achieved_utc INTEGER NOT NULL,
                PRIMARY KEY (statistic, period, player_id)
            );
            CREATE INDEX IF NOT EXISTS statistic_board ON statistic_bests (statistic, period, value, achieved_utc, player_id);
            PRAGMA user_version = 1;
            """))
        {
            schema.ExecuteNonQuery();
        }
        tx.Commit();
    }

    // ---- rows ----

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        // The driver refuses a command that does not name its connection's open transaction, so
        // callers inside one must pass it; null is for reads outside.
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }

    private static void InsertAccount(SqliteConnection c, SqliteTransaction tx, StoredAccount a, DateTime nowUtc)
    {
        using var insert = Command(c, tx,
            "INSERT INTO accounts (player_id, user_name, display_name, password_iterations, password_salt, password_hash, created_utc) " +
            "VALUES ($id, $name, $display, $iterations, $salt, $hash, $now)");
        insert.Parameters.AddWithValue("$id", a.PlayerId);
        insert.Parameters.AddWithValue("$name", (object?)a.UserName ?? DBNull.Value);
        insert.Parameters.AddWithValue("$display", (object?)a.DisplayName ?? DBNull.Value);
        // Without a password, iterations, salt and hash all become NULL together, which
        // ReadAccount relies on. DBNull is needed because the driver rejects a parameter whose
        // value is a plain null.
        insert.Parameters.AddWithValue("$iterations", (object?)a.Password?.Iterations ?? DBNull.Value);
        insert.Parameters.AddWithValue("$salt", (object?)a.Password?.Salt ?? DBNull.Value);
        insert.Parameters.AddWithValue("$hash", (object?)a.Password?.Hash ?? DBNull.Value);
        insert.Parameters.AddWithValue("$now", nowUtc.Ticks);
        insert.ExecuteNonQuery();
    }

    private static StoredAccount? ReadLinked(SqliteConnection c, SqliteTransaction? tx, SocialIdentity identity) =>
        ReadAccount(c, tx,
            "SELECT a.player_id, a.user_name, a.display_name, a.password_iterations, a.password_salt, a.password_hash " +
            "FROM social_links l JOIN accounts a ON a.player_id = l.player_id WHERE l.provider = $provider AND l.subject = $subject",
            ("$provider", identity.Provider), ("$subject", identity.Subject));

    /// <summary>
    /// Returns the first row or null. The SQL must select the six columns in the order player_id,
    /// user_name, display_name, iterations, salt, hash, because they are read by position.
    /// </summary>
    private static StoredAccount? ReadAccount(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, string Value)[] parameters)
    {
        using var q = Command(c, tx, sql);
        foreach (var (name, value) in parameters) q.Parameters.AddWithValue(name, value);
        using var r = q.ExecuteReader();
        if (!r.Read()) return null;
        // Iterations alone decide whether there is a password; when present, salt and hash must be
        // blobs or the casts throw.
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

using System.Collections.Concurrent;
using System.Data;
using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Wakehouse.Backend.Storage;

/// <summary>
/// The backend's data in one SQLite file: the embedded backend's, or a single server's. Write-ahead logging
/// with full syncs, so a post that was acknowledged survives the process being killed right after. The file
/// is opened on first use, which happens off the main thread. Open connections are kept for reuse here: the
/// driver's own pool can hand one connection to two callers that open at the same moment, whose transactions
/// then collide.
/// </summary>
public sealed class SqliteDatabase : BackendDatabase
{
    private const int SchemaVersion = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int SqliteConstraintUnique = 2067;
    private const int MaxIdleConnections = 16;

    private readonly object openGate = new();
    private readonly string? path;
    private readonly Action<string>? reportError;
    private readonly string connectionString;
    private readonly ConcurrentBag<SqliteConnection> idle = new();
    private SqliteConnection? keepAlive;
    private bool ready;
    private bool disposed;

    private SqliteDatabase(string? path, string connectionString, Action<string>? reportError)
    {
        this.path = path;
        this.connectionString = connectionString;
        this.reportError = reportError;
    }

    /// <summary>
    /// The database in a file; a file that is not a readable database is set aside, one line says so to
    /// <paramref name="reportError"/>, and a new one begins.
    /// </summary>
    public static SqliteDatabase Open(string path, Action<string>? reportError = null)
    {
        var full = Path.GetFullPath(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        return new SqliteDatabase(full, cs, reportError);
    }

    /// <summary>A database that lasts as long as the process, for a host without a data folder.</summary>
    public static SqliteDatabase OpenInMemory()
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = "wakehouse-backend-" + Guid.NewGuid().ToString("N"),
            Mode = SqliteOpenMode.Memory,
            Cache = SqliteCacheMode.Shared,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        return new SqliteDatabase(null, cs, null);
    }

    /// <summary>The file, or null for a database in memory.</summary>
    public string? FilePath => path;

    public override string Describe => path == null ? "SQLite database in memory" : "SQLite file " + path;

    // The column compares without regard to case (COLLATE NOCASE), and so does its unique index.
    public override string UserNameMatches => "a.user_name = @name";

    public override string PurgeExpiredSessions => "DELETE FROM sessions WHERE expires_utc <= @now";

    public override string ByteOrder => "COLLATE BINARY";

    public override bool IsUniqueViolation(DbException e) => e is SqliteException { SqliteExtendedErrorCode: SqliteConstraintUnique };

    public override void Dispose()
    {
        lock (openGate)
        {
            if (disposed) return;
            Volatile.Write(ref disposed, true);
            CloseIdle();
            keepAlive?.Dispose();
            keepAlive = null;
        }
    }

    // ---- connections and schema ----

    public override Task PrepareAsync()
    {
        EnsureReady();
        return Task.CompletedTask;
    }

    // SQLite's own calls finish on the calling thread; the file's lock waits are bounded by its busy timeout.
    public override ValueTask<DbConnection> OpenAsync() => ValueTask.FromResult(Open());

    private DbConnection Open()
    {
        EnsureReady();
        if (idle.TryTake(out var kept)) return kept;
        var c = new SqliteConnection(connectionString);
        try
        {
            c.Open();
            Pragmas(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    /// <summary>Keeps a connection for the next caller when it is open and outside any transaction; closes it otherwise.</summary>
    public override ValueTask ReleaseAsync(DbConnection connection)
    {
        var c = (SqliteConnection)connection;
        bool reusable = !Volatile.Read(ref disposed) && c.State == ConnectionState.Open
            && SQLitePCL.raw.sqlite3_get_autocommit(c.Handle) != 0 && idle.Count < MaxIdleConnections;
        if (!reusable)
        {
            c.Dispose();
            return ValueTask.CompletedTask;
        }
        idle.Add(c);
        // Disposed meanwhile: nobody else will close what was just put back.
        if (Volatile.Read(ref disposed)) CloseIdle();
        return ValueTask.CompletedTask;
    }

    private void CloseIdle()
    {
        while (idle.TryTake(out var c)) c.Dispose();
    }

    private static void Pragmas(SqliteConnection c)
    {
        using var p = c.CreateCommand();
        // FULL: a commit is on the disk before it is acknowledged, even should the machine lose power.
        p.CommandText = "PRAGMA foreign_keys = ON; PRAGMA synchronous = FULL; PRAGMA busy_timeout = 30000;";
        p.ExecuteNonQuery();
    }

    private void EnsureReady()
    {
        if (Volatile.Read(ref ready)) return;
        lock (openGate)
        {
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
                try { PrepareFile(); }
                catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
                {
                    SetAsideDamaged(e);
                    PrepareFile();
                }
            }
            Volatile.Write(ref ready, true);
        }
    }

    private void PrepareFile()
    {
        CreateOwnerOnly(path!);
        using var c = new SqliteConnection(connectionString);
        c.Open();
        using (var wal = c.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode = WAL;";
            wal.ExecuteNonQuery();
        }
        Pragmas(c);
        CreateSchema(c);
    }

    /// <summary>
    /// Makes a missing database file readable by its owner alone; SQLite gives its -wal and -shm files the
    /// mode of the database file, so they are owner-only too.
    /// </summary>
    private static void CreateOwnerOnly(string file)
    {
        if (OperatingSystem.IsWindows() || File.Exists(file)) return;
        try
        {
            using var _ = new FileStream(file, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite,
            });
        }
        catch (IOException) when (File.Exists(file))
        {
            // Another process made it first.
        }
    }

    private void SetAsideDamaged(SqliteException cause)
    {
        CloseIdle();
        string where = SetAside(path!);
        foreach (var side in new[] { "-wal", "-shm" })
            if (File.Exists(path + side)) File.Move(path + side, where + side);
        reportError?.Invoke($"The backend database {path} cannot be read ({cause.Message}); it was set aside as {where} and a new one begins");
    }

    /// <summary>Moves the unreadable file out of the way under a new name; nothing the player owns is deleted.</summary>
    private static string SetAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{file}.damaged-{stamp}";
        for (int i = 1; File.Exists(target); i++) target = $"{file}.damaged-{stamp}-{i}";
        File.Move(file, target);
        return target;
    }

    private static void CreateSchema(SqliteConnection c)
    {
        using var tx = c.BeginTransaction();
        using (var version = Command(c, tx, "PRAGMA user_version;"))
        {
            long v = (long)version.ExecuteScalar()!;
            if (v > SchemaVersion) throw new InvalidOperationException($"the backend database was made by a newer version of the game (schema {v})");
        }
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
            CREATE TABLE IF NOT EXISTS best_runs (
                statistic TEXT NOT NULL,
                period TEXT NOT NULL,
                player_id TEXT NOT NULL REFERENCES accounts (player_id),
                value INTEGER NOT NULL,
                run BLOB NOT NULL,
                PRIMARY KEY (statistic, period, player_id)
            );
            PRAGMA user_version = 1;
            """))
        {
            schema.ExecuteNonQuery();
        }
        tx.Commit();
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }
}

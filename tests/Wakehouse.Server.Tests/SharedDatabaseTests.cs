/*
 * Checks that several servers or stores can share one PostgreSQL database: sessions, names and
 * times are common to them, and the tables are set up once without blocking a running writer. Each
 * test gets its own schema from FreshSchema and drops it in a finally block. Servers and
 * connections are declared inside the try, so they are disposed before the drop runs.
 */
using System.Net;
using Npgsql;
using Wakehouse.Server.Storage;

namespace Wakehouse.Server.Tests;

public sealed class SharedDatabaseTests
{
    [PostgresFact]
    public async Task Two_servers_over_one_postgresql_serve_the_same_players()
    {
        var (database, drop) = PostgresForTests.FreshSchema();
        try
        {
            await using var first = await LiveServer.StartAsync(postgres: database);
            await using var second = await LiveServer.StartAsync(postgres: database);
            Assert.Contains("PostgreSQL database", first.Server.Storage);
            // The description of the storage must not carry the password part of the connection
            // string.
            Assert.DoesNotContain("Password", first.Server.Storage);

            var registered = await first.Register("Night_Owl");
            // The ticket was issued by the first server and is used on the second, so sessions
            // must live in the database and not in a server's memory.
            Assert.Equal(HttpStatusCode.OK, (await second.PostTime(registered.Ticket, 300)).Status);
            Assert.Equal(HttpStatusCode.Conflict, (await second.Register("night_owl")).Status);

            var login = await second.Login("Night_Owl");
            var board = (await first.Board(login.Ticket)).Json.GetProperty("leaderboard");
            Assert.Equal(300, board[0].GetProperty("statValue").GetInt32());
        }
        finally
        {
            drop();
        }
    }

    [PostgresFact]
    public async Task Servers_starting_together_on_a_fresh_database_make_its_tables_once()
    {
        var (database, drop) = PostgresForTests.FreshSchema();
        try
        {
            var stores = Enumerable.Range(0, 6).Select(_ => PostgresDatabase.Store(database)).ToArray();
            // Task.Run lets the six preparations run at the same time on an empty schema. A single
            // schema_version row shows that only one of them recorded the setup.
            await Task.WhenAll(stores.Select(s => Task.Run(s.PrepareAsync)));
            foreach (var s in stores) s.Dispose();
            // PostgreSQL's count(*) is a bigint and arrives as a long, so the expected value has
            // to be 1L; a boxed int would not be equal.
            Assert.Equal(1L, await Scalar(database, "SELECT count(*) FROM schema_version"));
        }
        finally
        {
            drop();
        }
    }

    [PostgresFact]
    public async Task A_server_starting_beside_an_open_write_takes_no_lock_on_the_tables()
    {
        var (database, drop) = PostgresForTests.FreshSchema();
        try
        {
            // The tables are finished before the writer starts, so the second store has nothing
            // left to create.
            using (var first = PostgresDatabase.Store(database)) await first.PrepareAsync();
            await using var writer = new NpgsqlConnection(database);
            await writer.OpenAsync();
            await using var open = await writer.BeginTransactionAsync();
            // Until the transaction ends, these inserts hold locks on three tables that would make
            // most schema changes wait.
            await using (var insert = new NpgsqlCommand(
                "INSERT INTO accounts (player_id, created_utc) VALUES ('00000000000000A1', 0); " +
                "INSERT INTO statistic_bests VALUES ('s', 'p', '00000000000000A1', 1, 0); INSERT INTO sessions VALUES ('h', '00000000000000A1', 0)", writer, open))
                await insert.ExecuteNonQueryAsync();

            // Any lock the schema step asked for would wait behind the open transaction: the wait is cut short instead.
            var impatient = new NpgsqlConnectionStringBuilder(database) { Options = "-c lock_timeout=2000" }.ConnectionString;
            // The timeout is in milliseconds, so a blocked schema step fails after two seconds
            // instead of hanging the test.
            using var second = PostgresDatabase.Store(impatient);
            await second.PrepareAsync();
            // The account is inserted but not committed, so another connection reads no row, and
            // does so without waiting.
            Assert.Null(await second.FindAccountAsync("00000000000000A1"));
            await open.RollbackAsync();
        }
        finally
        {
            drop();
        }
    }

    /// <summary>
    /// Opens its own connection and returns the first column of the first row, or null when there
    /// are no rows.
    /// </summary>
    private static async Task<object?> Scalar(string database, string sql)
    {
        await using var c = new NpgsqlConnection(database);
        await c.OpenAsync();
        await using var q = new NpgsqlCommand(sql, c);
        return await q.ExecuteScalarAsync();
    }
}

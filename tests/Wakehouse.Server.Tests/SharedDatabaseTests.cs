using System.Net;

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
            Assert.DoesNotContain("Password", first.Server.Storage);

            var registered = await first.Register("Night_Owl");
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
}

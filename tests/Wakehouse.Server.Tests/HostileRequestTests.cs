/*
 * Starts a live server for each test and sends it malformed or oversized requests over HTTP,
 * comparing the status, error code and, where it matters, the message. The tests then look for
 * side effects, such as error lines in the log or values on the board. Where a request needs a
 * ticket, a player is registered first, so that the refusal comes from the content and not from a
 * missing log-in.
 */
using System.Net;
using System.Text;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Tests;

/// <summary>Requests made to break the server: each is refused in the API's own words, on either store, and changes nothing.</summary>
public sealed class HostileRequestTests
{
    public static TheoryData<string> Kinds => StoreUnderTest.Kinds;

    /// <summary>
    /// SQLite needs nothing prepared; otherwise the server gets a fresh schema, whose removal is
    /// left to the caller because the server must stop using it first.
    /// </summary>
    private static async Task<LiveServer> Start(string kind, List<Action> cleanup)
    {
        if (kind == StoreUnderTest.Sqlite) return await LiveServer.StartAsync();
        var (database, drop) = PostgresForTests.FreshSchema();
        // Added before the server starts, so the schema is dropped even if starting fails.
        cleanup.Add(drop);
        return await LiveServer.StartAsync(postgres: database);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Text_no_database_can_keep_finds_no_player_and_logs_nothing(string kind)
    {
        // Declared outside the try so that the finally block can reach it. The server is disposed
        // as the try block ends, and only then are the drops run.
        var cleanup = new List<Action>();
        try
        {
            await using var live = await Start(kind, cleanup);
            var me = await live.Register("Night_Owl");
            foreach (var id in new[] { "\0", "0000\u00000000", "\uD800", "AB\uDC00CD" })
            {
                var profile = await live.Post(BackendRoutes.Profile, new { playerId = id, showDisplayName = true }, me.Ticket);
                // The same answer a well-formed but unknown id would deserve: the caller sees no
                // difference and no server error.
                Assert.Equal((HttpStatusCode.NotFound, "AccountNotFound"), (profile.Status, profile.Code));
            }
            // Only the display name is bad here, so the error code must name that field.
            var nulName = await live.Post(BackendRoutes.Register, new { titleId = LiveServer.Title, userName = "Zero_Byte", displayName = "a\0b", password = LiveServer.Password });
            Assert.Equal((HttpStatusCode.BadRequest, "InvalidDisplayName"), (nulName.Status, nulName.Code));
            Assert.DoesNotContain(live.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var drop in cleanup) drop();
        }
    }

    /// <summary>
    /// In the second body a reader that lets the last field win would post 1 instead of 300, so a
    /// repeated field is refused at its path.
    /// </summary>
    [Theory]
    [InlineData("{\"statistics\":[{\"statisticName\":\"" + LeaderboardStatistics.MonthlyRed + "\",\"value\":\"100\"}]}", "$.statistics[0].value")]
    [InlineData("{\"statistics\":[{\"statisticName\":\"" + LeaderboardStatistics.MonthlyRed + "\",\"value\":300,\"value\":1}]}", "$.statistics[0].value")]
    [InlineData("{\"statistics\":[],\"statistics\":[{\"statisticName\":\"" + LeaderboardStatistics.MonthlyRed + "\",\"value\":1}]}", "$.statistics")]
    public async Task A_number_written_as_text_or_a_field_given_twice_is_refused_and_nothing_is_posted(string body, string where)
    {
        await using var live = await LiveServer.StartAsync();
        var me = await live.Register("Night_Owl");
        // Sent as raw text, since an object could not be serialised with the same field twice.
        var refused = await live.PostText(BackendRoutes.Statistics, body, me.Ticket);
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidRequest"), (refused.Status, refused.Code));
        Assert.StartsWith("The body is not JSON of the expected shape at " + where, refused.Message);
        // Nothing is kept in part either: the 300 before the repeated field must not reach the
        // board.
        Assert.Empty((await live.Board(me.Ticket)).Json.GetProperty("leaderboard").EnumerateArray());
    }

    [Fact]
    public async Task Headers_over_the_limit_are_refused_with_the_api_body()
    {
        await using var live = await LiveServer.StartAsync();
        // The leading slash is cut because it would make the route start from the host's root and
        // drop any path in the server's address.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(live.Address, BackendRoutes.Login.TrimStart('/')));
        request.Content = new StringContent("{}", Encoding.UTF8, BackendJson.MediaType);
        // 20 * 1024 is 20,480 characters, which puts this one header over the 16 KB limit (16,384
        // bytes) by itself.
        request.Headers.TryAddWithoutValidation("X-Padding", new string('a', 20 * 1024));
        var answer = await live.Send(request);
        // Status 431 means the request's header fields are too large; the code and message show
        // that the refusal still carries the API's JSON body.
        Assert.Equal(((HttpStatusCode)431, "InvalidRequest", "A request's headers are at most 16 KB"), (answer.Status, answer.Code, answer.Message));
        Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
    }
}

/*
 * Drives running servers over HTTP and checks what a client sees: status, error code, message and
 * headers. Each test works on servers it starts itself, passing limits, a store or a social key to
 * StartAsync where it needs them. The usual path is Register or Login, which yields a session
 * ticket, then PostTime or Board with that ticket. Time moves by setting live.Now, so expiry is
 * tested without waiting.
 */
using System.Net;
using System.Text;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;
using Wakehouse.Services;
using Wakehouse.Services.Social;

namespace Wakehouse.Server.Tests;

public sealed class ServerApiTests
{
    [Fact]
    public async Task A_player_registers_logs_in_posts_and_finds_their_time_on_the_board()
    {
        await using var live = await LiveServer.StartAsync();
        var registered = await live.Register("Night_Owl");
        Assert.Equal(HttpStatusCode.OK, registered.Status);
        // Sixteen upper-case hex digits; lower-case ones would fail the match.
        Assert.Matches("^[0-9A-F]{16}$", registered.PlayerId);
        Assert.Equal(43, registered.Ticket.Length);

        // The name was registered as Night_Owl, so getting the same player id back shows that the
        // lookup ignores case.
        var login = await live.Login("night_owl");
        Assert.Equal(HttpStatusCode.OK, login.Status);
        Assert.Equal(registered.PlayerId, login.PlayerId);
        // Exact equality is possible because the server reads the test's clock. ToUniversalTime is
        // needed since DateTime equality compares ticks and ignores the kind.
        Assert.Equal(live.Now.AddHours(24), login.Json.GetProperty("sessionExpiresUtc").GetDateTime().ToUniversalTime());

        var post = await live.PostTime(login.Ticket, 300);
        Assert.Equal(HttpStatusCode.OK, post.Status);
        // A slower time goes in between the two better ones. After 300, 420 and 280 the best is
        // 280, because the lowest value wins.
        await live.PostTime(login.Ticket, 420);
        var best = (await live.PostTime(login.Ticket, 280)).Json.GetProperty("statistics")[0];
        Assert.Equal((280, 280), (best.GetProperty("posted").GetInt32(), best.GetProperty("best").GetInt32()));

        var rival = await live.Register("Early_Bird");
        await live.PostTime(rival.Ticket, 250);

        var board = (await live.Board(login.Ticket)).Json.GetProperty("leaderboard");
        // Positions count from 0 and the lowest time comes first, so 250 stands ahead of 280. The
        // name appears as it was registered, not in the casing used to log in.
        Assert.Equal([(0, "Early_Bird", 250), (1, "Night_Owl", 280)],
            board.EnumerateArray().Select(e => (e.GetProperty("position").GetInt32(), e.GetProperty("displayName").GetString(), e.GetProperty("statValue").GetInt32())));

        // The profile asked for is the rival's while the ticket is the first player's: a session
        // may read another player's display name.
        var profile = await live.Post(BackendRoutes.Profile, new { playerId = rival.PlayerId, showDisplayName = true }, login.Ticket);
        Assert.Equal("Early_Bird", profile.Json.GetProperty("playerProfile").GetProperty("displayName").GetString());
    }

    [Fact]
    public async Task A_wrong_password_and_a_taken_name_are_refused_with_a_reason()
    {
        await using var live = await LiveServer.StartAsync();
        await live.Register("Night_Owl");

        var wrong = await live.Login("Night_Owl", "not-the-password");
        Assert.Equal((HttpStatusCode.Unauthorized, "WrongCredentials", "The user name or password is not correct"), (wrong.Status, wrong.Code, wrong.Message));
        var unknown = await live.Login("Nobody_Here");
        // An unknown name must be answered exactly as a wrong password is, or the reply would tell
        // a caller which names have accounts.
        Assert.Equal((wrong.Status, wrong.Message), (unknown.Status, unknown.Message));

        // Both the casing and the password differ from the first registration, so the conflict can
        // only come from comparing names without regard to case.
        var taken = await live.Register("NIGHT_OWL", "AnotherPassword99");
        Assert.Equal((HttpStatusCode.Conflict, "UserNameTaken"), (taken.Status, taken.Code));
        // Two characters are too few for a user name; this is a 400 about the name's form, apart
        // from the 409 for a name already in use.
        var shortName = await live.Register("ab");
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidUserName"), (shortName.Status, shortName.Code));
    }

    [Fact]
    public async Task Posting_and_listing_need_a_live_session()
    {
        await using var live = await LiveServer.StartAsync();
        var ticket = (await live.Register("Night_Owl")).Ticket;

        var none = await live.PostTime(null, 100);
        Assert.Equal((HttpStatusCode.Unauthorized, "NotLoggedIn"), (none.Status, none.Code));
        // Single also fails when the answer carries no challenge or more than one.
        Assert.Equal("Bearer", none.Headers.WwwAuthenticate.Single().Scheme);

        // This has the length of a real ticket but was never issued, so its length alone cannot be
        // what gets it refused.
        var madeUp = await live.PostTime("x20N8VfnIx5ZHi88yFjUDH3P41SAWWlh6nAr6Tx9jbw", 100);
        Assert.Equal(HttpStatusCode.Unauthorized, madeUp.Status);

        // The ticket here is a live one; only the scheme in front of it is wrong. The request is
        // built by hand so that it can carry Basic instead of Bearer.
        using (var basic = new HttpRequestMessage(HttpMethod.Post, new Uri(live.Address, "v1/leaderboard")))
        {
            basic.Content = new StringContent("{}", Encoding.UTF8, BackendJson.MediaType);
            basic.Headers.TryAddWithoutValidation("Authorization", "Basic " + ticket);
            var refused = await live.Send(basic);
            Assert.Equal((HttpStatusCode.Unauthorized, "NotLoggedIn"), (refused.Status, refused.Code));
        }

        // Shows the ticket works before the clock moves, so the refusal below can only be due to
        // the time.
        Assert.Equal(HttpStatusCode.OK, (await live.Board(ticket)).Status);
        // The clock lands on the 24-hour mark itself, not past it, so a session must already be
        // dead at that instant.
        live.Now += TimeSpan.FromHours(24);
        var expired = await live.Board(ticket);
        Assert.Equal((HttpStatusCode.Unauthorized, "The session has expired or is not known; log in again"), (expired.Status, expired.Message));
    }

    [Fact]
    public async Task A_post_writes_only_the_callers_own_statistics()
    {
        await using var live = await LiveServer.StartAsync();
        var mine = await live.Register("Night_Owl");
        var theirs = await live.Register("Early_Bird");
        await live.PostTime(theirs.Ticket, 500);

        // The body names another player. The post has no such field, and the whole request is
        // refused rather than the field being ignored.
        var aimed = await live.Post(BackendRoutes.Statistics, new
        {
            playerId = theirs.PlayerId,
            statistics = new[] { new { statisticName = LeaderboardStatistics.MonthlyRed, value = 1 } },
        }, mine.Ticket);
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidRequest", "The request has a field the backend does not know at $.playerId"), (aimed.Status, aimed.Code, aimed.Message));

        await live.PostTime(mine.Ticket, 90);
        var board = (await live.Board(mine.Ticket)).Json.GetProperty("leaderboard").EnumerateArray()
            .Select(e => (e.GetProperty("playerId").GetString(), e.GetProperty("statValue").GetInt32()));
        // The refused request wrote to neither player: a stored 1 would be the best possible time
        // here, yet the caller's best is 90 and the other player's is still 500.
        Assert.Equal([(mine.PlayerId, 90), (theirs.PlayerId, 500)], board);
    }

    /// <summary>
    /// The two cases reach the limit differently. A plain body announces its size in
    /// Content-Length, while a chunked one announces none, so its size shows only as it arrives.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_body_over_16_KB_is_refused_before_it_is_read(bool chunked)
    {
        await using var live = await LiveServer.StartAsync();
        // The password alone fills the whole allowance, so the JSON around it takes the body over
        // the limit whatever the constant is.
        string padding = new('a', BackendRoutes.MaxBodyBytes);
        var body = Encoding.UTF8.GetBytes($"{{\"titleId\":\"wakehouse\",\"userName\":\"Big_One\",\"password\":\"{padding}\"}}");
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(live.Address, "v1/register"));
        request.Content = chunked ? new StreamContent(new MemoryStream(body)) : new ByteArrayContent(body);
        request.Content.Headers.ContentType = new(BackendJson.MediaType);
        // A stream over memory can report its length, so chunking has to be asked for explicitly
        // or the client would send Content-Length in this case too.
        if (chunked) request.Headers.TransferEncodingChunked = true;

        var refused = await live.Send(request);
        Assert.Equal((HttpStatusCode.RequestEntityTooLarge, "A request body is at most 16 KB"), (refused.Status, refused.Message));
        // The password sent here is not the padded one, but a 401 rather than a server error shows
        // the server still answers log-ins after refusing the body.
        Assert.Equal(HttpStatusCode.Unauthorized, (await live.Login("Big_One")).Status);
    }

    /// <summary>
    /// The cases cover cut-off JSON, text that is no JSON, the wrong top-level type, an empty body,
    /// and a field that is null or of the wrong type. The literal null parses without error, so it
    /// has a message of its own; a bad field adds its path, such as $.userName.
    /// </summary>
    [Theory]
    [InlineData("{\"titleId\":\"wakehouse\",\"userName\":", "The body is not JSON of the expected shape")]
    [InlineData("not json at all", "The body is not JSON of the expected shape")]
    [InlineData("[]", "The body is not JSON of the expected shape")]
    [InlineData("null", "The body must be a JSON object")]
    [InlineData("", "The body is not JSON of the expected shape")]
    [InlineData("{\"titleId\":\"wakehouse\",\"userName\":null,\"password\":\"x\"}", "The body is not JSON of the expected shape at $.userName")]
    [InlineData("{\"titleId\":\"wakehouse\",\"userName\":7,\"password\":\"x\"}", "The body is not JSON of the expected shape at $.userName")]
    public async Task Malformed_json_is_refused_with_a_reason_and_no_stack_trace(string body, string reason)
    {
        await using var live = await LiveServer.StartAsync();
        var refused = await live.PostText(BackendRoutes.Login, body);
        Assert.Equal((HttpStatusCode.BadRequest, "InvalidRequest"), (refused.Status, refused.Code));
        // Only the start is compared, so the message may go on after the expected reason, for
        // example with a path.
        Assert.StartsWith(reason, refused.Message);
        // Stack frames in .NET text read "at" and then the full method name, so this would catch a
        // frame from the project's own namespaces.
        Assert.DoesNotContain(" at Wakehouse", refused.Text);
        Assert.DoesNotContain("Exception", refused.Text);
    }

    [Fact]
    public async Task A_body_that_is_not_json_and_a_route_that_does_not_exist_get_the_same_kind_of_answer()
    {
        await using var live = await LiveServer.StartAsync();
        var form = await live.PostText(BackendRoutes.Login, "userName=a&password=b", contentType: "application/x-www-form-urlencoded");
        Assert.Equal((HttpStatusCode.UnsupportedMediaType, "InvalidRequest"), (form.Status, form.Code));
        var nowhere = await live.PostText("/v1/admin", "{}");
        // Reading Message parses the body as JSON, so a bare 404 with an empty body would fail
        // here as well.
        Assert.Equal((HttpStatusCode.NotFound, "There is no such route"), (nowhere.Status, nowhere.Message));
    }

    [Fact]
    public async Task Log_ins_from_one_address_past_the_limit_are_answered_429_and_the_board_still_answers()
    {
        // With three attempts per address, the registration, the good log-in and the wrong
        // password use them up. The fourth attempt is refused even though it names another
        // account.
        await using var live = await LiveServer.StartAsync(perAddress: 3);
        var ticket = (await live.Register("Night_Owl")).Ticket;
        Assert.Equal(HttpStatusCode.OK, (await live.Login("Night_Owl")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await live.Login("Night_Owl", "guess-number-one")).Status);

        var limited = await live.Login("Early_Bird");
        Assert.Equal((HttpStatusCode.TooManyRequests, "TooManyRequests"), (limited.Status, limited.Code));
        Assert.StartsWith("Too many log-ins or registrations from this address", limited.Message);
        // Delta is set only when Retry-After is given in seconds; the date form would leave it
        // null and fail the test.
        Assert.InRange(limited.Headers.RetryAfter!.Delta!.Value.TotalSeconds, 1, 60);
        // Registration draws on the same allowance as log-ins, so switching to it gets no further
        // attempts.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await live.Register("Early_Bird")).Status);

        // Reading the board with a ticket is outside that allowance, so players already logged in
        // are not shut out.
        Assert.Equal(HttpStatusCode.OK, (await live.Board(ticket)).Status);
    }

    [Fact]
    public async Task Guesses_at_one_account_past_its_limit_are_answered_429_while_other_accounts_log_in()
    {
        // The registration counts as the first of three attempts and the two wrong guesses as the
        // rest, since both casings fall on one account. The next log-in is refused though its
        // password is right. Early_Bird has used only its registration, so its log-in is the
        // second of three.
        await using var live = await LiveServer.StartAsync(perAccount: 3);
        await live.Register("Night_Owl");
        await live.Register("Early_Bird");
        Assert.Equal(HttpStatusCode.Unauthorized, (await live.Login("Night_Owl", "guess-number-one")).Status);
        Assert.Equal(HttpStatusCode.Unauthorized, (await live.Login("night_owl", "guess-number-two")).Status);

        var limited = await live.Login("NIGHT_OWL");
        Assert.Equal((HttpStatusCode.TooManyRequests, "Too many log-ins or registrations for this account; try again in 60 s"), (limited.Status, limited.Message));
        Assert.Equal(HttpStatusCode.OK, (await live.Login("Early_Bird")).Status);
    }

    [Fact]
    public async Task Passwords_and_session_tickets_never_reach_the_log()
    {
        await using var live = await LiveServer.StartAsync();
        var registered = await live.Register("Night_Owl");
        var login = await live.Login("Night_Owl");
        await live.Login("Night_Owl", "MistypedPassword1");
        await live.PostTime(login.Ticket, 300);
        await live.Board(login.Ticket);

        // Proves the log was captured at all; on an empty log the checks below would pass without
        // testing anything.
        Assert.Contains(live.Log.Lines, l => l.Contains("listening on"));
        // The mistyped password is included because a failed log-in must not write down what was
        // typed either.
        foreach (var secret in new[] { LiveServer.Password, "MistypedPassword1", registered.Ticket, login.Ticket })
            Assert.DoesNotContain(secret, live.Log.All);
    }

    [Fact]
    public async Task A_failing_store_answers_503_without_its_exception_and_the_log_keeps_it()
    {
        // The server can still start over this store because its PrepareAsync succeeds; the first
        // failure comes from the account lookup during the log-in.
        await using var live = await LiveServer.StartAsync(store: new BrokenStore());
        var failed = await live.Login("Night_Owl");
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "ServiceUnavailable", "The backend could not answer just now; try again later"), (failed.Status, failed.Code, failed.Message));
        Assert.DoesNotContain("disk", failed.Text);
        // A single entry must hold the level, the exception's text and the route, so that the
        // cause can be tied to the request. CapturingLogger puts the level first, hence
        // StartsWith.
        Assert.Contains(live.Log.Lines, l => l.StartsWith("Error") && l.Contains("the disk is on fire") && l.Contains("/v1/login"));
    }

    [Fact]
    public async Task Social_logins_are_refused_unless_the_server_holds_the_key_that_signed_them()
    {
        var key = new byte[SocialTokenSigner.KeyBytes];
        Random.Shared.NextBytes(key);
        // The signer reads its key from a secret store as Base64, while the server below is given
        // the same key as raw bytes.
        var device = new InMemorySecretStore();
        device.Set(DeviceSocialKey.KeyEntry, Convert.ToBase64String(key));
        var signer = DeviceSocialKey.Signer(device);
        // This store is empty, so the signer made from it does not hold the key generated above.
        var stranger = DeviceSocialKey.Signer(new InMemorySecretStore());

        // The token is properly signed and current; it is refused because this server was started
        // without a key.
        await using (var keyless = await LiveServer.StartAsync())
        {
            string token = signer.Issue("mara-at-home", keyless.Now, keyless.Now.AddHours(1));
            var refused = await keyless.Post(BackendRoutes.SocialLogin, new { titleId = LiveServer.Title, accessToken = token, createAccount = true });
            Assert.Equal((HttpStatusCode.Unauthorized, "This backend accepts no social logins"), (refused.Status, refused.Message));
        }

        await using var live = await LiveServer.StartAsync(socialKey: key);
        // Identity and validity times match those of the accepted token further down; only the
        // signing key differs.
        var forged = await live.Post(BackendRoutes.SocialLogin, new
        {
            titleId = LiveServer.Title,
            accessToken = stranger.Issue("mara-at-home", live.Now, live.Now.AddHours(1)),
            createAccount = true,
        });
        Assert.Equal((HttpStatusCode.Unauthorized, "InvalidSocialToken"), (forged.Status, forged.Code));

        var first = await live.Post(BackendRoutes.SocialLogin, new { titleId = LiveServer.Title, accessToken = signer.Issue("mara-at-home", live.Now, live.Now.AddHours(1)), createAccount = true });
        Assert.True(first.Json.GetProperty("newlyCreated").GetBoolean());
        // With createAccount false the log-in can succeed only by finding the account made just
        // before, so the same player id shows that the link follows the social identity.
        var again = await live.Post(BackendRoutes.SocialLogin, new { titleId = LiveServer.Title, accessToken = signer.Issue("mara-at-home", live.Now, live.Now.AddHours(1)), createAccount = false });
        Assert.Equal(first.PlayerId, again.PlayerId);
    }
}

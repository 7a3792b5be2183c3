/*
 * Sends requests that succeed or go wrong in a chosen way to a running server and compares each
 * answer, as one line of text, with the table Expected. The single test collects the lines from
 * four servers in turn: one with an address limit of 40 for the general cases, one over a failing
 * store, one with an address limit of 1 and one with an account limit of 1. Send makes each
 * request and flattens its answer. Lines are matched by position, so a request added, removed or
 * moved needs the same change in Expected.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.RegularExpressions;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The server's answers as the wire carries them, status, headers and body to the byte: a refusal for each
/// way a request can go wrong, a success, a failing store and both limits. Ids, tickets and times are masked.
/// </summary>
public sealed class WireAnswerTests
{
    /// <summary>
    /// A well-formed log-in for the served title, naming an account that none of the servers it is
    /// sent to has registered. The failing-store and account-limit cases need it, because an empty
    /// object is already refused with UnknownTitle and names no account.
    /// </summary>
    private const string Login = "{\"titleId\":\"wakehouse\",\"userName\":\"abc\",\"password\":\"x\"}";

    // The body over the limit is refused once the framework starts to read it, and the connection that still
    // carries the rest of it is closed rather than kept.
    private static readonly string[] Expected =
    [
        "nowhere\t404\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"There is no such route\"}",
        "get\t405\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8 | Allow: POST\t{\"code\":\"InvalidRequest\",\"message\":\"Every route of this backend takes POST\"}",
        "form\t415\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body must be JSON, sent as Content-Type: application/json\"}",
        "notype\t415\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body must be JSON, sent as Content-Type: application/json\"}",
        "problemjson\t415\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body must be JSON, sent as Content-Type: application/json\"}",
        "charset\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "basic\t401\tCache-Control: no-store | Transfer-Encoding: chunked | WWW-Authenticate: Bearer | Content-Type: application/json; charset=utf-8\t{\"code\":\"NotLoggedIn\",\"message\":\"The session ticket must come as one bearer token: \\u0027Authorization: Bearer TICKET\\u0027\"}",
        "longticket\t401\tCache-Control: no-store | Transfer-Encoding: chunked | WWW-Authenticate: Bearer | Content-Type: application/json; charset=utf-8\t{\"code\":\"NotLoggedIn\",\"message\":\"The session ticket must come as one bearer token: \\u0027Authorization: Bearer TICKET\\u0027\"}",
        "emptybearer\t401\tCache-Control: no-store | Transfer-Encoding: chunked | WWW-Authenticate: Bearer | Content-Type: application/json; charset=utf-8\t{\"code\":\"NotLoggedIn\",\"message\":\"The session ticket must come as one bearer token: \\u0027Authorization: Bearer TICKET\\u0027\"}",
        "unknownticket-register\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "unknownticket-board\t401\tCache-Control: no-store | Transfer-Encoding: chunked | WWW-Authenticate: Bearer | Content-Type: application/json; charset=utf-8\t{\"code\":\"NotLoggedIn\",\"message\":\"The session has expired or is not known; log in again\"}",
        "noticket-board\t401\tCache-Control: no-store | Transfer-Encoding: chunked | WWW-Authenticate: Bearer | Content-Type: application/json; charset=utf-8\t{\"code\":\"NotLoggedIn\",\"message\":\"No player is logged in\"}",
        "noticket-board-badbody\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The request has a field the backend does not know at $.x\"}",
        "unknownfield\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The request has a field the backend does not know at $.extra\"}",
        "null\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body must be a JSON object\"}",
        "empty\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape (line 1, byte 1)\"}",
        "truncated\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape at $.userName (line 1, byte 35)\"}",
        "array\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape (line 1, byte 2)\"}",
        "wrongtype\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape at $.userName (line 1, byte 36)\"}",
        "deep\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape at $.statistics[0] (line 1, byte 17)\"}",
        "emptyobject\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "wrongtitle\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "toolarge\t413\tConnection: close | Cache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"A request body is at most 16 KB\"}",
        "register\t200\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"playerId\":\"*\",\"userName\":\"Night_Owl\",\"sessionTicket\":\"*\",\"sessionExpiresUtc\":\"*\"}",
        "nullstats\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"The body is not JSON of the expected shape at $.statistics (line 1, byte 19)\"}",
        "trailingslash\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "uppercase\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "put\t405\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8 | Allow: POST\t{\"code\":\"InvalidRequest\",\"message\":\"Every route of this backend takes POST\"}",
        "unknownpage\t404\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"InvalidRequest\",\"message\":\"There is no such route\"}",
        "broken\t503\tCache-Control: no-store, no-cache | Pragma: no-cache | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8 | Expires: -1\t{\"code\":\"ServiceUnavailable\",\"message\":\"The backend could not answer just now; try again later\"}",
        "first\t400\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"UnknownTitle\",\"message\":\"The title id is not one this backend serves\"}",
        "limited\t429\tCache-Control: no-store | Retry-After: 60 | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"TooManyRequests\",\"message\":\"Too many log-ins or registrations from this address; try again in 60 s\"}",
        "first\t401\tCache-Control: no-store | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"WrongCredentials\",\"message\":\"The user name or password is not correct\"}",
        "account-limited\t429\tCache-Control: no-store | Retry-After: 60 | Transfer-Encoding: chunked | Content-Type: application/json; charset=utf-8\t{\"code\":\"TooManyRequests\",\"message\":\"Too many log-ins or registrations for this account; try again in 60 s\"}",
    ];

    [Fact]
    public async Task Every_kind_of_answer_keeps_its_status_headers_and_body()
    {
        var answers = new List<string>();
        // Twenty-nine requests go to this server from one address; a limit of 40 keeps the address
        // limit from answering in place of the check under test.
        await using (var live = await LiveServer.StartAsync(perAddress: 40))
        {
            async Task Do(string name, HttpMethod method, string route, string? body, string? type = "application/json", string? auth = null) =>
                answers.Add(await Send(live, name, method, route, body, type, auth));

            await Do("nowhere", HttpMethod.Post, "/v1/admin", "{}");
            // A known route with the wrong method gives 405 and an Allow header, while the unknown
            // page at the end gives 404 to the same GET.
            await Do("get", HttpMethod.Get, "/v1/login", null);
            await Do("form", HttpMethod.Post, "/v1/login", "a=b", "application/x-www-form-urlencoded");
            await Do("notype", HttpMethod.Post, "/v1/login", "{}", null);
            // A type that merely ends in +json is refused with 415, while the charset parameter in
            // the next case is let through and that request gets as far as the title check.
            await Do("problemjson", HttpMethod.Post, "/v1/login", "{}", "application/problem+json");
            await Do("charset", HttpMethod.Post, "/v1/login", "{}", "application/json; charset=utf-8");
            // The body alone would bring UnknownTitle, so a 401 shows that the form of the
            // Authorization header is checked before the title.
            await Do("basic", HttpMethod.Post, "/v1/login", "{}", auth: "Basic abc");
            // A ticket of 300 characters is refused for its form, with the same message as a wrong
            // scheme, and not as an unknown session.
            await Do("longticket", HttpMethod.Post, "/v1/leaderboard", "{}", auth: "Bearer " + new string('a', 300));
            // Registering needs no ticket, yet a Bearer header with nothing behind it is refused
            // there; the well-formed unknown ticket in the next case is not, and the title
            // decides.
            await Do("emptybearer", HttpMethod.Post, "/v1/register", "{}", auth: "Bearer   ");
            await Do("unknownticket-register", HttpMethod.Post, "/v1/register", "{}", auth: "Bearer abc");
            await Do("unknownticket-board", HttpMethod.Post, "/v1/leaderboard", "{}", auth: "Bearer abc");
            await Do("noticket-board", HttpMethod.Post, "/v1/leaderboard", "{}");
            // Without a ticket a good body gives 401, but this one gives 400: the body's shape is
            // checked before the log-in.
            await Do("noticket-board-badbody", HttpMethod.Post, "/v1/leaderboard", "{\"x\":1}");
            await Do("unknownfield", HttpMethod.Post, "/v1/login", "{\"titleId\":\"wakehouse\",\"extra\":1}");
            await Do("null", HttpMethod.Post, "/v1/login", "null");
            await Do("empty", HttpMethod.Post, "/v1/login", "");
            // The body ends after 34 bytes, and the error names byte 35, the place where the value
            // should begin.
            await Do("truncated", HttpMethod.Post, "/v1/login", "{\"titleId\":\"wakehouse\",\"userName\":");
            await Do("array", HttpMethod.Post, "/v1/login", "[]");
            // The 7 is byte 35; the error names the byte after the token it could not use, here
            // 36.
            await Do("wrongtype", HttpMethod.Post, "/v1/login", "{\"titleId\":\"wakehouse\",\"userName\":7,\"password\":\"x\"}");
            // Fails on type rather than on depth: the first element is itself an array, so the
            // error comes at the second square bracket, byte 16, and is reported as byte 17.
            await Do("deep", HttpMethod.Post, "/v1/statistics", "{\"statistics\":[[[[[[[[[[1]]]]]]]]]]}");
            await Do("emptyobject", HttpMethod.Post, "/v1/login", "{}");
            await Do("wrongtitle", HttpMethod.Post, "/v1/login", "{\"titleId\":\"other\",\"userName\":\"abc\",\"password\":\"x\"}");
            // 17,000 spaces and two braces make 17,002 bytes, over the 16 KB (16,384 bytes)
            // allowed. Spaces before JSON are legal, so it is the size that is refused and not the
            // syntax.
            await Do("toolarge", HttpMethod.Post, "/v1/register", new string(' ', 17000) + "{}");
            await Do("register", HttpMethod.Post, "/v1/register", "{\"titleId\":\"wakehouse\",\"userName\":\"Night_Owl\",\"password\":\"CorrectHorse12345\"}");
            // Sent without a ticket and still answered for its shape, as null is not accepted for
            // the statistics.
            await Do("nullstats", HttpMethod.Post, "/v1/statistics", "{\"statistics\":null}");
            // The slash at the end and, in the next case, the capitals still reach the log-in
            // route: the answer is UnknownTitle, not 404.
            await Do("trailingslash", HttpMethod.Post, "/v1/login/", "{}");
            await Do("uppercase", HttpMethod.Post, "/V1/LOGIN", "{}");
            await Do("put", HttpMethod.Put, "/v1/login", "{}");
            await Do("unknownpage", HttpMethod.Get, "/index.html", null);
        }
        await using (var broken = await LiveServer.StartAsync(store: new BrokenStore()))
            answers.Add(await Send(broken, "broken", HttpMethod.Post, "/v1/login", Login));
        await using (var perAddress = await LiveServer.StartAsync(perAddress: 1))
        {
            // A refused request uses up the allowance too: the first gets 400 for its title, and
            // the second is stopped by the limit of 1 and told to retry after 60 s.
            answers.Add(await Send(perAddress, "first", HttpMethod.Post, "/v1/login", "{}"));
            answers.Add(await Send(perAddress, "limited", HttpMethod.Post, "/v1/login", "{}"));
        }
        await using (var perAccount = await LiveServer.StartAsync(perAccount: 1))
        {
            // Both requests name the user abc, so the second is counted against the same account;
            // the first fails on its credentials and still counts.
            answers.Add(await Send(perAccount, "first", HttpMethod.Post, "/v1/login", Login));
            answers.Add(await Send(perAccount, "account-limited", HttpMethod.Post, "/v1/login", Login));
        }

        // Checked first, so a missing line is reported as a count and the loop cannot run past the
        // end of the answers.
        Assert.Equal(Expected.Length, answers.Count);
        for (int i = 0; i < Expected.Length; i++) Assert.Equal(Expected[i], answers[i]);
    }

    /// <summary>One request on a connection of its own; its answer as "name, status, headers but the date, body".</summary>
    private static async Task<string> Send(LiveServer live, string name, HttpMethod method, string route, string? body, string? type = "application/json", string? auth = null)
    {
        // The leading slash is removed to make the route relative to the server's address; a
        // trailing one stays, as the trailingslash case needs it.
        using var request = new HttpRequestMessage(method, new Uri(live.Address, route.TrimStart('/')));
        if (body != null)
        {
            // ByteArrayContent adds no Content-Type by itself, as StringContent would, so a null
            // type really goes out without one.
            request.Content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
            if (type != null) request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(type);
        }
        // Added without validation so that malformed values, such as Bearer followed by blanks,
        // are sent instead of being rejected by the client.
        if (auth != null) request.Headers.TryAddWithoutValidation("Authorization", auth);
        using var http = new HttpClient();
        using var response = await http.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // Masks values that differ from run to run: "playerId":"abc" becomes "playerId":"*". The
        // pattern wants at least one character, so an empty value stays as it is and fails the
        // comparison.
        text = Regex.Replace(text, "\"(playerId|sessionTicket|sessionExpiresUtc)\":\"[^\"]+\"", "\"$1\":\"*\"");
        // HttpClient files Allow and Expires under the content headers, which is why they come
        // after Content-Type in Expected. Date is left out because it changes with the time of the
        // answer.
        var headers = response.Headers.Concat(response.Content.Headers).Where(h => h.Key != "Date").Select(h => h.Key + ": " + string.Join(",", h.Value));
        return $"{name}\t{(int)response.StatusCode}\t{string.Join(" | ", headers)}\t{text}";
    }
}

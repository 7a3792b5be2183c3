using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;
using Wakehouse.Game.Platform;
using Wakehouse.Services;

namespace Wakehouse.Server;

/// <summary>
/// The routes of the JSON API over the backend's rules. Each reads one JSON body with the strict reader,
/// hands it to <see cref="GameBackendService"/>, and answers its result or a refusal as <see cref="BackendErrorBody"/>.
/// The session ticket comes only from the bearer header, so a request can act only as the player who logged in.
/// </summary>
internal sealed class BackendApi(GameBackendService service, AccountLimits accountLimits, ISocialTokenVerifier? social, Func<DateTime> utcClock, ILogger log)
{
    public const string AuthLimitPolicy = "log-in and registration per address";

    /// <summary>43 characters in practice; anything far longer is no ticket of this server.</summary>
    private const int MaxTicketLength = 256;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapPost(BackendRoutes.Register, (HttpContext c) => Answer<RegisterUserRequest, RegisterResult>(c, (request, _) =>
        {
            TakeAccountLimit(request.UserName);
            return service.Register(request);
        })).RequireRateLimiting(AuthLimitPolicy);

        routes.MapPost(BackendRoutes.Login, (HttpContext c) => Answer<UserNameLoginRequest, LoginResult>(c, (request, _) =>
        {
            TakeAccountLimit(request.UserName);
            return service.LoginWithUserName(request);
        })).RequireRateLimiting(AuthLimitPolicy);

        routes.MapPost(BackendRoutes.SocialLogin, (HttpContext c) => Answer<SocialTokenLoginRequest, LoginResult>(c, (request, _) =>
        {
            // The token's signature is cheap to check, and only a checked token names an account to count against.
            if (social != null && !string.IsNullOrEmpty(request.AccessToken))
            {
                var identity = social.Verify(request.AccessToken, utcClock());
                accountLimits.Take("social/" + identity.Provider + "/" + identity.Subject);
            }
            return service.LoginWithSocialToken(request);
        })).RequireRateLimiting(AuthLimitPolicy);

        routes.MapPost(BackendRoutes.Profile, (HttpContext c) =>
            Answer<PlayerProfileRequest, PlayerProfileResult>(c, (request, ticket) => service.GetPlayerProfile(ticket, request)));

        routes.MapPost(BackendRoutes.Leaderboard, (HttpContext c) =>
            Answer<LeaderboardRequest, LeaderboardResult>(c, (request, ticket) => service.GetLeaderboard(ticket, request)));

        routes.MapPost(BackendRoutes.Statistics, (HttpContext c) =>
            Answer<StatisticsUpdateRequest, StatisticsUpdateResult>(c, (request, ticket) => service.UpdatePlayerStatistics(ticket, request)));
    }

    /// <summary>The answer of a request the server could not carry out: no exception text, no stack trace.</summary>
    public static Task Unexpected(HttpContext c) =>
        Refuse(c, StatusCodes.Status503ServiceUnavailable, BackendErrorCode.ServiceUnavailable, "The backend could not answer just now; try again later");

    public static Task Refuse(HttpContext c, int status, BackendErrorCode code, string message, TimeSpan? retryAfter = null)
    {
        c.Response.StatusCode = status;
        c.Response.Headers.CacheControl = "no-store";
        if (retryAfter is TimeSpan wait)
            c.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        if (code == BackendErrorCode.NotLoggedIn) c.Response.Headers.WWWAuthenticate = "Bearer";
        return c.Response.WriteAsJsonAsync(new BackendErrorBody(code, message), BackendJson.Requests);
    }

    private void TakeAccountLimit(string? userName)
    {
        // A name that cannot be an account is refused by the rules below, and must not fill the limiter with partitions.
        if (AccountRules.IsValidUserName(userName)) accountLimits.Take(userName!);
    }

    private async Task Answer<TRequest, TResult>(HttpContext c, Func<TRequest, string?, TResult> work) where TRequest : class
    {
        if (!TryReadTicket(c, out string? ticket))
        {
            await Refuse(c, StatusCodes.Status401Unauthorized, BackendErrorCode.NotLoggedIn, "The session ticket must come as one bearer token: 'Authorization: Bearer TICKET'");
            return;
        }
        var request = await ReadBody<TRequest>(c);
        if (request == null) return;

        TResult result;
        try
        {
            result = work(request, ticket);
        }
        catch (BackendException e)
        {
            await Refuse(c, StatusOf(e.Code), e.Code, e.Message);
            return;
        }
        catch (LimitReachedException e)
        {
            await Refuse(c, StatusCodes.Status429TooManyRequests, BackendErrorCode.TooManyRequests, e.Message, e.RetryAfter);
            return;
        }
        catch (ArgumentException)
        {
            await Refuse(c, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidRequest, "The request is incomplete");
            return;
        }
        c.Response.StatusCode = StatusCodes.Status200OK;
        c.Response.Headers.CacheControl = "no-store";
        await c.Response.WriteAsJsonAsync(result, BackendJson.Requests);
    }

    /// <summary>The request, or null once a refusal has been answered. Never echoes what the body held.</summary>
    private async Task<TRequest?> ReadBody<TRequest>(HttpContext c) where TRequest : class
    {
        if (!MediaTypeHeaderValue.TryParse(c.Request.ContentType, out var type) || !type.MediaType.Equals(BackendJson.MediaType, StringComparison.OrdinalIgnoreCase))
        {
            await Refuse(c, StatusCodes.Status415UnsupportedMediaType, BackendErrorCode.InvalidRequest, "The body must be JSON, sent as Content-Type: application/json");
            return null;
        }
        if (c.Request.ContentLength > BackendRoutes.MaxBodyBytes)
        {
            await TooLarge(c);
            return null;
        }
        try
        {
            var request = await JsonSerializer.DeserializeAsync<TRequest>(c.Request.Body, BackendJson.Requests, c.RequestAborted);
            if (request != null) return request;
            await Refuse(c, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidRequest, "The body must be a JSON object");
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            await TooLarge(c);
        }
        catch (BadHttpRequestException)
        {
            await Refuse(c, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidRequest, "The body could not be read");
        }
        catch (JsonException e)
        {
            string where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            string message = e.Message.Contains("could not be mapped", StringComparison.Ordinal)
                ? $"The request has a field the backend does not know{where}"
                : string.Create(CultureInfo.InvariantCulture,
                    $"The body is not JSON of the expected shape{where} (line {e.LineNumber + 1 ?? 1}, byte {e.BytePositionInLine + 1 ?? 1})");
            await Refuse(c, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidRequest, message);
        }
        return null;
    }

    private static Task TooLarge(HttpContext c) => Refuse(c, StatusCodes.Status413PayloadTooLarge, BackendErrorCode.InvalidRequest,
        string.Create(CultureInfo.InvariantCulture, $"A request body is at most {BackendRoutes.MaxBodyBytes / 1024} KB"));

    private static bool TryReadTicket(HttpContext c, out string? ticket)
    {
        ticket = null;
        var header = c.Request.Headers.Authorization;
        if (header.Count == 0) return true;
        if (header.Count > 1 || header[0] is not string value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase)) return false;
        ticket = value[7..].Trim();
        return ticket.Length is > 0 and <= MaxTicketLength;
    }

    internal static int StatusOf(BackendErrorCode code) => code switch
    {
        BackendErrorCode.WrongCredentials or BackendErrorCode.NotLoggedIn or BackendErrorCode.InvalidSocialToken => StatusCodes.Status401Unauthorized,
        BackendErrorCode.UserNameTaken => StatusCodes.Status409Conflict,
        BackendErrorCode.AccountNotFound => StatusCodes.Status404NotFound,
        BackendErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        BackendErrorCode.ServiceUnavailable or BackendErrorCode.Timeout or BackendErrorCode.Unreachable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };

    internal void LogUnexpected(Exception e, HttpContext c) =>
        log.LogError(e, "{Method} {Path} failed", c.Request.Method, c.Request.Path.Value);
}

using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.AspNetCore.Routing;
using Microsoft.Net.Http.Headers;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server;

/// <summary>
/// The routes of the JSON API over the backend's rules, all under <see cref="BackendRoutes.Version"/>. The
/// framework binds each body with the strict reader's options; the ticket is the player's only through
/// <see cref="SessionTicketAuthentication"/>; every refusal is thrown and answered by <see cref="BackendExceptionHandler"/>.
/// </summary>
internal sealed class BackendApi(GameBackendService service, AccountLimits accountLimits, ISocialTokenVerifier? social, Func<DateTime> utcClock)
{
    public const string AuthLimitPolicy = "log-in and registration per address";

    public void Map(IEndpointRouteBuilder routes)
    {
        var v1 = routes.MapGroup(BackendRoutes.Version).RequireAuthorization(SessionTicketAuthentication.WellFormedPolicy);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.Register), async Task<Ok<RegisterResult>> (RegisterUserRequest? request, HttpContext c) =>
            {
                var body = Body(request, c);
                TakeAccountLimit(body.UserName);
                return TypedResults.Ok(await service.RegisterAsync(body));
            })
            .RequireRateLimiting(AuthLimitPolicy)
            .Refusing(StatusCodes.Status409Conflict, StatusCodes.Status429TooManyRequests);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.Login), async Task<Ok<LoginResult>> (UserNameLoginRequest? request, HttpContext c) =>
            {
                var body = Body(request, c);
                TakeAccountLimit(body.UserName);
                return TypedResults.Ok(await service.LoginWithUserNameAsync(body));
            })
            .RequireRateLimiting(AuthLimitPolicy)
            .Refusing(StatusCodes.Status429TooManyRequests);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.SocialLogin), async Task<Ok<LoginResult>> (SocialTokenLoginRequest? request, HttpContext c) =>
            {
                var body = Body(request, c);
                // The token's signature is cheap to check, and only a checked token names an account to count against.
                if (social != null && !string.IsNullOrEmpty(body.AccessToken))
                {
                    var identity = social.Verify(body.AccessToken, utcClock());
                    accountLimits.Take("social/" + identity.Provider + "/" + identity.Subject);
                }
                return TypedResults.Ok(await service.LoginWithSocialTokenAsync(body));
            })
            .RequireRateLimiting(AuthLimitPolicy)
            .Refusing(StatusCodes.Status404NotFound, StatusCodes.Status429TooManyRequests);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.Profile), async Task<Ok<PlayerProfileResult>> (PlayerProfileRequest? request, HttpContext c) =>
            {
                var body = Body(request, c);
                return TypedResults.Ok(await service.GetPlayerProfileAsync(SessionTicketAuthentication.PlayerOf(c), body));
            })
            .Refusing(StatusCodes.Status404NotFound);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.Leaderboard), async Task<Ok<LeaderboardResult>> (LeaderboardRequest? request, HttpContext c) =>
        {
            var body = Body(request, c);
            return TypedResults.Ok(await service.GetLeaderboardAsync(SessionTicketAuthentication.PlayerOf(c), body));
        }).Refusing();

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.Statistics), async Task<Ok<StatisticsUpdateResult>> (StatisticsUpdateRequest? request, HttpContext c) =>
        {
            var body = Body(request, c);
            return TypedResults.Ok(await service.UpdatePlayerStatisticsAsync(SessionTicketAuthentication.PlayerOf(c), body));
        }).Refusing(StatusCodes.Status409Conflict, StatusCodes.Status422UnprocessableEntity);

        v1.MapPost(BackendRoutes.InVersion(BackendRoutes.BestRun), async Task<Ok<BestRunResult>> (BestRunRequest? request, HttpContext c) =>
        {
            var body = Body(request, c);
            return TypedResults.Ok(await service.GetBestRunAsync(SessionTicketAuthentication.PlayerOf(c), body));
        }).Refusing(StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// The bound body, refused unless it came as application/json itself (the framework also takes its
    /// "+json" kin) and held an object. An empty body is read as no JSON at all.
    /// </summary>
    private static T Body<T>(T? request, HttpContext c) where T : class
    {
        if (!MediaTypeHeaderValue.TryParse(c.Request.ContentType, out var type) || !type.MediaType.Equals(BackendJson.MediaType, StringComparison.OrdinalIgnoreCase))
            throw new BadHttpRequestException(ErrorAnswer.NotJson, StatusCodes.Status415UnsupportedMediaType);
        if (request != null) return request;
        throw new BackendException(BackendErrorCode.InvalidRequest,
            c.Request.ContentLength == 0 ? "The body is not JSON of the expected shape (line 1, byte 1)" : "The body must be a JSON object");
    }

    private void TakeAccountLimit(string? userName)
    {
        // A name that cannot be an account is refused by the rules below, and must not fill the limiter with partitions.
        if (AccountRules.IsValidUserName(userName)) accountLimits.Take(userName!);
    }
}

internal static class RefusalMetadata
{
    private static readonly int[] Always =
    [
        StatusCodes.Status400BadRequest, StatusCodes.Status401Unauthorized, StatusCodes.Status413PayloadTooLarge,
        StatusCodes.Status415UnsupportedMediaType, StatusCodes.Status503ServiceUnavailable,
    ];

    /// <summary>Describes the route's refusals, each a <see cref="BackendErrorBody"/>: those of every route and <paramref name="more"/>.</summary>
    public static RouteHandlerBuilder Refusing(this RouteHandlerBuilder route, params int[] more)
    {
        foreach (int status in Always.Concat(more).Order()) route.Produces<BackendErrorBody>(status);
        return route;
    }
}

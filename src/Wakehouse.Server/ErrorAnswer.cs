using System.Globalization;
using Microsoft.AspNetCore.Http;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server;

/// <summary>
/// The one shape of every refusal: a status, a <see cref="BackendErrorBody"/>, and the headers a client
/// acts on (Retry-After for a limit, WWW-Authenticate for a missing session). Never a stack trace.
/// </summary>
internal static class ErrorAnswer
{
    public static Task WriteAsync(HttpContext c, int status, BackendErrorCode code, string message, TimeSpan? retryAfter = null)
    {
        c.Response.StatusCode = status;
        if (retryAfter is TimeSpan wait)
            c.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        if (code == BackendErrorCode.NotLoggedIn) c.Response.Headers.WWWAuthenticate = "Bearer";
        return c.Response.WriteAsJsonAsync(new BackendErrorBody(code, message), BackendJson.Requests);
    }

    /// <summary>The status of each refusal of the backend's rules.</summary>
    public static int StatusOf(BackendErrorCode code) => code switch
    {
        BackendErrorCode.WrongCredentials or BackendErrorCode.NotLoggedIn or BackendErrorCode.InvalidSocialToken => StatusCodes.Status401Unauthorized,
        BackendErrorCode.UserNameTaken or BackendErrorCode.RunOfAnotherVersion => StatusCodes.Status409Conflict,
        BackendErrorCode.RunNotVerified => StatusCodes.Status422UnprocessableEntity,
        BackendErrorCode.AccountNotFound or BackendErrorCode.RunNotKept => StatusCodes.Status404NotFound,
        BackendErrorCode.TooManyRequests => StatusCodes.Status429TooManyRequests,
        BackendErrorCode.ServiceUnavailable or BackendErrorCode.Timeout or BackendErrorCode.Unreachable => StatusCodes.Status503ServiceUnavailable,
        _ => StatusCodes.Status400BadRequest,
    };

    public static string TooLarge { get; } =
        string.Create(CultureInfo.InvariantCulture, $"A request body is at most {BackendRoutes.MaxBodyBytes / 1024} KB");

    public static string HeadersTooLarge { get; } =
        string.Create(CultureInfo.InvariantCulture, $"A request's headers are at most {BackendRoutes.MaxBodyBytes / 1024} KB");

    public const string NotJson = "The body must be JSON, sent as Content-Type: application/json";
}

using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server;

/// <summary>
/// Turns what a request threw into its answer: a refusal of the rules, a limit, a body that could not be
/// bound, or, for anything else, a 503 that tells nothing and a log line that tells all.
/// </summary>
internal sealed class BackendExceptionHandler(ILogger<BackendServer> log) : IExceptionHandler
{
    /// <summary>Set on a request whose failure was unexpected: its answer keeps the cache headers the framework gives it.</summary>
    public const string UnexpectedItem = "wakehouse-unexpected";

    public async ValueTask<bool> TryHandleAsync(HttpContext c, Exception exception, CancellationToken cancel)
    {
        switch (exception)
        {
            case BackendException e:
                await ErrorAnswer.WriteAsync(c, ErrorAnswer.StatusOf(e.Code), e.Code, e.Message, e.RetryAfter);
                return true;
            case LimitReachedException e:
                await ErrorAnswer.WriteAsync(c, StatusCodes.Status429TooManyRequests, BackendErrorCode.TooManyRequests, e.Message, e.RetryAfter);
                return true;
            case ArgumentException:
                await ErrorAnswer.WriteAsync(c, StatusCodes.Status400BadRequest, BackendErrorCode.InvalidRequest, "The request is incomplete");
                return true;
            case BadHttpRequestException e when Unbound(e) is (int status, string message):
                await ErrorAnswer.WriteAsync(c, status, BackendErrorCode.InvalidRequest, message);
                return true;
        }
        log.LogError(exception, "{Method} {Path} failed", c.Request.Method, c.Request.Path.Value);
        c.Items[UnexpectedItem] = true;
        await ErrorAnswer.WriteAsync(c, StatusCodes.Status503ServiceUnavailable, BackendErrorCode.ServiceUnavailable, "The backend could not answer just now; try again later");
        return true;
    }

    /// <summary>Why a body could not be bound, never echoing what it held; null for a failure that is not the body's.</summary>
    private static (int Status, string Message)? Unbound(BadHttpRequestException e)
    {
        if (e.InnerException is JsonException json) return (StatusCodes.Status400BadRequest, Describe(json));
        return e.StatusCode switch
        {
            StatusCodes.Status413PayloadTooLarge => (e.StatusCode, ErrorAnswer.TooLarge),
            StatusCodes.Status415UnsupportedMediaType => (e.StatusCode, ErrorAnswer.NotJson),
            _ => (StatusCodes.Status400BadRequest, "The body could not be read"),
        };
    }

    private static string Describe(JsonException e)
    {
        string where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
        return e.Message.Contains("could not be mapped", StringComparison.Ordinal)
            ? $"The request has a field the backend does not know{where}"
            : string.Create(CultureInfo.InvariantCulture,
                $"The body is not JSON of the expected shape{where} (line {e.LineNumber + 1 ?? 1}, byte {e.BytePositionInLine + 1 ?? 1})");
    }
}

using Wakehouse.Backend.Wire;

namespace Wakehouse.Backend;

/// <summary>A request the backend refuses. Its message is safe to show in a log: it never holds a password or a token.</summary>
public sealed class BackendException(BackendErrorCode code, string message) : Exception(message)
{
    public BackendErrorCode Code { get; } = code;

    /// <summary>For a refusal that passes: how long to wait before asking again.</summary>
    public TimeSpan? RetryAfter { get; init; }
}

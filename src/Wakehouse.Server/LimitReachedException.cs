namespace Wakehouse.Server;

/// <summary>A request over one of the server's limits: answered 429 with the wait, never run.</summary>
internal sealed class LimitReachedException(string message, TimeSpan retryAfter) : Exception(message)
{
    public TimeSpan RetryAfter { get; } = retryAfter;
}

/*
 * Formats each entry as level, category and message, with the exception's full text on the
 * following lines, and hands it to the shared CapturedLog.
 */
using Microsoft.Extensions.Logging;

namespace Wakehouse.Server.Tests;

internal sealed class CapturingLogger(CapturedLog log, string category) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// No level is filtered out here, so debug entries are captured too.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
        log.Add($"{logLevel} {category}: {formatter(state, exception)}{(exception == null ? "" : "\n" + exception)}");
}

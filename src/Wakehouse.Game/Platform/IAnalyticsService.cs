namespace Wakehouse.Game.Platform;

/// <summary>The analytics service: events are names only, with no parameters.</summary>
public interface IAnalyticsService
{
    /// <summary>Records one event; may throw when the service cannot take it.</summary>
    void LogEvent(string name);
}

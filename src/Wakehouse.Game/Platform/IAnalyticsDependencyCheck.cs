namespace Wakehouse.Game.Platform;

/// <summary>An analytics service that can verify, and where it can repair, what it needs before events are logged.</summary>
public interface IAnalyticsDependencyCheck
{
    /// <summary>Runs off the main thread; the task may complete on a worker thread.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
}

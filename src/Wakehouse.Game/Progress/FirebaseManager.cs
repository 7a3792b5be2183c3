using System.Globalization;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game;

/// <summary>
/// Checks at start that the analytics service can take events and records the answer. The check's
/// completion may run on a worker thread, so it touches nothing but its flag and the log.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string DependencyError = "Could not resolve all Firebase dependencies: {0}";

    /// <summary>True once a dependency check has reported the service available; false before and after a failed one.</summary>
    public static volatile bool isFirebaseActive;

    /// <summary>The running check, for whoever needs to wait for it.</summary>
    public Task? DependencyCheck { get; private set; }

    protected override void Start()
    {
        var log = Log;
        var analytics = GamePlatform.For(Host).Analytics;
        if (analytics is not IAnalyticsDependencyCheck check)
        {
            Report(log, analytics == null ? AnalyticsDependencyStatus.UnavailableMissing : AnalyticsDependencyStatus.UnavailableOther);
            DependencyCheck = Task.CompletedTask;
            return;
        }
        Task<AnalyticsDependencyStatus> running;
        try { running = check.CheckAndFixDependenciesAsync(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            running = Task.FromException<AnalyticsDependencyStatus>(e);
        }
        DependencyCheck = running.ContinueWith(
            static (t, state) => Report((Log)state!, t.IsCompletedSuccessfully ? t.Result : AnalyticsDependencyStatus.UnavailableOther),
            log, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(Log log, AnalyticsDependencyStatus status)
    {
        if (status == AnalyticsDependencyStatus.Available)
        {
            isFirebaseActive = true;
            return;
        }
        isFirebaseActive = false;
        log.Error(string.Format(CultureInfo.InvariantCulture, DependencyError, status.ToString()));
    }
}

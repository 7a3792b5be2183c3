using System.Globalization;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Progress;

/// <summary>
/// Checks at start that the analytics service can take events and records the answer. The check's
/// completion may run on a worker thread, so it touches nothing but the run's flag and the log.
/// </summary>
public sealed class FirebaseManager : Component
{
    public const string DependencyError = "Could not resolve all Firebase dependencies: {0}";

    /// <summary>The running check, for whoever needs to wait for it.</summary>
    public Task? DependencyCheck { get; private set; }

    private RunState run = null!;
    private GamePlatform platform = null!;

    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        platform = Host.Services.Get<GamePlatform>();
    }

    protected override void Start()
    {
        var log = Log;
        var analytics = platform.Analytics;
        if (analytics is not IAnalyticsDependencyCheck check)
        {
            Report(run, log, analytics == null ? AnalyticsDependencyStatus.UnavailableMissing : AnalyticsDependencyStatus.UnavailableOther);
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
            static (t, state) =>
            {
                var (run, log) = ((RunState, Log))state!;
                Report(run, log, t.IsCompletedSuccessfully ? t.Result : AnalyticsDependencyStatus.UnavailableOther);
            },
            (run, log), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Report(RunState run, Log log, AnalyticsDependencyStatus status)
    {
        if (status == AnalyticsDependencyStatus.Available)
        {
            run.isFirebaseActive = true;
            return;
        }
        run.isFirebaseActive = false;
        log.Error(string.Format(CultureInfo.InvariantCulture, DependencyError, status.ToString()));
    }
}

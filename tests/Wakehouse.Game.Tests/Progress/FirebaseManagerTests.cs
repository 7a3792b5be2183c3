/*
 * Drives `FirebaseManager` through one start-up for different analytics services and checks the
 * flag and the log it leaves. The shared `Run` helper builds a headless host, plugs in the
 * service, adds the manager, steps one frame and waits for the dependency check. The tests then
 * compare `isFirebaseActive` and the captured lines. Each test disposes the host it gets back.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Tests;

public sealed class FirebaseManagerTests
{
    /// <summary>
    /// Implements the service and the dependency check together, so a test can choose the outcome
    /// with a delegate.
    /// </summary>
    private sealed class CheckedAnalytics(Func<AnalyticsDependencyStatus> check) : IAnalyticsService, IAnalyticsDependencyCheck
    {
        public void LogEvent(string name) { }

        /// <summary>
        /// `Task.Run` turns an exception from the delegate into a faulted task instead of a throw
        /// at the call.
        /// </summary>
        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(check);
    }

    private static (HeadlessHost Host, FirebaseManager Manager) Run(IAnalyticsService? analytics, bool activeBefore = false)
    {
        var host = TestHost.New();
        host.Run().isFirebaseActive = activeBefore;
        host.Platform().Analytics = analytics;
        var manager = host.CreateObject("Firebase").AddComponent<FirebaseManager>();
        host.Step();
        // `Wait` would rethrow a fault, so the manager's task has to finish normally even when the
        // service's check throws.
        Assert.True(manager.DependencyCheck!.Wait(TimeSpan.FromSeconds(30)));
        return (host, manager);
    }

    [Fact]
    public void An_available_service_raises_the_flag_without_a_word()
    {
        var (host, _) = Run(new CheckedAnalytics(() => AnalyticsDependencyStatus.Available));
        using (host)
        {
            Assert.True(host.Run().isFirebaseActive);
            Assert.Empty(host.Log.Lines);
        }
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.UnavailableNotWritable)]
    [InlineData(AnalyticsDependencyStatus.UnavailableNoFolder)]
    public void An_unusable_service_is_named_in_the_error_line(AnalyticsDependencyStatus status)
    {
        // The flag starts out true, so finding it false afterwards proves that the manager cleared
        // it.
        var (host, _) = Run(new CheckedAnalytics(() => status), activeBefore: true);
        using (host)
        {
            Assert.False(host.Run().isFirebaseActive);
            Assert.Equal([new LogLine(LogLevel.Error, "Could not resolve all Firebase dependencies: " + status)], host.Log.Lines);
        }
    }

    [Fact]
    public void A_check_that_fails_or_a_missing_service_counts_as_unavailable()
    {
        var (host, _) = Run(new CheckedAnalytics(() => throw new IOException("disk gone")), activeBefore: true);
        using (host) Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableOther"], host.Log.Messages);

        var (bare, _) = Run(null, activeBefore: true);
        using (bare)
        {
            Assert.False(bare.Run().isFirebaseActive);
            Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissing"], bare.Log.Messages);
        }
    }
}

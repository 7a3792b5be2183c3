/*
 * Checks how GameAnalytics.LogEvent forms event names and how it behaves when logging fails, plus
 * the event catalogue and the reading of text flags. Events go to whatever service is set on
 * host.Platform().Analytics, so each test plugs in one that records or one that throws. Failures
 * are observed through the host's log, because none may reach the caller.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public class GameAnalyticsTests
{
    private sealed class Recording : IAnalyticsService
    {
        public List<string> Names { get; } = new();
        public void LogEvent(string name) => Names.Add(name);
    }

    /// <summary>
    /// Fails on each call, with a message the test can look for in the log.
    /// </summary>
    private sealed class Throwing : IAnalyticsService
    {
        public void LogEvent(string name) => throw new IOException("disk full");
    }

    [Fact]
    public void Suffixes_follow_the_name_without_a_separator()
    {
        using var host = TestHost.New();
        var recording = new Recording();
        host.Platform().Analytics = recording;

        GameAnalytics.LogEvent(host, AnalyticsEvents.EndDay, 1);
        GameAnalytics.LogEvent(host, AnalyticsEvents.WinGame, 3);
        GameAnalytics.LogEvent(host, AnalyticsEvents.PickupObject, "RedKey");
        GameAnalytics.LogEvent(host, AnalyticsEvents.AcceptedTos);
        GameAnalytics.LogEvent(host, AnalyticsEvents.Start, 0);

        Assert.Equal(["EndDay1", "WinGame3", "PickupObjectRedKey", "AcceptedTOS", "Start0"], recording.Names);
        Assert.Empty(host.Log.Lines);
    }

    [Fact]
    public void A_failing_service_costs_one_plain_line_per_event_and_the_caller_goes_on()
    {
        using var host = TestHost.New();
        host.Platform().Analytics = new Throwing();
        int stepsAfter = 0;

        for (int day = 1; day <= 3; day++)
        {
            GameAnalytics.LogEvent(host, AnalyticsEvents.EndDay, day);
            // Reached only if LogEvent swallowed the exception, so the count of 3 proves that no
            // event interrupted its caller.
            stepsAfter++;
        }

        Assert.Equal(3, stepsAfter);
        Assert.Equal(3, host.Log.Lines.Count);
        Assert.All(host.Log.Lines, l => Assert.Equal(LogLevel.Info, l.Level));
        Assert.Contains("disk full", host.Log.Lines[0].Message);
    }

    [Fact]
    public void Without_a_service_or_with_a_missing_suffix_the_event_is_logged_as_failed()
    {
        using var host = TestHost.New();
        // No service has been set yet, so this is the first failure. The second has a service but
        // a null suffix; the cast picks the string overload. The event is dropped, not sent as a
        // bare name, which is why the recording stays empty.
        GameAnalytics.LogEvent(host, AnalyticsEvents.ShowLeaderboard);
        host.Platform().Analytics = new Recording();
        GameAnalytics.LogEvent(host, AnalyticsEvents.PickupObject, (string?)null);

        Assert.Equal(2, host.Log.Lines.Count);
        Assert.Empty(((Recording)host.Platform().Analytics!).Names);
    }

    [Fact]
    public void The_catalogue_has_fifteen_distinct_events()
    {
        // Counted after Distinct, so two events sharing a name lower the number. Adding an event
        // means raising it here.
        Assert.Equal(15, AnalyticsEvents.All.Distinct().Count());
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("False", false)]
    [InlineData("True", true)]
    [InlineData("xTruex", true)]
    public void Text_flags_test_for_True_as_a_substring(string? stored, bool expected)
    {
        using var host = TestHost.New();
        // The null row leaves the key unset, which has to read as false.
        if (stored != null) host.Settings.SetString(SettingsKeys.PlayAgain, stored);
        Assert.Equal(expected, SettingsKeys.ReadTextFlag(host.Settings, SettingsKeys.PlayAgain));
    }
}

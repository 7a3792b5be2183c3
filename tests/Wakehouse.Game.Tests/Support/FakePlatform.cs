/*
 * Records analytics names and advertising calls for tests to check, and leaves an interstitial
 * open until the test calls Close.
 */
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Tests;

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Names { get; } = new();
    public void LogEvent(string name) => Names.Add(name);
}

internal sealed class FakeAds : IAdvertising
{
    public bool Ready { get; set; }
    public int Shown { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>
    /// Null until GrantConsent is called, which sets "not asked" apart from a refusal.
    /// </summary>
    public bool? Consent { get; private set; }
    public Action? PendingClose { get; private set; }

    public void Initialize() => Initialized = true;
    public void GrantConsent(bool consent) => Consent = consent;
    public bool IsInterstitialReady => Ready;

    public void ShowInterstitial(Action? onClosed)
    {
        Shown++;
        PendingClose = onClosed;
    }

    public void Close()
    {
        // Cleared before it is invoked, so a callback that shows another interstitial keeps its
        // new callback, and a second Close does nothing.
        var close = PendingClose;
        PendingClose = null;
        close?.Invoke();
    }
}

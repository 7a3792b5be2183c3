/*
 * Drives the local interstitial ad card through a headless host and checks when it may be shown,
 * closed and shown again. The constructor builds the ads object and steps the host once, but
 * leaves Initialize to each test, because one of them looks at the time before it. The
 * three-second lock and the reload wait are reached by stepping host seconds. OnClosed records the
 * thread of each closing report, so the length of the list says how often it came and its content
 * says where.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Services.Advertising;

namespace Wakehouse.Services.Tests;

public sealed class LocalInterstitialAdsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LocalInterstitialAds ads;
    private readonly List<int> closedOnThreads = new();

    public LocalInterstitialAdsTests()
    {
        ads = new LocalInterstitialAds(host);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private void OnClosed() => closedOnThreads.Add(Environment.CurrentManagedThreadId);

    /// <summary>
    /// The click point is read from the button's ScreenRect, so the UI is laid out first; the two
    /// steps afterwards give the host frames in which to handle the click.
    /// </summary>
    private void Click(Button button)
    {
        host.UI.Layout();
        host.SimulatedInput.ClickAt(button.GetComponent<RectTransform>()!.ScreenRect.Center);
        host.Step(2);
    }

    [Fact]
    public void Nothing_is_ready_before_the_package_starts_and_a_show_then_just_reports_closed()
    {
        Assert.False(ads.IsInterstitialReady);

        // Without Initialize no card opens, yet the caller still gets its callback. It is queued,
        // so the list stays empty until the next step.
        ads.ShowInterstitial(OnClosed);

        Assert.Null(ads.Showing);
        Assert.Empty(closedOnThreads);
        host.Step();
        Assert.Single(closedOnThreads);

        ads.Initialize();
        Assert.True(ads.IsInterstitialReady);
    }

    [Fact]
    public void The_card_cannot_be_closed_for_three_seconds_then_closes_once_on_the_main_thread()
    {
        ads.Initialize();
        ads.ShowInterstitial(OnClosed);
        var card = ads.Showing!;
        Assert.False(ads.IsInterstitialReady);

        // 2.8 seconds is still inside the lock, so a click, Escape and a direct Close call all
        // have to leave the card open.
        host.StepSeconds(2.8f);
        Click(card.CloseButton);
        host.SimulatedInput.Tap(Key.Escape);
        host.Step();
        card.Close();
        Assert.False(card.IsClosed);
        Assert.Same(card, ads.Showing);

        // 2.8 + 0.3 makes at least 3.1 seconds, just past the lock.
        host.StepSeconds(0.3f);
        Assert.True(card.CanClose);
        card.Close();
        Assert.True(card.IsClosed);
        Assert.Empty(closedOnThreads); // posted to the main thread's queue, not run inside the call
        host.Step();

        // Closing again, by call or by key, must not report a second time. Comparing the whole
        // list below checks both the single report and its thread.
        card.Close();
        host.SimulatedInput.Tap(Key.Enter);
        host.Step(3);
        Assert.Equal([Environment.CurrentManagedThreadId], closedOnThreads);
        Assert.Null(ads.Showing);
        Assert.Null(host.Find("InterstitialCard"));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.None)]
    public void A_click_on_close_or_a_key_closes_the_card_once_closing_is_allowed(Key key)
    {
        ads.Initialize();
        ads.ShowInterstitial(OnClosed);
        var card = ads.Showing!;

        host.StepSeconds(3.1f);
        // Key.None stands for no key press in this theory: it picks the row that clicks the
        // button.
        if (key == Key.None) Click(card.CloseButton);
        else host.SimulatedInput.Tap(key);
        host.Step(2);

        Assert.Single(closedOnThreads);
        Assert.Null(ads.Showing);
    }

    [Fact]
    public void The_close_button_counts_down_and_the_card_covers_everything_in_the_players_language()
    {
        host.Localization.SetLanguage("de");
        // A canvas with sort order 100 gives the card something to lie above; the last canvas in
        // the UI's list must then be the card's.
        var game = host.CreateObject("Menu");
        game.AddComponent(new Canvas { SortOrder = 100 });
        // Captured before the show, so that the checks below can see the card release the cursor
        // and Close give it back.
        host.Input.CursorCaptured = true;
        ads.Initialize();
        ads.ShowInterstitial(null);
        var card = ads.Showing!;
        host.Step();

        var label = card.CloseButton.SceneObject.GetComponentInChildren<Text>()!;
        Assert.Equal("Schließen in 3", label.Content);
        // One second turns 3 into 2, and 2.1 more make over 3.1 in all, where the number
        // disappears.
        host.StepSeconds(1f);
        Assert.Equal("Schließen in 2", label.Content);
        host.StepSeconds(2.1f);
        Assert.Equal("Schließen", label.Content);

        Assert.False(host.Input.CursorCaptured);
        Assert.Equal(LocalInterstitialAds.CardSortOrder, host.UI.Canvases[^1].SortOrder);
        // Which tip is shown is left open: the test takes the key from the label and translates
        // that.
        var tip = card.SceneObject.FindChild("Tip")!.GetComponent<Text>()!;
        Assert.StartsWith("Ads/Tip", tip.TranslationKey);
        Assert.Equal(host.Localization.Translate(tip.TranslationKey!, "de"), tip.Content);
        Assert.NotEmpty(tip.Content);

        card.Close();
        Assert.True(host.Input.CursorCaptured);
    }

    [Fact]
    public void Every_text_of_the_card_exists_in_all_four_languages()
    {
        var keys = new List<string> { "Ads/Title", "Ads/Close", "Ads/CloseIn" };
        for (int i = 0; i < LocalInterstitialAds.TipCount; i++) keys.Add($"Ads/Tip{i}");

        foreach (var language in new[] { "en", "es", "fr", "de" })
            foreach (var key in keys)
                Assert.False(string.IsNullOrWhiteSpace(host.Localization.Translate(key, language)), $"{key} in {language}");
    }

    [Fact]
    public void The_next_card_is_ready_a_while_after_the_last_one_closed()
    {
        // Longer frames let the reload wait pass in fewer steps. The margins used below, 1 second
        // before the end and 0.5 after it, are both wider than one 0.25 second frame.
        host.FrameTime = 0.25f;
        ads.Initialize();
        ads.ShowInterstitial(OnClosed);
        host.StepSeconds(3.5f);
        ads.Showing!.Close();

        host.StepSeconds(LocalInterstitialAds.DefaultReloadSeconds - 1f);
        Assert.False(ads.IsInterstitialReady);
        // A show during the wait opens no card but still reports closed, which makes the second of
        // the two reports counted at the end.
        ads.ShowInterstitial(OnClosed);
        Assert.Null(ads.Showing);

        host.StepSeconds(1.5f);
        Assert.True(ads.IsInterstitialReady);
        ads.Initialize();
        Assert.True(ads.IsInterstitialReady);
        Assert.Equal(2, closedOnThreads.Count);
    }

    [Fact]
    public void Consent_is_kept_by_the_package_in_the_settings_store()
    {
        Assert.False(ads.HasConsent);

        ads.GrantConsent(true);
        Assert.Equal(1, host.Settings.GetInt(LocalInterstitialAds.ConsentKey));
        // A second instance on the same host sees the consent, so it is read from the settings and
        // not from a field of the first.
        Assert.True(new LocalInterstitialAds(host).HasConsent);

        ads.GrantConsent(false);
        Assert.False(ads.HasConsent);
    }
}

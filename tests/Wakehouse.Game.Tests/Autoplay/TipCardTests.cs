/*
 * Checks when the bot's input closes an interstitial card, by stepping to just before and just
 * after the card's close delay on three different days.
 */
using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;
using Wakehouse.Services;
using Wakehouse.Services.Advertising;

namespace Wakehouse.Game.Tests;

public sealed class TipCardTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_bot_closes_the_third_days_tip_card_once_it_may_and_leaves_the_first_runs_card_to_its_start(int day, bool closes)
    {
        {
            using var host = TestHost.New();
            host.Run().CurrentDay = day;
            var ads = new LocalInterstitialAds(host);
            ads.Initialize();
            // The script is a single wait, so no scripted step closes the card.
            host.Input.Source = new AutoplayInput(host, null, [AutoplayStep.Wait(60)]);
            ads.ShowInterstitial(null);
            host.Step();
            // Stops half a second short of the delay; the next second carries the clock past it.
            host.StepSeconds(LocalInterstitialAds.DefaultCloseDelaySeconds - 0.5f);
            Assert.NotNull(ads.Showing);

            host.StepSeconds(1f);
            Assert.Equal(closes, ads.Showing == null);
        }
    }
}

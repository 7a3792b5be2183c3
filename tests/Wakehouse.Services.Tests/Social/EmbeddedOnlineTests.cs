/*
 * Runs a social login end to end on a headless host: the game's FBManager asks, the local login
 * shows its card, and the embedded backend signs the player in. The time scale shows that the game
 * is held from the question until the answer.
 */
using Wakehouse.Backend;
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;
using Wakehouse.Services.Social;

namespace Wakehouse.Services.Tests;

public sealed class EmbeddedOnlineTests
{
    [Fact]
    public void A_social_login_on_the_desktop_signs_in_to_the_embedded_backend_and_holds_the_game_while_asking()
    {
        using var host = new HeadlessHost();
        new RunState().Install(host);
        var client = EmbeddedOnline.Install(host, new BackendOptions { PasswordIterations = TestBackend.FastIterations });
        var social = (LocalSocialLogin)host.Services.Get<GamePlatform>().SocialLogin!;
        var manager = host.CreateObject("FBManager").AddComponent<FBManager>();
        host.Step();
        Assert.Contains(FBManager.NotLoggedIn, host.Log.Messages);

        manager.FBlogin();
        host.Step();
        Assert.Equal(0f, host.Time.TimeScale);

        social.Showing!.AllowButton.Press();
        // Signing in takes real time and an unknown number of frames, so the 60-second timeout is
        // the limit and not the frame count.
        Assert.True(host.StepUntil(client.IsClientLoggedIn, maxFrames: int.MaxValue, timeoutSeconds: 60));
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.True(social.IsLoggedIn);
        Assert.DoesNotContain(FBManager.AuthFailed, host.Log.Messages);
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);
    }
}

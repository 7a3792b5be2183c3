/*
 * Checks the local social login, which asks the player on a card and issues a signed token only
 * when allowed. Each test starts from a login already initialised on a headless host, requests
 * permissions, steps the host so the card appears, then answers or removes it. The result comes
 * through the callback, while the visibility list records when the game was hidden and shown.
 * Signer and login share one secret store and one settable clock.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Services.Social;

namespace Wakehouse.Services.Tests;

public sealed class LocalSocialLoginTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly InMemorySecretStore secrets = new();
    private readonly SocialTokenSigner signer;
    private readonly LocalSocialLogin social;
    /// <summary>
    /// Holds each visibility call in order: false when the card hides the game, then true when it
    /// is shown again.
    /// </summary>
    private readonly List<bool> visibility = new();
    /// <summary>
    /// The login reads this field through its clock at each call, so a test moves time by assigning
    /// to it.
    /// </summary>
    private DateTime now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    public LocalSocialLoginTests()
    {
        signer = DeviceSocialKey.Signer(secrets);
        social = new LocalSocialLogin(host, signer, accountName: "mara", utcClock: () => now);
        social.Init(() => { }, visibility.Add);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_player_is_asked_before_being_signed_in_and_the_game_is_hidden_meanwhile()
    {
        SocialLoginResult? result = null;
        social.LogInWithReadPermissions([LocalSocialLogin.PublicProfile], r => result = r);
        host.Step();
        var card = social.Showing!;
        var texts = new List<Text>();
        card.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, t => t.Content == "Continue as mara?");
        // While the card is up the game is hidden, but there is no login and no result yet.
        Assert.Equal([false], visibility);
        Assert.False(social.IsLoggedIn);
        Assert.Null(result);

        card.AllowButton.Press();
        host.Step(2);

        Assert.NotNull(result!.AccessToken);
        Assert.Null(result.Error);
        Assert.True(social.IsLoggedIn);
        Assert.Equal([false, true], visibility);
        // The token must stand up to the signer's own check and name the same user as the result
        // does.
        Assert.Equal(new SocialIdentity(SocialTokenSigner.Provider, result.AccessToken!.UserId), signer.Verify(result.AccessToken.TokenString, now));
        Assert.Null(social.Showing);
    }

    [Fact]
    public void Cancelling_gives_no_token_and_shows_the_game_again()
    {
        SocialLoginResult? result = null;
        social.LogInWithReadPermissions([LocalSocialLogin.PublicProfile], r => result = r);
        host.Step();
        social.Showing!.CancelButton.Press();
        host.Step(2);

        Assert.True(result!.Cancelled);
        Assert.Null(result.AccessToken);
        Assert.Null(social.CurrentAccessToken);
        Assert.Equal([false, true], visibility);
    }

    [Fact]
    public void A_card_taken_down_by_a_scene_change_counts_as_a_cancel()
    {
        host.RegisterScene("empty", _ => { });
        SocialLoginResult? result = null;
        social.LogInWithReadPermissions([LocalSocialLogin.PublicProfile], r => result = r);
        host.Step();
        // Loading another scene removes the card with neither button pressed. The callback must
        // still come and the game be shown again, or the caller would wait forever behind a hidden
        // game.
        host.LoadScene("empty");
        host.Step(2);

        Assert.True(result!.Cancelled);
        Assert.Equal([false, true], visibility);
    }

    [Fact]
    public void The_login_lapses_when_its_token_expires()
    {
        social.LogInWithReadPermissions([LocalSocialLogin.PublicProfile], _ => { });
        host.Step();
        // Calls the card directly instead of pressing its button; the login holds at once, with no
        // frame in between.
        social.Showing!.Allow();
        Assert.True(social.IsLoggedIn);
        // Moves the clock by exactly the lifetime, so the token no longer counts at the very
        // moment it expires.
        now += LocalSocialLogin.DefaultTokenLifetime;
        Assert.False(social.IsLoggedIn);
        Assert.Null(social.CurrentAccessToken);
    }

    [Fact]
    public void Permissions_beyond_the_public_profile_are_refused_without_asking()
    {
        SocialLoginResult? result = null;
        // One permission too many refuses the whole request, although public_profile alone would
        // be accepted. The game is never hidden, as no card is shown.
        social.LogInWithReadPermissions(["public_profile", "friends_list"], r => result = r);
        host.Step();
        Assert.Contains("friends_list", result!.Error);
        Assert.Null(social.Showing);
        Assert.Empty(visibility);
    }

    [Fact]
    public void The_signing_key_lives_in_the_secret_store()
    {
        string token = signer.Issue("subject-1", now, now.AddHours(1));
        // The entry is kept as Base64 text, so the key's length is measured after decoding.
        var key = Convert.FromBase64String(secrets.Get(DeviceSocialKey.KeyEntry)!);
        Assert.Equal(SocialTokenSigner.KeyBytes, key.Length);

        // A second signer over the same store finds the same key and accepts the token, as after a
        // restart. A signer over an empty store gets a key of its own and must refuse it.
        Assert.Equal("subject-1", DeviceSocialKey.Signer(secrets).Verify(token, now).Subject);
        var stranger = DeviceSocialKey.Signer(new InMemorySecretStore());
        Assert.Equal(BackendErrorCode.InvalidSocialToken, TestBackend.Refusal(() => stranger.Verify(token, now)));
    }
}

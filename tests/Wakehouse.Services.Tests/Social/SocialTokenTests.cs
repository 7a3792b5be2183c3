/*
 * Checks the backend's side of social login: which tokens it accepts and what account they lead
 * to. The backend is built with the same signer the tests issue tokens from, and both work at one
 * fixed time, so a good token passes and each bad one fails for a chosen reason. Login sends a
 * token through the real service call, and the store is then inspected for accounts made.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;
using Wakehouse.Services.Social;

namespace Wakehouse.Services.Tests;

public sealed class SocialTokenTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    private readonly InMemorySecretStore secrets = new();
    private readonly SocialTokenSigner signer;
    private readonly TestBackend backend;

    public SocialTokenTests()
    {
        signer = DeviceSocialKey.Signer(secrets);
        backend = new TestBackend(social: signer) { Now = Now };
    }

    public void Dispose() => backend.Dispose();

    private LoginResult Login(string token, bool create = true) => backend.Service.LoginWithSocialToken(
        new SocialTokenLoginRequest { TitleId = BackendTitle.DefaultTitleId, AccessToken = token, CreateAccount = create });

    [Fact]
    public void A_valid_token_makes_the_linked_account_once_and_logs_it_in_after()
    {
        string token = signer.Issue("mara-at-home", Now, Now.AddHours(1));
        // With creation turned off, a valid token for an unknown player is refused and no account
        // appears, so the next login is the one that creates it.
        Assert.Equal(BackendErrorCode.AccountNotFound, TestBackend.Refusal(() => Login(token, create: false)));

        var first = Login(token);
        Assert.True(first.NewlyCreated);
        // A fresh token for the same subject finds the account by its link, even with creation
        // off.
        var again = Login(signer.Issue("mara-at-home", Now, Now.AddHours(1)), create: false);
        Assert.Equal((first.PlayerId, false), (again.PlayerId, again.NewlyCreated));

        var profile = backend.Service.GetPlayerProfile(again.SessionTicket, new PlayerProfileRequest { ShowDisplayName = true });
        Assert.Null(profile.PlayerProfile!.DisplayName);
    }

    /// <summary>
    /// Pairs each kind of bad token with a word the refusal must contain, so a token refused for
    /// another reason fails the test.
    /// </summary>
    public static TheoryData<string, string> Bad => new()
    {
        { "expired", "expired" },
        { "forged signature", "signature" },
        { "forged player", "signature" },
        { "other key", "signature" },
        { "garbage", "malformed" },
        { "", "no access token" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_token_is_trusted_only_with_its_signature_and_expiry_checked(string kind, string reason)
    {
        string good = signer.Issue("mara-at-home", Now, Now.AddHours(1));
        // The expired token is properly signed but ended one second before Now. The forged
        // signature changes the tenth character from the end to another valid one, so the text
        // still decodes but its bytes differ. The forged player has a far-off expiry, leaving the
        // signature as the only thing wrong.
        string token = kind switch
        {
            "expired" => signer.Issue("mara-at-home", Now.AddHours(-2), Now.AddSeconds(-1)),
            "forged signature" => good[..^10] + (good[^10] == 'A' ? 'B' : 'A') + good[^9..],
            "forged player" => ReplacePayload(good, "{\"sub\":\"someone-else\",\"iat\":0,\"exp\":4102444800}"),
            "other key" => DeviceSocialKey.Signer(new InMemorySecretStore()).Issue("mara-at-home", Now, Now.AddHours(1)),
            "garbage" => "v1.not-base64!.nope",
            _ => "",
        };

        var refused = Assert.Throws<BackendException>(() => Login(token));
        Assert.Equal(BackendErrorCode.InvalidSocialToken, refused.Code);
        Assert.Contains(reason, refused.Message);
        // The empty token is left out because every string contains the empty string.
        if (token.Length > 0) Assert.DoesNotContain(token, refused.Message);
        // Login asks for an account to be created by default, so finding no link shows that the
        // refusal came first.
        Assert.Null(backend.Store.FindLinkedAccount(new SocialIdentity(SocialTokenSigner.Provider, "mara-at-home")));
    }

    private static string ReplacePayload(string token, string json)
    {
        var parts = token.Split('.');
        // The payload is the middle of three parts joined by dots. The old signature is kept, so
        // it no longer matches what it signs.
        parts[1] = System.Buffers.Text.Base64Url.EncodeToString(System.Text.Encoding.UTF8.GetBytes(json));
        return string.Join('.', parts);
    }
}

using System.Security.Cryptography;
using System.Text;
using Wakehouse.Backend;
using Wakehouse.Game.Overlays;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Social;

/// <summary>
/// The social login of a desktop with no social network: after the player agrees on an in-game card, it
/// signs them in as the computer's user account with a signed, expiring token that the embedded backend
/// checks. While the card is up the game is reported hidden. Every callback runs on the main thread.
/// </summary>
public sealed class LocalSocialLogin : ISocialLogin
{
    public const string PublicProfile = "public_profile";
    public const int CardSortOrder = 10_001;
    public static readonly TimeSpan DefaultTokenLifetime = TimeSpan.FromHours(1);

    private readonly GameHost host;
    private readonly SocialTokenSigner signer;
    private readonly Func<DateTime> utcClock;
    private readonly string subject;
    private Action? onInitComplete;
    private Action<bool>? onVisibility;
    private Action<SocialLoginResult>? pending;
    private IReadOnlyList<string> pendingPermissions = [];
    private SocialConsentCard? showing;
    private SocialAccessToken? token;

    public LocalSocialLogin(GameHost host, SocialTokenSigner signer, string? accountName = null, TimeSpan? tokenLifetime = null, Func<DateTime>? utcClock = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(signer);
        this.host = host;
        this.signer = signer;
        AccountName = string.IsNullOrWhiteSpace(accountName) ? Environment.UserName : accountName;
        TokenLifetime = tokenLifetime ?? DefaultTokenLifetime;
        this.utcClock = utcClock ?? (static () => DateTime.UtcNow);
        subject = SubjectOf(Environment.MachineName, AccountName);
    }

    /// <summary>The computer's account the player is asked to continue as.</summary>
    public string AccountName { get; }

    public TimeSpan TokenLifetime { get; }

    /// <summary>The question on screen, if any.</summary>
    public SocialConsentCard? Showing => showing;

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => token != null && utcClock() < token.ExpiresUtc;

    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? token : null;

    public void Init(Action onInitComplete, Action<bool> onGameVisibilityChanged)
    {
        this.onInitComplete = onInitComplete;
        onVisibility = onGameVisibilityChanged;
        IsInitialized = true;
        host.MainThread.Post(() => this.onInitComplete?.Invoke());
    }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        if (!IsInitialized)
        {
            Answer(onResult, new SocialLoginResult { Error = "The social login was asked to log in before it was initialised" });
            return;
        }
        if (showing != null)
        {
            Answer(onResult, new SocialLoginResult { Error = "A social login is already waiting for the player" });
            return;
        }
        foreach (var p in permissions)
        {
            if (p == PublicProfile) continue;
            Answer(onResult, new SocialLoginResult { Error = $"The permission '{p}' is not offered by this login" });
            return;
        }
        pending = onResult;
        pendingPermissions = permissions.ToArray();
        showing = SocialConsentCard.Show(host, AccountName, CardSortOrder, CardAnswered);
        ReportVisibility(false);
    }

    private void CardAnswered(SocialConsentCard card, bool allowed)
    {
        if (card != showing) return;
        showing = null;
        var callback = pending;
        pending = null;
        SocialLoginResult result;
        if (allowed)
        {
            var now = utcClock();
            var expires = now + TokenLifetime;
            token = new SocialAccessToken
            {
                TokenString = signer.Issue(subject, now, expires),
                UserId = subject,
                ExpiresUtc = expires,
                Permissions = pendingPermissions,
            };
            result = new SocialLoginResult { AccessToken = token };
        }
        else result = new SocialLoginResult { Cancelled = true };
        ReportVisibility(true);
        if (callback != null) Answer(callback, result);
    }

    private void ReportVisibility(bool shown)
    {
        host.MainThread.Post(() => onVisibility?.Invoke(shown));
    }

    private void Answer(Action<SocialLoginResult> callback, SocialLoginResult result) => host.MainThread.Post(() => callback(result));

    /// <summary>The same computer account always gets the same id; the id does not give away the machine's or the account's name.</summary>
    internal static string SubjectOf(string machine, string account) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(machine + "/" + account)))[..32].ToLowerInvariant();
}

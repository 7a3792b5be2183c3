using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services;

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
        showing = BuildCard();
        ReportVisibility(false);
    }

    internal void CardAnswered(SocialConsentCard card, bool allowed)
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

    private SocialConsentCard BuildCard()
    {
        var root = host.CreateObject("SocialConsentCard");
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new Canvas { SortOrder = CardSortOrder });

        var shade = host.CreateObject("Shade", root);
        shade.AddComponent<RectTransform>().Stretch();
        shade.AddComponent(new Image { Color = new Color(0f, 0f, 0f, 0.85f) });

        var panel = host.CreateObject("Panel", root);
        panel.AddComponent<RectTransform>().Center(new Vector2(1100, 560));
        panel.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, Color = new Color(0.08f, 0.08f, 0.1f, 1f) });

        var title = host.CreateObject("Title", panel);
        title.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.18f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 90));
        title.AddComponent(new Text { TranslationKey = "Social/Title", FontSize = 48, Color = new Color(0.85f, 0.78f, 0.62f) });

        var question = host.CreateObject("Question", panel);
        question.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.45f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 140));
        string template = host.Localization.Translate("Social/ContinueAs");
        if (template.Length == 0) template = "Continue as {0}?";
        question.AddComponent(new Text { Content = string.Format(CultureInfo.InvariantCulture, template, AccountName), FontSize = 44 });

        var allow = Button(panel, "Allow", "Social/Allow", new Vector2(0.3f, 0.8f), new Color(0.1f, 0.3f, 0.12f));
        var cancel = Button(panel, "Cancel", "Social/Cancel", new Vector2(0.7f, 0.8f), new Color(0.3f, 0.08f, 0.08f));

        var card = new SocialConsentCard(this, allow, cancel);
        root.AddComponent(card);
        allow.OnClick.AddListener(card.Allow);
        cancel.OnClick.AddListener(card.Cancel);
        return card;
    }

    private Button Button(SceneObject parent, string name, string labelKey, Vector2 anchor, Color color)
    {
        var obj = host.CreateObject(name, parent);
        obj.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 100));
        var image = obj.AddComponent(new Image { Shape = ImageShape.RoundedRectangle, Color = color });
        var button = obj.AddComponent(new Button { TargetGraphic = image });
        var label = host.CreateObject("Label", obj);
        label.AddComponent<RectTransform>().Stretch();
        label.AddComponent(new Text { TranslationKey = labelKey, FontSize = 40 });
        return button;
    }
}

using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Progress;

/// <summary>The leaderboard's log-in button: it says so once the social login holds, and asks no more.</summary>
public sealed class SocialLoginButton : Component
{
    public const string LogInKey = "Social/LoginButton";
    public const string LoggedInKey = "Social/LoggedIn";

    // set with the scene
    public Button? button;
    public Text? label;

    private bool? shownLoggedIn;

    private GamePlatform platform = null!;

    protected override void Awake() => platform = Host.Services.Get<GamePlatform>();

    protected override void OnEnable() => shownLoggedIn = null;

    protected override void Update()
    {
        bool loggedIn = platform.SocialLogin is { IsLoggedIn: true };
        if (loggedIn == shownLoggedIn || button == null || label == null) return;
        shownLoggedIn = loggedIn;
        button.Interactable = !loggedIn;
        label.TranslationKey = loggedIn ? LoggedInKey : LogInKey;
    }
}

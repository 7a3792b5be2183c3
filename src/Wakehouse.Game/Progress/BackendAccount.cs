using Wakehouse.Game.Platform;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The device's one backend account: the profile's user name and the password the profile keeps in the
/// secret store. The menu's leaderboard and the win panel both log it in or register it the same way.
/// </summary>
internal static class BackendAccount
{
    public static UserNameLoginRequest LoginRequest(GameHost host, IGameBackendClient backend) => new()
    {
        TitleId = backend.TitleId,
        UserName = host.Settings.GetString(SettingsKeys.UserId),
        Password = Password(host),
    };

    public static RegisterUserRequest RegisterRequest(GameHost host, IGameBackendClient backend)
    {
        string userName = host.Settings.GetString(SettingsKeys.UserId);
        return new RegisterUserRequest
        {
            TitleId = backend.TitleId,
            UserName = userName,
            DisplayName = userName,
            Password = Password(host),
            RequireBothUserNameAndEmail = false,
        };
    }

    /// <summary>True once this device has registered its account; from then on it logs in instead.</summary>
    public static bool IsRegistered(GameHost host) => host.Settings.HasKey(SettingsKeys.PlayerFabId);

    /// <summary>
    /// Keeps the new account's id even when the scene that asked is gone by now: the account exists on the
    /// backend either way, and without the id the device would try to register the taken name again.
    /// </summary>
    public static void Registered(GameHost host, RegisterResult result)
    {
        host.Settings.SetString(SettingsKeys.PlayerFabId, result.PlayerId);
        GameAnalytics.LogEvent(host, AnalyticsEvents.UserRegistered);
    }

    public static void RegistrationFailed(GameHost host, BackendError error)
    {
        host.Log.Info(error.Message);
        GameAnalytics.LogEvent(host, AnalyticsEvents.UserRegisterFailed);
    }

    /// <summary>
    /// Logs the device's account in. When the backend no longer knows it (its database was damaged and begun
    /// afresh) the name is free again, so the account is registered anew under the same name and password
    /// and the player is back on the board; a name that is taken means the account exists, and the failed
    /// log-in stands.
    /// </summary>
    public static void LogIn(GameHost host, IGameBackendClient backend, Action<LoginResult> onLoggedIn, Action<BackendError> onError)
    {
        backend.LoginWithUserName(LoginRequest(host, backend), onLoggedIn, error =>
        {
            if (error.Code != BackendErrorCode.WrongCredentials || Password(host).Length == 0)
            {
                onError(error);
                return;
            }
            backend.RegisterUser(RegisterRequest(host, backend),
                result =>
                {
                    Registered(host, result);
                    host.Log.Info($"The backend no longer knew the account {result.UserName}; it is registered again");
                    onLoggedIn(new LoginResult
                    {
                        PlayerId = result.PlayerId,
                        SessionTicket = result.SessionTicket,
                        SessionExpiresUtc = result.SessionExpiresUtc,
                        NewlyCreated = true,
                    });
                },
                _ => onError(error));
        });
    }

    private static string Password(GameHost host) => host.Services.Get<GamePlatform>().Secrets.Get(PlayerProfile.PasswordEntry) ?? "";
}

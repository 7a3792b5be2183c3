using System.Security.Cryptography;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The player's local profile: a generated user name, a level, and experience toward the next level.
/// The same name is the player's backend account, whose password the profile creates and keeps in the
/// device's secret store. The settings store is the authority on level and experience: each award
/// rereads it.
/// </summary>
public sealed class PlayerProfile : Component
{
    /// <summary>The secret store's entry for the backend account's password.</summary>
    public const string PasswordEntry = "uP";
    public const string UserNamePrefix = "Player";
    public const int PasswordLength = 24;

    private const string PasswordAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public TextFader? infoText;

    private int pLevel;
    private int pExp;

    /// <summary>The local time now; a test sets it to fix the generated user name.</summary>
    internal Func<DateTime> LocalClock { get; set; } = static () => DateTime.Now;

    private GamePlatform platform = null!;

    protected override void Awake()
    {
        platform = Host.Services.Get<GamePlatform>();
        LoadProgress();
    }

    protected override void Start()
    {
        LoadProgress();
        var secrets = platform.Secrets;
        MovePasswordOutOfSettings(secrets);
        if (!Settings.HasKey(SettingsKeys.PlayerUserName)) CreateProfile(secrets);
        else if (!secrets.Has(PasswordEntry)) ReplaceLostAccount(secrets);
    }

    /// <summary>Shows the award, adds it, levels up once when the threshold is reached, and stores the result.</summary>
    public void AddExp(int exp)
    {
        infoText?.Fade(exp);
        pExp = Settings.GetInt(SettingsKeys.PlayerExp);
        if (pExp + exp < GetNextLevelExp())
        {
            pExp += exp;
        }
        else
        {
            pLevel = Settings.GetInt(SettingsKeys.PlayerLevel);
            pExp = pExp + exp - GetNextLevelExp();
            pLevel++;
        }
        Settings.SetInt(SettingsKeys.PlayerExp, pExp);
        Settings.SetInt(SettingsKeys.PlayerLevel, pLevel);
    }

    /// <summary>The experience that completes the current level.</summary>
    public int GetNextLevelExp() =>
        (int)MathF.Round(10f * MathF.Pow(pLevel + 1, 1.3f), MidpointRounding.ToEven);

    /// <summary>The digits of the local time of day: 14:03:27.1234567 gives 1403271234567.</summary>
    private string GetUniqueID() =>
        LocalClock().TimeOfDay.ToString().Replace(":", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal);

    private void LoadProgress()
    {
        pLevel = Settings.GetInt(SettingsKeys.PlayerLevel);
        pExp = Settings.GetInt(SettingsKeys.PlayerExp);
    }

    private void CreateProfile(ISecretStore secrets)
    {
        string userName = UserNamePrefix + GetUniqueID();
        Settings.SetString(SettingsKeys.PlayerUserName, userName);
        Settings.SetString(SettingsKeys.UserId, userName);
        secrets.Set(PasswordEntry, CreatePassword());
    }

    /// <summary>An older profile kept its password in the settings store, in the clear; it belongs in the secret store.</summary>
    private void MovePasswordOutOfSettings(ISecretStore secrets)
    {
        if (!Settings.HasKey(SettingsKeys.UserPassword)) return;
        string password = Settings.GetString(SettingsKeys.UserPassword);
        // Only a password the secret store has really kept may leave the settings store.
        if (password.Length > 0 && !secrets.Set(PasswordEntry, password)) return;
        Settings.DeleteKey(SettingsKeys.UserPassword);
    }

    /// <summary>
    /// Without its password the backend account can never be logged in again, so the profile starts a
    /// new one under a new name; the next leaderboard visit registers it. Level and experience stay.
    /// </summary>
    private void ReplaceLostAccount(ISecretStore secrets)
    {
        if (!secrets.Set(PasswordEntry, CreatePassword())) return;
        string userName = UserNamePrefix + GetUniqueID();
        Settings.SetString(SettingsKeys.PlayerUserName, userName);
        Settings.SetString(SettingsKeys.UserId, userName);
        Settings.DeleteKey(SettingsKeys.PlayerFabId);
        Log.Info($"The backend account's password was lost; the profile continues as {userName} with a new account");
    }

    private static string CreatePassword() => RandomNumberGenerator.GetString(PasswordAlphabet, PasswordLength);
}

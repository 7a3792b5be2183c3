namespace Wakehouse.Game.Shared;

/// <summary>
/// Every key the game keeps in the settings store. Integer keys read 0 when absent, string keys "".
/// Yes/no values come in two forms and each key keeps its own: a presence flag (integer 1, tested with
/// has-key) or the text "True"/"False" tested by a substring search for "True".
/// </summary>
public static class SettingsKeys
{
    /// <summary>Integer: 0 Ghost, 1 Easy, 2 Normal, 3 Hard, 4 Extreme.</summary>
    public const string Difficulty = "difficulty";

    /// <summary>Integer: 0 the zombie boy, 1 the elderly woman, 3 both, -1 none.</summary>
    public const string Enemy = "enemy";

    /// <summary>Presence flag: the terms of service were accepted.</summary>
    public const string AcceptedTos = "accepted_tos";

    /// <summary>Text flag: start a run at once after the reload.</summary>
    public const string PlayAgain = "PlayAgain";

    /// <summary>Text flag: the posting toggle of the menu.</summary>
    public const string PostToLeaderboard = "post_to_leaderboard";

    public const string PlayerLevel = "pLevel";
    public const string PlayerExp = "pExp";
    public const string PlayerUserName = "pUserName";

    /// <summary>The backend account's user name.</summary>
    public const string UserId = "uId";

    /// <summary>Read and moved only: an older profile's password, which now lives in the secret store.</summary>
    public const string UserPassword = "uP";

    /// <summary>The backend's player id from a successful registration.</summary>
    public const string PlayerFabId = "pfi";

    /// <summary>True when a text flag holds "True" (an absent key reads as false).</summary>
    public static bool ReadTextFlag(SettingsStore store, string key) =>
        store.GetString(key).Contains("True", StringComparison.Ordinal);

    public static void WriteTextFlag(SettingsStore store, string key, bool value) =>
        store.SetString(key, value ? "True" : "False");
}

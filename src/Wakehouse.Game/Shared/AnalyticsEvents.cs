namespace Wakehouse.Game.Shared;

/// <summary>
/// The names of every analytics event. Where a suffix follows, it is appended directly with no separator;
/// integers in plain decimal ("EndDay1", "WinGame3", "Start0").
/// </summary>
public static class AnalyticsEvents
{
    /// <summary>Suffix: the current language's name.</summary>
    public const string Localization = "Localization";
    public const string AcceptedTos = "AcceptedTOS";
    public const string OpenUrl = "OpenURL";

    /// <summary>Suffix: the difficulty.</summary>
    public const string Start = "Start";
    public const string ShowLeaderboard = "ShowLeaderboard";
    public const string LeaderboardClientIsLogged = "LeaderboardClientislogged";

    /// <summary>Suffix: the day that just ended, 1 to 3.</summary>
    public const string EndDay = "EndDay";

    /// <summary>Suffix: the difficulty.</summary>
    public const string WinGame = "WinGame";

    /// <summary>Suffix: the difficulty.</summary>
    public const string LostGame = "LostGame";

    /// <summary>Suffix: the picked-up object's name.</summary>
    public const string PickupObject = "PickupObject";

    /// <summary>Suffix: the item id that solved the puzzle.</summary>
    public const string SolvePuzzle = "SolvePuzzle";

    /// <summary>Suffix: the tutorial's step counter after it advanced.</summary>
    public const string TutorialSteps = "TutorialSteps";

    /// <summary>Suffix: the new difficulty.</summary>
    public const string ChangeDifficulty = "ChangeDifficulty";

    public const string UserRegistered = "Playfab User Registered";
    public const string UserRegisterFailed = "Error playfab user register";

    public static readonly IReadOnlyList<string> All =
    [
        Localization, AcceptedTos, OpenUrl, Start, ShowLeaderboard, LeaderboardClientIsLogged, EndDay,
        WinGame, LostGame, PickupObject, SolvePuzzle, TutorialSteps, ChangeDifficulty, UserRegistered,
        UserRegisterFailed,
    ];
}

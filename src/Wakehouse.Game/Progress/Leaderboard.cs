namespace Wakehouse.Game;

/// <summary>The leaderboard panel of the menu.</summary>
public sealed class Leaderboard : Component
{
    private static Leaderboard? live;

    /// <summary>The board last asked for, for the panel and for tests.</summary>
    public static LeaderboardType? LastRequested { get; private set; }

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        if (live == this) live = null;
    }

    /// <summary>Requests the top of the board; the panel fills when the answer comes.</summary>
    public static void GetLeaderboard(LeaderboardType type = LeaderboardType.MonthlyRed)
    {
        LastRequested = type;
        live?.Log.Info("leaderboard requested: " + type);
    }
}

namespace Wakehouse.Game;

/// <summary>The backend's two escape-time statistics, in whole seconds; the backend keeps each player's fastest.</summary>
public static class LeaderboardStatistics
{
    public const string MonthlyRed = "Monthly best red door escape";
    public const string DailyRed = "Daily best escape red door times";

    public static string NameOf(LeaderboardType type) => type == LeaderboardType.DailyRed ? DailyRed : MonthlyRed;
}

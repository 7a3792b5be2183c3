namespace Wakehouse.Backend.Wire;

/// <summary>The names of the backend's two escape-time statistics, in whole seconds; the backend keeps each player's fastest.</summary>
public static class LeaderboardStatistics
{
    public const string MonthlyRed = "Monthly best red door escape";
    public const string DailyRed = "Daily best escape red door times";
}

namespace Wakehouse.Backend.Wire;

/// <summary>The names of the backend's escape-time statistics, in whole seconds; the backend keeps each player's fastest.</summary>
public static class LeaderboardStatistics
{
    public const string MonthlyRed = "Monthly best red door escape";
    public const string DailyRed = "Daily best escape red door times";

    /// <summary>The month's board of escapes through the yellow door, beside the red door's on the web page.</summary>
    public const string MonthlyYellow = "Monthly best yellow door escape";
}

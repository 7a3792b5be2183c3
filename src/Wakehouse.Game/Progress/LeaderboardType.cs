namespace Wakehouse.Game.Progress;

/// <summary>Which board to list. Each names one of the two escape-time statistics.</summary>
public enum LeaderboardType
{
    DailyRed = 0,
    MonthlyRed = 1,
}

public static class LeaderboardTypes
{
    /// <summary>The backend's statistic whose board this is.</summary>
    public static string StatisticName(this LeaderboardType type) =>
        type == LeaderboardType.DailyRed ? LeaderboardStatistics.DailyRed : LeaderboardStatistics.MonthlyRed;
}

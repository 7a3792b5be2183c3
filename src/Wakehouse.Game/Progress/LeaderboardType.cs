namespace Wakehouse.Game;

/// <summary>Which board to list. Each names one of the two escape-time statistics.</summary>
public enum LeaderboardType
{
    DailyRed = 0,
    MonthlyRed = 1,
}

namespace Wakehouse.Game;

public enum LeaderboardType
{
    DailyRed = 0,
    MonthlyRed = 1,
}

namespace Wakehouse.Services;

/// <summary>How long a best lasts before the board starts afresh, in UTC.</summary>
public enum StatisticResetPeriod
{
    Day,
    Month,
}

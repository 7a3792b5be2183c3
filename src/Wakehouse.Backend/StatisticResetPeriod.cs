namespace Wakehouse.Backend;

/// <summary>How long a best lasts before the board starts afresh, in UTC.</summary>
public enum StatisticResetPeriod
{
    Day,
    Month,
}

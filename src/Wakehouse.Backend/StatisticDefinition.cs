using System.Globalization;

namespace Wakehouse.Backend;

/// <summary>
/// A statistic of the title: a time in whole seconds of which each player keeps their lowest per period,
/// and whose board lists the lowest first.
/// </summary>
public sealed class StatisticDefinition(string name, StatisticResetPeriod resetPeriod)
{
    public string Name { get; } = name;
    public StatisticResetPeriod ResetPeriod { get; } = resetPeriod;

    /// <summary>The period an instant falls in, "2026-03-14" for a day, "2026-03" for a month.</summary>
    public string PeriodOf(DateTime utc)
    {
        var u = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc;
        return ResetPeriod == StatisticResetPeriod.Day
            ? u.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)
            : u.ToString("yyyy-MM", CultureInfo.InvariantCulture);
    }
}

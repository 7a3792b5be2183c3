using Wakehouse.Backend.Wire;

namespace Wakehouse.Backend;

/// <summary>What the backend knows about the game it serves: its title id and its statistics.</summary>
public sealed class BackendTitle
{
    public const string DefaultTitleId = "wakehouse";

    private readonly Dictionary<string, StatisticDefinition> statistics;

    public BackendTitle(string titleId, IEnumerable<StatisticDefinition> statistics)
    {
        ArgumentException.ThrowIfNullOrEmpty(titleId);
        TitleId = titleId;
        this.statistics = statistics.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    /// <summary>The escape times: the month's and the day's fastest, and the month's fastest through the yellow door.</summary>
    public static BackendTitle Default { get; } = new(DefaultTitleId,
    [
        new StatisticDefinition(LeaderboardStatistics.MonthlyRed, StatisticResetPeriod.Month),
        new StatisticDefinition(LeaderboardStatistics.DailyRed, StatisticResetPeriod.Day),
        new StatisticDefinition(LeaderboardStatistics.MonthlyYellow, StatisticResetPeriod.Month),
    ]);

    public string TitleId { get; }

    public IEnumerable<StatisticDefinition> Statistics => statistics.Values;

    public StatisticDefinition? FindStatistic(string? name) =>
        name != null && statistics.TryGetValue(name, out var s) ? s : null;
}

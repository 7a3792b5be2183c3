namespace Wakehouse.Backend.Storage;

/// <summary>A value posted to one statistic's board for one period.</summary>
public readonly record struct PeriodValue(string StatisticName, string Period, int Value);

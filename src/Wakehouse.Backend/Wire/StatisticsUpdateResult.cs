/*
 * Carries the posted value and the best held for each statistic, and renders them as one line of
 * text.
 */
using System.Globalization;
using System.Text;

namespace Wakehouse.Backend.Wire;

public sealed class StatisticsUpdateResult
{
    public IReadOnlyList<StatisticBest> Statistics { get; init; } = [];

    public override string ToString()
    {
        var text = new StringBuilder("Statistics updated:");
        for (int i = 0; i < Statistics.Count; i++)
        {
            var s = Statistics[i];
            // Two entries read "Statistics updated: A posted 70, best 65; B posted 80, best 80";
            // none leaves just the heading.
            text.Append(i == 0 ? " " : "; ")
                .Append(CultureInfo.InvariantCulture, $"{s.StatisticName} posted {s.Posted}, best {s.Best}");
        }
        return text.ToString();
    }
}

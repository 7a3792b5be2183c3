using System.Globalization;
using System.Text.RegularExpressions;

namespace Wakehouse.Bench;

/// <summary>Reads the numbers out of the lines the game prints ("median 6.21 ms").</summary>
public static class Figures
{
    /// <summary>The number right after <paramref name="before"/> in the line; null when it is not there.</summary>
    public static double? After(string? line, string before)
    {
        if (line == null) return null;
        var m = Regex.Match(line, Regex.Escape(before) + @"(-?\d+(?:\.\d+)?)");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    public static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[(sorted.Length - 1) / 2];
    }
}

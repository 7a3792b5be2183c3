using System.Globalization;

namespace Wakehouse.Bench;

/// <summary>
/// One measured figure beside the most it may be: printed as a line of the report, and remembered so the
/// run can end with a failing status when any figure fell short.
/// </summary>
public static class Budget
{
    private static readonly List<string> shortfalls = new();

    public static IReadOnlyList<string> Shortfalls => shortfalls;

    /// <summary>Prints the figure and its budget; true when the figure is within it.</summary>
    public static bool AtMost(string what, double measured, double limit, string unit, string format = "0.0")
    {
        bool within = measured <= limit;
        string figure = measured.ToString(format, CultureInfo.InvariantCulture) + " " + unit;
        string budget = "at most " + limit.ToString(format, CultureInfo.InvariantCulture) + " " + unit;
        Console.WriteLine($"  {what,-44} {figure,14}   {budget,-22} {(within ? "ok" : "SHORT")}");
        if (!within) shortfalls.Add($"{what}: {figure}, {budget}");
        return within;
    }

    /// <summary>A figure that could not be measured at all counts as short of its budget.</summary>
    public static void Unmeasured(string what, string why)
    {
        Console.WriteLine($"  {what,-44} {"-",14}   {why}");
        shortfalls.Add($"{what}: not measured ({why})");
    }
}

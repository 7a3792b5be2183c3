using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Web;

/// <summary>The two ways out of the house, each with a monthly board of its own.</summary>
internal enum Door
{
    Red,
    Yellow,
}

/// <summary>One door's board for a month, top first.</summary>
internal sealed record DoorBoard(Door Door, string Statistic, IReadOnlyList<RankedValue> Rows);

/// <summary>A month's boards as the store held them at one moment; <see cref="Current"/> when the month is still running.</summary>
internal sealed record MonthBoards(BoardMonth Month, bool Current, IReadOnlyList<DoorBoard> Boards)
{
    /// <summary>The doors and the statistic of each one's board, in the order the page shows them.</summary>
    public static IReadOnlyList<(Door Door, string Statistic)> Doors { get; } =
    [
        (Door.Red, LeaderboardStatistics.MonthlyRed),
        (Door.Yellow, LeaderboardStatistics.MonthlyYellow),
    ];

    /// <summary>The rows each board shows.</summary>
    public const int RowsPerBoard = 50;

    /// <summary>An escape time as the game writes it: hours, minutes and seconds, "00:02:05"; a run longer than a day keeps all its hours.</summary>
    public static string FormatTime(int seconds)
    {
        long s = Math.Max(0, (long)seconds);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{s / 3600:D2}:{s / 60 % 60:D2}:{s % 60:D2}");
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Wakehouse.Server.Web;

/// <summary>
/// The month's boards as JSON, for anyone who builds on them: the same rows as the page, with the time in
/// seconds and as the game writes it. A name that is not shown on the page is null here too.
/// </summary>
internal static class BoardJson
{
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        DefaultIgnoreCondition = JsonIgnoreCondition.Never,
    };

    public static byte[] Render(MonthBoards boards) => JsonSerializer.SerializeToUtf8Bytes(Of(boards), Options);

    public static BoardsDocument Of(MonthBoards boards) => new()
    {
        Month = boards.Month.ToString(),
        Current = boards.Current,
        Previous = boards.Month.Previous is BoardMonth before ? BoardPage.JsonLink(before) : null,
        Boards = boards.Boards.Select(b => new BoardDocument
        {
            Door = b.Door == Door.Red ? "red" : "yellow",
            Statistic = b.Statistic,
            Rows = b.Rows.Select((r, i) => new RowDocument
            {
                Rank = i + 1,
                DisplayName = BoardPage.ShownName(r.DisplayName),
                Seconds = r.Value,
                Time = MonthBoards.FormatTime(r.Value),
                Day = r.AchievedUtc.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
                Verified = r.Verified,
                RunKept = r.RunKept,
            }).ToArray(),
        }).ToArray(),
    };

    public sealed class BoardsDocument
    {
        /// <summary>"2026-12".</summary>
        public required string Month { get; init; }

        /// <summary>True while the month runs, so its boards may still change.</summary>
        public required bool Current { get; init; }

        /// <summary>The address of the month before's boards.</summary>
        public string? Previous { get; init; }

        public required IReadOnlyList<BoardDocument> Boards { get; init; }
    }

    public sealed class BoardDocument
    {
        /// <summary>"red" or "yellow".</summary>
        public required string Door { get; init; }

        /// <summary>The backend's statistic behind the board.</summary>
        public required string Statistic { get; init; }

        public required IReadOnlyList<RowDocument> Rows { get; init; }
    }

    public sealed class RowDocument
    {
        public required int Rank { get; init; }
        public string? DisplayName { get; init; }
        public required int Seconds { get; init; }

        /// <summary>As the game writes it, "00:02:05".</summary>
        public required string Time { get; init; }

        /// <summary>The UTC day the time was set, "2026-12-03".</summary>
        public required string Day { get; init; }

        public required bool Verified { get; init; }
        public required bool RunKept { get; init; }
    }
}

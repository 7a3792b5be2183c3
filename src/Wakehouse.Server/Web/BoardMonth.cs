using System.Globalization;

namespace Wakehouse.Server.Web;

/// <summary>A calendar month in UTC, as the boards' links write it: "2026-12".</summary>
internal readonly record struct BoardMonth(int Year, int Month) : IComparable<BoardMonth>
{
    public static BoardMonth Of(DateTime utc)
    {
        var u = utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc;
        return new BoardMonth(u.Year, u.Month);
    }

    /// <summary>Exactly four digits, a dash and two digits naming a month from 01 to 12; nothing else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out BoardMonth month)
    {
        month = default;
        if (text.Length != 7 || text[4] != '-') return false;
        for (int i = 0; i < 7; i++)
            if (i != 4 && !char.IsAsciiDigit(text[i])) return false;
        int year = int.Parse(text[..4], NumberStyles.None, CultureInfo.InvariantCulture);
        int number = int.Parse(text[5..], NumberStyles.None, CultureInfo.InvariantCulture);
        if (year < 1 || number is < 1 or > 12) return false;
        month = new BoardMonth(year, number);
        return true;
    }

    /// <summary>The month before; null before the first month of year 1.</summary>
    public BoardMonth? Previous => Month > 1 ? new BoardMonth(Year, Month - 1) : Year > 1 ? new BoardMonth(Year - 1, 12) : null;

    /// <summary>The month after; null after December 9999.</summary>
    public BoardMonth? Next => Month < 12 ? new BoardMonth(Year, Month + 1) : Year < 9999 ? new BoardMonth(Year + 1, 1) : null;

    /// <summary>The first instant of the month.</summary>
    public DateTime Start => new(Year, Month, 1, 0, 0, 0, DateTimeKind.Utc);

    public int CompareTo(BoardMonth other) => Year != other.Year ? Year.CompareTo(other.Year) : Month.CompareTo(other.Month);

    public static bool operator <(BoardMonth a, BoardMonth b) => a.CompareTo(b) < 0;
    public static bool operator >(BoardMonth a, BoardMonth b) => a.CompareTo(b) > 0;
    public static bool operator <=(BoardMonth a, BoardMonth b) => a.CompareTo(b) <= 0;
    public static bool operator >=(BoardMonth a, BoardMonth b) => a.CompareTo(b) >= 0;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Year:D4}-{Month:D2}");
}

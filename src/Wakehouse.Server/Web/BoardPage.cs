/*
 * Builds the board site's HTML as strings. Render writes a month's page into one StringBuilder and
 * hands it to Board for each door, which hands it to Row for each ranked time; Refusal writes the
 * short page sent when there are no boards to show. Wording and player names go through the Text
 * extension, which encodes them, while plain Append is for fixed markup and values the code forms
 * itself, such as links, dates and ranks. The JSON answer and the site's routing share the links,
 * asset paths and name check, so changing those reaches beyond the page.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Unicode;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Web;

/// <summary>
/// The month's boards as one HTML page that needs no script: the doors side by side on a wide screen and one
/// above the other on a phone, each row with its rank, name, time, a mark when the run was verified and the
/// day it was set. Every text that came from a player is escaped; a name the backend's rules would not accept
/// today (one stored before them) is shown as a nameless player.
/// </summary>
internal static class BoardPage
{
    /// <summary>
    /// Serves as the page's href and as the path BoardSite.Serve compares with exactly, so changing
    /// it moves both.
    /// </summary>
    public const string StyleSheet = "/board.css";
    public const string Icon = "/favicon.svg";
    public const string MarkGlyph = "\u2713";

    /// <summary>Months listed under "months before".</summary>
    public const int MonthsListed = 12;

    // Letters of every script stay as they are; markup characters, quotes and the like become references.
    private static readonly HtmlEncoder Encoder = HtmlEncoder.Create(UnicodeRanges.All);

    /// <summary>
    /// The month is written zero-padded, "/board/2026-03" for March, which is the only form
    /// BoardMonth.TryParse accepts when the link comes back.
    /// </summary>
    public static string Link(BoardMonth month) => "/board/" + month;

    public static string JsonLink(BoardMonth month) => "/board/" + month + ".json";

    /// <summary>
    /// BoardPages.Make calls this once per language and the bytes are then cached under one entity
    /// tag, so the page may depend only on the boards and the texts; anything particular to a
    /// visitor would be served to others.
    /// </summary>
    public static string Render(MonthBoards boards, BoardTexts t)
    {
        var month = boards.Month;
        var html = new StringBuilder(16 * 1024);
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(t.Code).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Text(t.Heading).Append(" \u00b7 ").Text(t.MonthName(month)).Append(" \u00b7 Wakehouse</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(StyleSheet).Append("\">\n")
            .Append("<link rel=\"icon\" href=\"").Append(Icon).Append("\" type=\"image/svg+xml\">\n")
            .Append("<link rel=\"alternate\" type=\"application/json\" href=\"").Append(JsonLink(month)).Append("\">\n")
            .Append("</head>\n<body>\n<header>\n<p class=\"game\">Wakehouse</p>\n")
            .Append("<h1>").Text(t.Heading).Append("</h1>\n")
            .Append("<p class=\"month\"><time datetime=\"").Append(month.ToString()).Append("\">").Text(t.MonthName(month)).Append("</time>");
        if (boards.Current) html.Append(" <span class=\"now\">").Text(t.ThisMonth).Append("</span>");
        html.Append("</p>\n<nav class=\"step\">");
        if (month.Previous is BoardMonth before)
            html.Append("<a rel=\"prev\" href=\"").Append(Link(before)).Append("\">\u2039 ").Text(t.MonthName(before)).Append("</a>");
        // The running month gets no forward link, because the site refuses a month to come with a
        // 404. A past month gets the next month and "/" as well; for last month both lead to the
        // same boards.
        if (!boards.Current && month.Next is BoardMonth after)
            html.Append("<a rel=\"next\" href=\"").Append(Link(after)).Append("\">").Text(t.MonthName(after)).Append(" \u203a</a>")
                .Append("<a href=\"/\">").Text(t.ThisMonth).Append("</a>");
        html.Append("</nav>\n</header>\n<main>\n");

        foreach (var board in boards.Boards) Board(html, board, boards.Current, t);

        html.Append("</main>\n<footer>\n<p class=\"legend\"><span class=\"mark\">").Append(MarkGlyph).Append("</span> ")
            .Text(t.Verified).Append(": ").Text(t.Legend).Append(' ').Text(t.TimesNote).Append("</p>\n");
        html.Append("<nav class=\"months\" aria-label=\"").Text(t.MonthsBefore).Append("\"><h2>").Text(t.MonthsBefore).Append("</h2>\n<ul>");
        var listed = month.Previous;
        // Steps back from the month before: for 2026-12 it lists 2026-11 down to 2025-12. The
        // pattern stops matching on null, so the list ends early at the first month of year 1.
        for (int i = 0; i < MonthsListed && listed is BoardMonth m; i++, listed = m.Previous)
            html.Append("<li><a href=\"").Append(Link(m)).Append("\">").Text(t.MonthName(m)).Append("</a></li>");
        html.Append("</ul></nav>\n<p class=\"json\"><a href=\"").Append(JsonLink(month)).Append("\" type=\"application/json\">").Text(t.AsJson).Append("</a></p>\n")
            .Append("</footer>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>A page that says why there is no board: a month that is not one, one to come, a store that cannot be read.</summary>
    public static string Refusal(BoardTexts t, string sentence, BoardMonth current)
    {
        var html = new StringBuilder(2048);
        html.Append("<!DOCTYPE html>\n<html lang=\"").Append(t.Code).Append("\">\n<head>\n<meta charset=\"utf-8\">\n")
            .Append("<meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">\n")
            .Append("<title>").Text(t.Heading).Append(" \u00b7 Wakehouse</title>\n")
            .Append("<link rel=\"stylesheet\" href=\"").Append(StyleSheet).Append("\">\n")
            .Append("<link rel=\"icon\" href=\"").Append(Icon).Append("\" type=\"image/svg+xml\">\n")
            .Append("</head>\n<body>\n<header>\n<p class=\"game\">Wakehouse</p>\n<h1>").Text(t.Heading).Append("</h1>\n</header>\n<main class=\"refusal\">\n<p>")
            .Text(sentence).Append("</p>\n<p><a href=\"/\">").Text(t.ThisMonth).Append(": ").Text(t.MonthName(current)).Append("</a></p>\n</main>\n</body>\n</html>\n");
        return html.ToString();
    }

    /// <summary>The name to show, or null for a nameless player.</summary>
    public static string? ShownName(string? displayName) => AccountRules.IsValidDisplayName(displayName) ? displayName : null;

    private static void Board(StringBuilder html, DoorBoard board, bool current, BoardTexts t)
    {
        // Used as the style class and as the heading's id that aria-labelledby points to, so a
        // door may appear only once per page.
        string door = board.Door == Door.Red ? "red" : "yellow";
        html.Append("<section class=\"board ").Append(door).Append("\" aria-labelledby=\"").Append(door).Append("\">\n")
            .Append("<h2 id=\"").Append(door).Append("\">").Text(board.Door == Door.Red ? t.RedDoor : t.YellowDoor).Append("</h2>\n");
        // This branch closes the section itself, since it returns before the table and its closing
        // tags.
        if (board.Rows.Count == 0)
        {
            html.Append("<p class=\"empty\">").Text(current ? t.NoEscapesThisMonth : t.NoEscapesThatMonth).Append("</p>\n</section>\n");
            return;
        }
        html.Append("<table>\n<thead><tr><th class=\"rank\" scope=\"col\">").Text(t.Rank)
            .Append("</th><th class=\"name\" scope=\"col\">").Text(t.Player)
            .Append("</th><th class=\"time\" scope=\"col\">").Text(t.Time)
            .Append("</th><th class=\"mark\" scope=\"col\"><span class=\"hidden\">").Text(t.Verified)
            .Append("</span></th><th class=\"day\" scope=\"col\">").Text(t.Day).Append("</th></tr></thead>\n<tbody>\n");
        // Rank is the row's position, so equal times get different ranks and the rows must arrive
        // already in order; BoardJson numbers them the same way.
        for (int i = 0; i < board.Rows.Count; i++) Row(html, i + 1, board.Rows[i], t);
        html.Append("</tbody>\n</table>\n</section>\n");
    }

    private static void Row(StringBuilder html, int rank, RankedValue row, BoardTexts t)
    {
        html.Append("<tr><td class=\"rank\">").Append(rank.ToString(CultureInfo.InvariantCulture)).Append("</td>");
        // The bdi element keeps a right-to-left name from reordering the text around it. Both
        // branches leave the cell open, so that the watch note can follow the name inside it.
        if (ShownName(row.DisplayName) is string name) html.Append("<td class=\"name\"><bdi>").Text(name).Append("</bdi>");
        else html.Append("<td class=\"name nameless\">").Text(t.Nameless);
        if (row.RunKept) html.Append("<span class=\"watch\">").Text(t.WatchInGame).Append("</span>");
        html.Append("</td><td class=\"time\">").Append(MonthBoards.FormatTime(row.Value)).Append("</td><td class=\"mark\">");
        if (row.Verified) html.Append("<span title=\"").Text(t.Verified).Append("\">").Append(MarkGlyph).Append("</span>");
        var day = row.AchievedUtc;
        // The attribute needs the invariant culture, since a culture with another calendar would
        // write a different year; the visible day follows the page's language.
        html.Append("</td><td class=\"day\"><time datetime=\"").Append(day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("\">")
            .Text(t.DayName(day)).Append("</time></td></tr>\n");
    }

    /// <summary>
    /// Quotes are encoded too, so the result fits inside a quoted attribute as well as between
    /// tags.
    /// </summary>
    private static StringBuilder Text(this StringBuilder html, string text) => html.Append(Encoder.Encode(text));
}

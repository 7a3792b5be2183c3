/*
 * Holds the wording of the boards' page as four ready-made instances and picks one of them for a
 * request header. For answers an empty header with English, then looks in a dictionary of headers
 * already worked out, and only then has Choose parse the header and match its language tags
 * against the Code of each entry in All. The instances are built once by static initializers and
 * shared by the callers, so they must be treated as read-only, their month arrays included.
 * MonthName and DayName turn dates into text with the tables of the instance they are called on.
 */
using System.Globalization;

namespace Wakehouse.Server.Web;

/// <summary>
/// The words of the boards' page in the game's four languages, and the choice among them by the browser's
/// Accept-Language: the language the visitor ranks highest of those the page has, English otherwise.
/// </summary>
internal sealed class BoardTexts
{
    /// <summary>
    /// The bare primary tag, such as "de". Choose cuts a header's tag at its first dash before
    /// comparing, so a code with a region in it would never match.
    /// </summary>
    public required string Code { get; init; }
    public required string Heading { get; init; }
    public required string Rank { get; init; }
    public required string Player { get; init; }
    public required string Time { get; init; }
    public required string Day { get; init; }
    public required string RedDoor { get; init; }
    public required string YellowDoor { get; init; }
    public required string NoEscapesThisMonth { get; init; }
    public required string NoEscapesThatMonth { get; init; }
    public required string Verified { get; init; }
    public required string WatchInGame { get; init; }
    public required string Legend { get; init; }
    public required string TimesNote { get; init; }
    public required string ThisMonth { get; init; }
    public required string MonthsBefore { get; init; }
    public required string Nameless { get; init; }
    public required string AsJson { get; init; }
    public required string NotAMonth { get; init; }
    public required string NotYet { get; init; }
    public required string Unavailable { get; init; }
    public required string OnlyRead { get; init; }
    /// <summary>
    /// Twelve names with January at index 0, because MonthName reads the entry at month minus one;
    /// a shorter array would throw for the last months.
    /// </summary>
    public required string[] Months { get; init; }
    /// <summary>
    /// Same order and length as Months, read by DayName. A name carries its own full stop where the
    /// language writes one, so DayOfMonth adds none after it.
    /// </summary>
    public required string[] ShortMonths { get; init; }

    /// <summary>How a day of a month is written: "3 Dec", "3. Dez.".</summary>
    public required Func<int, string, string> DayOfMonth { get; init; }

    /// <summary>
    /// Month 12 of 2026 reads index 11 and gives "December 2026" in English, "diciembre 2026" in
    /// Spanish. The month must lie in 1 to 12. The invariant culture keeps the year's digits
    /// independent of the server's settings.
    /// </summary>
    public string MonthName(BoardMonth month) =>
        Months[month.Month - 1] + " " + month.Year.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes day and month from the value as it stands, with no time zone conversion, so the caller
    /// must pass a UTC date. 9 March gives "9 Mar" in English and "9. März" in German.
    /// </summary>
    public string DayName(DateTime utc) => DayOfMonth(utc.Day, ShortMonths[utc.Month - 1]);

    /// <summary>
    /// Also the fallback of For and Choose. Static initializers run in the order they are written,
    /// so this and the other languages must stay above All, which would otherwise collect nulls.
    /// </summary>
    public static BoardTexts English { get; } = new()
    {
        Code = "en",
        Heading = "Fastest escapes",
        Rank = "Rank",
        Player = "Player",
        Time = "Time",
        Day = "Day",
        RedDoor = "The red door",
        YellowDoor = "The yellow door",
        NoEscapesThisMonth = "No escapes this month yet. Be the first.",
        NoEscapesThatMonth = "Nobody escaped this way that month.",
        Verified = "Verified by playback",
        WatchInGame = "watch in the game",
        Legend = "the server played the run back and saw this escape.",
        TimesNote = "Times in hours:minutes:seconds; days in UTC.",
        ThisMonth = "This month",
        MonthsBefore = "Months before",
        Nameless = "a nameless player",
        AsJson = "These boards as JSON",
        NotAMonth = "That is not a month. A month is written like 2026-12.",
        NotYet = "That month has not begun.",
        Unavailable = "The boards cannot be read just now. Try again in a minute.",
        OnlyRead = "This page can only be read.",
        Months = ["January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December"],
        ShortMonths = ["Jan", "Feb", "Mar", "Apr", "May", "Jun", "Jul", "Aug", "Sep", "Oct", "Nov", "Dec"],
        DayOfMonth = static (day, month) => string.Create(CultureInfo.InvariantCulture, $"{day} {month}"),
    };

    /// <summary>
    /// The day takes a full stop here as an ordinal, apart from the one that ends a shortened
    /// month; März, Mai, Juni and Juli are written whole and have none.
    /// </summary>
    public static BoardTexts German { get; } = new()
    {
        Code = "de",
        Heading = "Schnellste Fluchten",
        Rank = "Platz",
        Player = "Spieler",
        Time = "Zeit",
        Day = "Tag",
        RedDoor = "Die rote Tür",
        YellowDoor = "Die gelbe Tür",
        NoEscapesThisMonth = "Diesen Monat noch keine Flucht. Sei der Erste.",
        NoEscapesThatMonth = "In diesem Monat ist niemand auf diesem Weg entkommen.",
        Verified = "Durch Wiedergabe geprüft",
        WatchInGame = "im Spiel ansehen",
        Legend = "der Server hat den Lauf abgespielt und diese Flucht gesehen.",
        TimesNote = "Zeiten in Stunden:Minuten:Sekunden, Tage in UTC.",
        ThisMonth = "Dieser Monat",
        MonthsBefore = "Frühere Monate",
        Nameless = "ohne Namen",
        AsJson = "Diese Bestenlisten als JSON",
        NotAMonth = "Das ist kein Monat. Ein Monat wird wie 2026-12 geschrieben.",
        NotYet = "Dieser Monat hat noch nicht begonnen.",
        Unavailable = "Die Bestenlisten können gerade nicht gelesen werden. Versuch es in einer Minute wieder.",
        OnlyRead = "Diese Seite kann nur gelesen werden.",
        Months = ["Januar", "Februar", "März", "April", "Mai", "Juni", "Juli", "August", "September", "Oktober", "November", "Dezember"],
        ShortMonths = ["Jan.", "Feb.", "März", "Apr.", "Mai", "Juni", "Juli", "Aug.", "Sep.", "Okt.", "Nov.", "Dez."],
        DayOfMonth = static (day, month) => string.Create(CultureInfo.InvariantCulture, $"{day}. {month}"),
    };

    /// <summary>
    /// Month names are lower case, as Spanish writes them, and "sept" has four letters, so short
    /// names have no fixed width to rely on.
    /// </summary>
    public static BoardTexts Spanish { get; } = new()
    {
        Code = "es",
        Heading = "Fugas más rápidas",
        Rank = "Puesto",
        Player = "Jugador",
        Time = "Tiempo",
        Day = "Día",
        RedDoor = "La puerta roja",
        YellowDoor = "La puerta amarilla",
        NoEscapesThisMonth = "Aún no hay fugas este mes. Sé el primero.",
        NoEscapesThatMonth = "Nadie escapó por aquí ese mes.",
        Verified = "Verificado reproduciendo la partida",
        WatchInGame = "ver en el juego",
        Legend = "el servidor reprodujo la partida y vio esta fuga.",
        TimesNote = "Tiempos en horas:minutos:segundos; días en UTC.",
        ThisMonth = "Este mes",
        MonthsBefore = "Meses anteriores",
        Nameless = "sin nombre",
        AsJson = "Estas clasificaciones en JSON",
        NotAMonth = "Eso no es un mes. Un mes se escribe como 2026-12.",
        NotYet = "Ese mes aún no ha empezado.",
        Unavailable = "Las clasificaciones no se pueden leer ahora. Inténtalo dentro de un minuto.",
        OnlyRead = "Esta página solo se puede leer.",
        Months = ["enero", "febrero", "marzo", "abril", "mayo", "junio", "julio", "agosto", "septiembre", "octubre", "noviembre", "diciembre"],
        ShortMonths = ["ene", "feb", "mar", "abr", "may", "jun", "jul", "ago", "sept", "oct", "nov", "dic"],
        DayOfMonth = static (day, month) => string.Create(CultureInfo.InvariantCulture, $"{day} {month}"),
    };

    /// <summary>
    /// Short months mix abbreviations with a full stop, such as "févr.", and whole words, such as
    /// "août", so the stop belongs in the table and not in DayOfMonth.
    /// </summary>
    public static BoardTexts French { get; } = new()
    {
        Code = "fr",
        Heading = "Évasions les plus rapides",
        Rank = "Rang",
        Player = "Joueur",
        Time = "Temps",
        Day = "Jour",
        RedDoor = "La porte rouge",
        YellowDoor = "La porte jaune",
        NoEscapesThisMonth = "Aucune évasion ce mois-ci. Soyez le premier.",
        NoEscapesThatMonth = "Personne ne s'est échappé par là ce mois-là.",
        Verified = "Vérifié en rejouant la partie",
        WatchInGame = "à voir dans le jeu",
        Legend = "le serveur a rejoué la partie et vu cette évasion.",
        TimesNote = "Temps en heures:minutes:secondes ; jours en UTC.",
        ThisMonth = "Ce mois-ci",
        MonthsBefore = "Mois précédents",
        Nameless = "sans nom",
        AsJson = "Ces classements en JSON",
        NotAMonth = "Ce n'est pas un mois. Un mois s'écrit comme 2026-12.",
        NotYet = "Ce mois n'a pas encore commencé.",
        Unavailable = "Les classements ne peuvent pas être lus pour l'instant. Réessayez dans une minute.",
        OnlyRead = "Cette page ne peut qu'être lue.",
        Months = ["janvier", "février", "mars", "avril", "mai", "juin", "juillet", "août", "septembre", "octobre", "novembre", "décembre"],
        ShortMonths = ["janv.", "févr.", "mars", "avr.", "mai", "juin", "juil.", "août", "sept.", "oct.", "nov.", "déc."],
        DayOfMonth = static (day, month) => string.Create(CultureInfo.InvariantCulture, $"{day} {month}"),
    };

    /// <summary>Every language of the page, English first.</summary>
    public static IReadOnlyList<BoardTexts> All { get; } = [English, German, Spanish, French];

    /// <summary>
    /// The language the header ranks highest among the page's: "fr-CH, de;q=0.8" gives French. Ties go to the
    /// one named first; a weight of 0 names a language the visitor does not want; a header that wants none
    /// of them, or cannot be read, gives English.
    /// </summary>
    public static BoardTexts For(string? acceptLanguage)
    {
        // Has to come before the lookup, since the dictionary throws on a null key.
        if (string.IsNullOrEmpty(acceptLanguage)) return English;
        // The key is the raw header compared ordinally: two headers that differ only in case or
        // spacing take two entries, though they lead to the same language.
        if (Chosen.TryGetValue(acceptLanguage, out var known)) return known;
        // The result depends on the header alone, so two threads that work out the same one at
        // once agree, and it does not matter whose TryAdd succeeds.
        var texts = Choose(acceptLanguage);
        // Browsers send few different headers; what anyone else sends is worked out each time.
        if (Chosen.Count < MaxRemembered && acceptLanguage.Length <= 200) Chosen.TryAdd(acceptLanguage, texts);
        return texts;
    }

    /// <summary>
    /// Entries are never removed, so once this count is reached new headers are parsed on every
    /// call. With keys of at most 200 characters, 1024 entries hold about 400 KB of key text. The
    /// count is checked apart from the add, so simultaneous callers can pass it slightly.
    /// </summary>
    private const int MaxRemembered = 1024;
    /// <summary>
    /// Concurrent because For may run on several threads at once. The values are references to the
    /// shared instances, not copies.
    /// </summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, BoardTexts> Chosen = new(StringComparer.Ordinal);

    /// <summary>
    /// Keeps the best match so far in one pass. For "en;q=0.5, es-MX;q=0.9, it" English leads with
    /// 0.5, Spanish replaces it with 0.9, and "it" matches nothing despite its weight of 1, so
    /// Spanish is returned.
    /// </summary>
    private static BoardTexts Choose(string acceptLanguage)
    {
        BoardTexts? best = null;
        // Starting at 0 with a strict comparison below is what shuts out a weight of 0 and leaves
        // a tie with the earlier tag.
        double bestWeight = 0;
        foreach (var part in acceptLanguage.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // Empty pieces are kept, so there is at least one and both pieces[0] and AsSpan(1) are
            // valid; ";q=1" yields an empty tag, which matches no language.
            var pieces = part.Split(';', StringSplitOptions.TrimEntries);
            // A tag without a q parameter counts as fully wanted.
            double weight = 1;
            foreach (var parameter in pieces.AsSpan(1))
            {
                if (!parameter.StartsWith("q=", StringComparison.OrdinalIgnoreCase)) continue;
                // A failed parse or a weight above 1, such as "1.5", drops the tag instead of
                // being clamped. Signs and exponents are refused, and the invariant culture makes
                // the dot the decimal separator on any server.
                if (!double.TryParse(parameter.AsSpan(2), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out weight) || weight > 1) weight = 0;
            }
            // "de-CH" becomes "de" and "zh-Hant-TW" becomes "zh"; a tag without a dash is used
            // whole.
            int dash = pieces[0].IndexOf('-');
            var primary = dash < 0 ? pieces[0] : pieces[0][..dash];
            // The whole primary tag must be equal, so "*" and "deu" find nothing.
            var language = All.FirstOrDefault(t => primary.Equals(t.Code, StringComparison.OrdinalIgnoreCase));
            if (language != null && weight > bestWeight) (best, bestWeight) = (language, weight);
        }
        return best ?? English;
    }
}

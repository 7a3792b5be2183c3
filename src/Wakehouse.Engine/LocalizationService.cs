using System.Globalization;
using System.Text.Json;

namespace Wakehouse.Engine;

/// <summary>One translation table of a language: its code ("en"), its name ("English") and its texts by key.</summary>
public sealed class LanguageTable(string code, string name, IReadOnlyDictionary<string, string> texts)
{
    public string Code { get; } = code;
    public string Name { get; } = name;
    public IReadOnlyDictionary<string, string> Texts { get; } = texts;

    public static LanguageTable Load(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = doc.RootElement;
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in root.GetProperty("texts").EnumerateObject()) texts[p.Name] = p.Value.GetString() ?? "";
        return new LanguageTable(root.GetProperty("code").GetString()!, root.GetProperty("language").GetString()!, texts);
    }
}

/// <summary>
/// The current language and translation by key. A key without a translation gives the empty text.
/// The chosen language is kept in the settings store by the service itself.
/// </summary>
public sealed class LocalizationService
{
    public const string SettingsKey = "language";
    public const string DefaultCode = "en";

    private readonly List<LanguageTable> tables;
    private readonly SettingsStore? settings;

    public LocalizationService(IEnumerable<LanguageTable> tables, SettingsStore? settings = null)
    {
        this.tables = tables.ToList();
        this.settings = settings;
        if (this.tables.Count == 0) this.tables.Add(new LanguageTable(DefaultCode, "English", new Dictionary<string, string>()));
        var stored = settings?.GetString(SettingsKey);
        Current = Find(stored) ?? Find(CultureInfo.CurrentUICulture.TwoLetterISOLanguageName) ?? Find(DefaultCode) ?? this.tables[0];
    }

    /// <summary>Loads every table of a folder; the languages keep the order English, Spanish, French, German, then any others.</summary>
    public static LocalizationService FromFolder(string folder, SettingsStore? settings, Log log)
    {
        var loaded = new List<LanguageTable>();
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
            {
                try { loaded.Add(LanguageTable.Load(file)); }
                catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or IOException)
                {
                    log.Error($"The translation table {file} cannot be read: {e.Message}");
                }
            }
        }
        else log.Error($"No translation tables in {folder}");
        string[] order = ["en", "es", "fr", "de"];
        loaded.Sort((a, b) => Rank(a.Code).CompareTo(Rank(b.Code)));
        return new LocalizationService(loaded, settings);

        int Rank(string code)
        {
            int i = Array.IndexOf(order, code);
            return i < 0 ? order.Length : i;
        }
    }

    public IReadOnlyList<LanguageTable> Languages => tables;
    public LanguageTable Current { get; private set; }

    /// <summary>The current language's name, "English".</summary>
    public string CurrentLanguage => Current.Name;

    // Every text that shows switches itself on and off with its panel; joining and leaving a list costs
    // nothing, where joining a combined delegate would make a new one each time.
    private readonly UI.ListenerList<Action> languageListeners = new();

    /// <summary>Raised after the current language changed; translated texts refresh themselves.</summary>
    public event Action? LanguageChanged
    {
        add { if (value != null) languageListeners.Add(value); }
        remove { if (value != null) languageListeners.Remove(value); }
    }

    /// <summary>The text of a key in the current language; the empty text when it has none.</summary>
    public string Translate(string key) => Current.Texts.TryGetValue(key, out var text) ? text : "";

    public string Translate(string key, string languageCode) =>
        Find(languageCode)?.Texts.TryGetValue(key, out var text) == true ? text : "";

    /// <summary>Switches by language name ("German") or code ("de"). Unknown names change nothing and answer false.</summary>
    public bool SetLanguage(string nameOrCode)
    {
        var table = Find(nameOrCode);
        if (table == null) return false;
        if (table == Current) return true;
        Current = table;
        settings?.SetString(SettingsKey, table.Code);
        var listeners = languageListeners.BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++) listeners[i]();
        }
        finally { languageListeners.EndInvoke(); }
        return true;
    }

    private LanguageTable? Find(string? nameOrCode)
    {
        if (string.IsNullOrEmpty(nameOrCode)) return null;
        foreach (var t in tables)
            if (string.Equals(t.Code, nameOrCode, StringComparison.OrdinalIgnoreCase) || string.Equals(t.Name, nameOrCode, StringComparison.OrdinalIgnoreCase))
                return t;
        return null;
    }
}

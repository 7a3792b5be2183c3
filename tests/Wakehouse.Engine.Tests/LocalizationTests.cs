/*
 * Exercises loading translation tables from a folder, looking up texts, and storing the chosen
 * language. xUnit makes a new instance for each test, so the constructor gives every test its own
 * temporary folder with three fresh tables, and Dispose clears up after it. Tests usually go
 * through Load, which joins that folder, a given settings store and the shared capturing log. The
 * last test goes through whole hosts instead, with tables and settings in separate folders.
 */
namespace Wakehouse.Engine.Tests;

public sealed class LocalizationTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { WriteToConsole = false, Capture = true };

    public LocalizationTests()
    {
        Directory.CreateDirectory(Tables);
        // The tables differ on purpose: Spanish has no MenuUI/YouDied, so tests can ask for a key
        // that exists in other languages but not in the current one.
        WriteTable("de.json", "de", "German", ("MenuUI/Day", "Tag"), ("MenuUI/YouDied", "Du bist gestorben"));
        WriteTable("en.json", "en", "English", ("MenuUI/Day", "Day"), ("MenuUI/YouDied", "You died"), ("InGameUI/pick", "Pick up"));
        WriteTable("es.json", "es", "Spanish", ("MenuUI/Day", "Día"));
    }

    private string Tables => folder.File("localization");

    private string StorePath => folder.File(SettingsStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private void WriteTable(string file, string code, string language, params (string Key, string Text)[] texts)
    {
        // Keys and texts go into the JSON without escaping, so a quote or backslash in them would
        // break the table.
        var entries = string.Join(",", texts.Select(t => $"\"{t.Key}\":\"{t.Text}\""));
        File.WriteAllText(Path.Combine(Tables, file), $"{{\"code\":\"{code}\",\"language\":\"{language}\",\"texts\":{{{entries}}}}}");
    }

    private LocalizationService Load(SettingsStore settings) => LocalizationService.FromFolder(Tables, settings, log);

    [Fact]
    public void Tables_load_from_a_folder_in_the_menus_language_order()
    {
        var service = Load(new SettingsStore(log));

        // This order is neither that of the file names (de, en, es) nor alphabetical by name,
        // where German would come before Spanish.
        Assert.Equal(["English", "Spanish", "German"], service.Languages.Select(l => l.Name));
        Assert.Equal("Tag", service.Translate("MenuUI/Day", "de"));
        Assert.Equal("Día", service.Translate("MenuUI/Day", "es"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_key_without_a_translation_gives_the_empty_text()
    {
        var service = Load(new SettingsStore(log));
        service.SetLanguage("es");

        // The English table does have this key, so the empty result also shows that a missing
        // Spanish text does not fall back to English.
        Assert.Equal("", service.Translate("MenuUI/YouDied"));
        Assert.Equal("", service.Translate("No/Such/Key"));
        Assert.Equal("", service.Translate("MenuUI/Day", "xx"));
    }

    [Fact]
    public void The_chosen_language_is_stored_by_the_service_and_restored_by_a_new_one()
    {
        var service = Load(new SettingsStore(StorePath, log));
        int changes = 0;
        service.LanguageChanged += () => changes++;

        // A language can be given by name or by code. "German" switches and raises the event; "de"
        // names the language already in use, so it returns true without raising it again; an
        // unknown name returns false and changes nothing. That makes one change in all.
        Assert.True(service.SetLanguage("German"));
        Assert.Equal("Du bist gestorben", service.Translate("MenuUI/YouDied"));
        Assert.True(service.SetLanguage("de"));
        Assert.False(service.SetLanguage("Klingon"));
        Assert.Equal("German", service.CurrentLanguage);
        Assert.Equal(1, changes);

        // A second store on the same path has to read the value back from disk. It holds the code
        // "de" although the language was set by its name.
        var reopenedStore = new SettingsStore(StorePath, log);
        Assert.Equal("de", reopenedStore.GetString(LocalizationService.SettingsKey));
        var restarted = Load(reopenedStore);
        Assert.Equal("German", restarted.CurrentLanguage);
        Assert.Equal("Tag", restarted.Translate("MenuUI/Day"));
    }

    [Fact]
    public void An_unreadable_table_is_logged_and_the_others_still_load()
    {
        // Two kinds of bad table: the first is cut off and is not valid JSON, the second parses
        // but has neither language nor texts.
        File.WriteAllText(Path.Combine(Tables, "fr.json"), "{\"code\":\"fr\"");
        File.WriteAllText(Path.Combine(Tables, "it.json"), "{\"code\":\"it\"}");

        var service = Load(new SettingsStore(log));

        Assert.Equal(["English", "Spanish", "German"], service.Languages.Select(l => l.Name));
        var errors = log.Errors();
        Assert.Equal(2, errors.Count);
        Assert.StartsWith($"The translation table {Path.Combine(Tables, "fr.json")} cannot be read", errors[0]);
        Assert.StartsWith($"The translation table {Path.Combine(Tables, "it.json")} cannot be read", errors[1]);
    }

    [Fact]
    public void Without_tables_the_game_still_runs_in_english_with_empty_texts()
    {
        var service = LocalizationService.FromFolder(folder.File("missing"), new SettingsStore(log), log);

        Assert.Equal("English", service.CurrentLanguage);
        Assert.Equal("", service.Translate("MenuUI/Day"));
        Assert.Equal([$"No translation tables in {folder.File("missing")}"], log.Errors());
    }

    [Fact]
    public void A_host_restores_the_language_stored_in_its_data_folder()
    {
        using var assets = new TempFolder();
        Directory.CreateDirectory(assets.File("localization"));
        foreach (var file in Directory.GetFiles(Tables)) File.Copy(file, Path.Combine(assets.File("localization"), Path.GetFileName(file)));
        var options = new GameHostOptions { DataDirectory = folder.Path, AssetsDirectory = assets.Path, LogToConsole = false };

        // The first host is disposed before the second is created, so the choice can reach the
        // second only through the data folder they share.
        using (var first = new HeadlessHost(options)) first.Localization.SetLanguage("Spanish");
        using var second = new HeadlessHost(options);

        Assert.Equal("Spanish", second.Localization.CurrentLanguage);
        Assert.Equal("Día", second.Localization.Translate("MenuUI/Day"));
    }
}

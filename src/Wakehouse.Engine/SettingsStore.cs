using System.Text.Json;

namespace Wakehouse.Engine;

/// <summary>
/// The persistent key-value settings store: 32-bit integers and strings by case-sensitive key.
/// Every write is visible at once and reaches disk atomically. A damaged file is set aside, one error
/// line is logged, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Far beyond what the game's settings reach; a larger file is set aside as damaged.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    private const int FormatVersion = 1;

    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);
    private readonly Log log;

    /// <summary>An in-memory store that never touches disk (tests, tools).</summary>
    public SettingsStore(Log log)
    {
        this.log = log;
    }

    public SettingsStore(string path, Log log)
    {
        this.log = log;
        FilePath = path;
        DataFolder.RemoveStaleTemporaries(path);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>True while the last write failed (a full disk, a folder made read-only): what the player does is not being kept.</summary>
    public bool WritesFailing { get; private set; }

    /// <summary>Runs between writing the temporary file and renaming it; lets a test cut a write short.</summary>
    internal Action? BeforeRename { get; set; }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The stored integer; <paramref name="fallback"/> when the key is absent or holds a string.</summary>
    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var e) && e.Text == null ? e.Number : fallback;

    /// <summary>The stored string; <paramref name="fallback"/> when the key is absent or holds an integer.</summary>
    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var e) && e.Text != null ? e.Text : fallback;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.Text == null && old.Number == value) return;
        values[key] = new Entry(value, null);
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old.Text == value) return;
        values[key] = new Entry(0, value);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    private void Load()
    {
        var path = FilePath!;
        try
        {
            if (DataFolder.ReadStoreFile(path, MaxFileBytes) is not { } bytes) return;
            Parse(bytes, values);
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException or InvalidDataException or UnauthorizedAccessException or InvalidOperationException)
        {
            values.Clear();
            string where;
            try { where = DataFolder.SetAside(path); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { where = $"(could not be moved: {moveError.Message})"; }
            log.Error($"The settings store {path} is damaged ({e.Message}); it was set aside as {where} and the game starts with empty settings");
        }
    }

    internal static void Parse(ReadOnlySpan<byte> bytes, Dictionary<string, Entry> into)
    {
        using var doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the store is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
            throw new FormatException("unknown store format");
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("the store has no values");
        foreach (var p in list.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                case JsonValueKind.Number when p.Value.TryGetInt32(out var n):
                    into[p.Name] = new Entry(n, null);
                    break;
                case JsonValueKind.String:
                    into[p.Name] = new Entry(0, p.Value.GetString()!);
                    break;
                default:
                    throw new FormatException($"the value of '{p.Name}' is neither a 32-bit integer nor a string");
            }
        }
    }

    private Dictionary<string, Entry>? heldBack;

    /// <summary>True while the store lends itself to a playback: it changes in memory only.</summary>
    public bool Lent => heldBack != null;

    /// <summary>
    /// Lends the store to a playback: from here on nothing is written to disk, and <see cref="Return"/> puts every
    /// value back as it was, whatever the playback changed.
    /// </summary>
    public void Lend()
    {
        if (heldBack != null) return;
        heldBack = new Dictionary<string, Entry>(values, StringComparer.Ordinal);
    }

    public void Return()
    {
        if (heldBack == null) return;
        values.Clear();
        foreach (var (k, v) in heldBack) values[k] = v;
        heldBack = null;
    }

    private void Save()
    {
        if (FilePath == null || heldBack != null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", FormatVersion);
                w.WriteStartObject("values");
                foreach (var key in values.Keys.Order(StringComparer.Ordinal))
                {
                    var e = values[key];
                    if (e.Text != null) w.WriteString(key, e.Text);
                    else w.WriteNumber(key, e.Number);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            if (buffer.Length > MaxFileBytes) throw new InvalidDataException($"the settings would be larger than {MaxFileBytes / 1024} KB");
            DataFolder.WriteAtomically(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), beforeRename: BeforeRename);
            WritesFailing = false;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException or OutOfMemoryException)
        {
            // ArgumentException: a value too long for the JSON writer.
            if (!WritesFailing) log.Error($"The settings store {FilePath} could not be written: {e.Message}");
            WritesFailing = true;
        }
    }

    internal readonly record struct Entry(int Number, string? Text);
}

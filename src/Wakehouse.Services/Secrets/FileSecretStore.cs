using System.Text.Json;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Secrets;

/// <summary>
/// The device's secrets in one file of the data folder, apart from the settings store. On Unix the file
/// is created owner-only (0600) from its first byte, and every change replaces it atomically, so a crash
/// leaves the old secrets or the new ones, never half of them. A file that cannot be read (or is a link, a
/// folder, no regular file, or larger than any store of secrets) is set aside
/// under a new name, one error line is logged, and the store starts empty. No secret ever reaches the log.
/// </summary>
public sealed class FileSecretStore : InMemorySecretStore
{
    public const string FileName = "secrets.json";
    public const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const int FormatVersion = 1;

    /// <summary>Far beyond what the game's secrets reach; a larger file is set aside as damaged.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private readonly Log log;

    public FileSecretStore(string dataFolder, Log log)
    {
        this.log = log;
        FilePath = Path.Combine(dataFolder, FileName);
        DataFolder.RemoveStaleTemporaries(FilePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Runs between writing the temporary file and renaming it; lets a test cut a write short.</summary>
    internal Action? BeforeRename { get; set; }

    private void Load()
    {
        var kept = new Dictionary<string, string>(StringComparer.Ordinal);
        bool readableByOthers;
        try
        {
            if (DataFolder.ReadStoreFile(FilePath, MaxFileBytes) is not { } bytes) return;
            readableByOthers = !OperatingSystem.IsWindows() && (File.GetUnixFileMode(FilePath) & ~OwnerOnly) != 0;
            Parse(bytes, kept);
            Restore(kept);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            string where;
            try { where = DataFolder.SetAside(FilePath); }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException) { where = $"(could not be moved: {moveError.Message})"; }
            log.Error($"The secret store {FilePath} cannot be read ({Describe(e)}); it was set aside as {where} and the game starts with no saved secrets");
            return;
        }
        // A file left readable by others (copied in, restored from a backup) is replaced by an owner-only one
        // of the same secrets; the file itself is never changed, as it may be one the game did not make.
        if (readableByOthers) Keep(kept);
    }

    // A parser's message can quote the text around the fault, and that text may be a secret.
    private static string Describe(Exception e) => e switch
    {
        JsonException j => $"not valid JSON near line {(j.LineNumber ?? 0) + 1}",
        FormatException f => f.Message,
        InvalidOperationException => "an entry is not valid text",
        _ => e.Message,
    };

    internal static void Parse(byte[] bytes, Dictionary<string, string> into)
    {
        using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the file is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number || !format.TryGetInt32(out var version) || version != FormatVersion)
            throw new FormatException("unknown format");
        if (!root.TryGetProperty("secrets", out var list) || list.ValueKind != JsonValueKind.Object)
            throw new FormatException("the file has no secrets table");
        foreach (var p in list.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.String) throw new FormatException($"the entry '{p.Name}' is not text");
            into[p.Name] = p.Value.GetString()!;
        }
    }

    protected override bool Keep(IReadOnlyDictionary<string, string> secrets)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                w.WriteNumber("format", FormatVersion);
                w.WriteStartObject("secrets");
                foreach (var pair in secrets) w.WriteString(pair.Key, pair.Value);
                w.WriteEndObject();
                w.WriteEndObject();
            }
            DataFolder.WriteAtomically(FilePath, buffer.GetBuffer().AsSpan(0, (int)buffer.Length), OwnerOnly, BeforeRename);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The secret store {FilePath} could not be written: {e.Message}");
            return false;
        }
    }
}

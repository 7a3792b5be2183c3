/*
 * Checks that settings written to a JSON file survive reopening, failed writes and damaged
 * content. Each test writes through one store, or puts raw bytes at its path, then opens another
 * store on the same path to see what really reached the disk. The temporary folder and the
 * captured log belong to one test case, because xUnit builds a new instance of the class for each,
 * so file and error counts start from zero.
 */
using System.Text;

namespace Wakehouse.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly Log log = new() { WriteToConsole = false, Capture = true };

    private string StorePath => folder.File(SettingsStore.FileName);

    /// <summary>
    /// Reads the file again on each call. No test saves or closes the earlier store first, so a
    /// setter must have written its change by the time it returns.
    /// </summary>
    private SettingsStore Open() => new(StorePath, log);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void Values_survive_into_a_new_store_on_the_same_file()
    {
        var first = Open();
        first.SetInt("difficulty", 3);
        first.SetInt("enemy", -1);
        first.SetString("uP", "Señor \"pass\" ñ");
        // Keys that differ only in case are separate entries, so "Terms" keeps 1 while "terms"
        // holds 2.
        first.SetInt("Terms", 1);
        first.SetInt("terms", 2);
        first.SetInt("gone", 5);
        first.DeleteKey("gone");

        var second = Open();

        Assert.Equal(3, second.GetInt("difficulty"));
        Assert.Equal(-1, second.GetInt("enemy"));
        Assert.Equal("Señor \"pass\" ñ", second.GetString("uP"));
        Assert.Equal(1, second.GetInt("Terms"));
        Assert.Equal(2, second.GetInt("terms"));
        Assert.False(second.HasKey("gone"));
        Assert.False(second.HasKey("TERMS"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Integers_and_strings_are_kept_apart_and_absent_keys_read_as_the_fallback()
    {
        var store = Open();
        store.SetInt("level", 4);
        store.SetString("PlayAgain", "True");

        // A value of the other type reads like an absent key: the caller's fallback, or "" and 0
        // when none is given. Nothing is converted, so "True" does not become 1.
        Assert.Equal("", store.GetString("level"));
        Assert.Equal("none", store.GetString("level", "none"));
        Assert.Equal(0, store.GetInt("PlayAgain"));
        Assert.Equal(7, store.GetInt("missing", 7));
        Assert.True(store.HasKey("level"));
        Assert.False(store.HasKey("missing"));

        // A key holds one value of one type. Storing the string "4" replaces the integer 4, and
        // GetInt falls back to 0.
        store.SetString("level", "4");
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("4", Open().GetString("level"));

        store.SetInt("extremes", int.MinValue);
        store.SetInt("top", int.MaxValue);
        var reopened = Open();
        Assert.Equal(int.MinValue, reopened.GetInt("extremes"));
        Assert.Equal(int.MaxValue, reopened.GetInt("top"));
    }

    [Fact]
    public void A_disk_error_before_the_rename_is_logged_and_leaves_the_old_store_readable()
    {
        var store = Open();
        store.SetInt("difficulty", 1);
        // The hook runs before the new content takes the store's name, so throwing here leaves the
        // previous file in place.
        store.BeforeRename = () => throw new IOException("disk full");

        store.SetInt("difficulty", 4);

        // The running game keeps the new value 4 although the write failed, while a fresh store
        // still reads 1 from disk.
        Assert.Equal(4, store.GetInt("difficulty"));
        Assert.Single(log.Errors());
        Assert.StartsWith($"The settings store {StorePath} could not be written: disk full", log.Errors()[0]);
        Assert.Equal(1, Open().GetInt("difficulty"));
        // No half-written file may stay behind next to the store after a failed write.
        Assert.Equal([StorePath], Directory.GetFiles(folder.Path));
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_old_store_readable()
    {
        var store = Open();
        store.SetString("language", "de");
        store.BeforeRename = () => throw new SimulatedCrash();

        // Unlike the IOException of a disk error, this exception is not swallowed and logged but
        // reaches the caller, as if the process had stopped there.
        Assert.Throws<SimulatedCrash>(() => store.SetString("language", "fr"));

        Assert.Equal("de", Open().GetString("language"));
    }

    /// <summary>
    /// Each row is a label and the exact file content. Bytes are needed because a broken character
    /// cannot be produced by encoding a C# string. Some rows are valid JSON that still must be
    /// refused: 4294967296 is 2^32, which does not fit an int, and a null, a fraction or a nested
    /// object is neither an integer nor a string.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "empty", [] },
        { "not JSON", Encoding.UTF8.GetBytes("difficulty=3") },
        { "cut short", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"difficulty\":") },
        { "an array", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "unknown format", Encoding.UTF8.GetBytes("{\"format\":9,\"values\":{}}") },
        { "a fraction", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"difficulty\":1.5}}") },
        { "too big for 32 bits", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"difficulty\":4294967296}}") },
        { "a nested value", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"difficulty\":{\"a\":1}}}") },
        { "binary garbage", [0xFF, 0xFE, 0x00, 0x7B, 0x80, 0x81] },
        { "a broken character in a text", [.. Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"uP\":\""), 0xC3, 0x28, .. Encoding.UTF8.GetBytes("\"}}")] },
        { "half a surrogate pair", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"uP\":\"\\ud800\"}}") },
        { "a null", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"uP\":null}}") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_store_is_set_aside_logged_once_and_the_game_starts_empty(string damage, byte[] content)
    {
        // The label only names the case in the test output.
        _ = damage;
        File.WriteAllBytes(StorePath, content);

        var store = Open();

        Assert.Empty(store.Keys);
        var errors = log.Errors();
        Assert.Single(errors);
        Assert.StartsWith($"The settings store {StorePath} is damaged", errors[0]);
        // The file is moved and not copied: the store's path is free again, and the one file left
        // in the folder holds the same bytes under the new name.
        Assert.False(File.Exists(StorePath));
        var setAside = Assert.Single(Directory.GetFiles(folder.Path));
        Assert.StartsWith(StorePath + ".damaged-", setAside);
        Assert.Contains(setAside, errors[0]);
        Assert.Equal(content, File.ReadAllBytes(setAside));

        // The store must stay usable after the damage. The new write creates a healthy file,
        // reopening it adds no second error, and the copy set aside is left untouched.
        store.SetInt("difficulty", 2);
        Assert.Equal(2, Open().GetInt("difficulty"));
        Assert.Single(log.Errors());
        Assert.Equal(content, File.ReadAllBytes(setAside));
    }

    [Fact]
    public void A_second_damaged_store_does_not_replace_the_first_one_set_aside()
    {
        File.WriteAllText(StorePath, "first");
        // Opening is enough to set the file aside, so the store itself is not kept.
        Open();
        File.WriteAllText(StorePath, "second");
        Open();

        var kept = Directory.GetFiles(folder.Path);
        Assert.Equal(2, kept.Length);
        // Sorted because Directory.GetFiles promises no order.
        Assert.Equal(["first", "second"], kept.Select(File.ReadAllText).Order());
    }

    [Fact]
    public void An_in_memory_store_writes_nothing()
    {
        // Without a path the store works from memory alone, and its FilePath is null.
        var store = new SettingsStore(log);
        store.SetInt("difficulty", 2);
        Assert.Equal(2, store.GetInt("difficulty"));
        Assert.Null(store.FilePath);
        Assert.Empty(Directory.GetFiles(folder.Path));
    }
}

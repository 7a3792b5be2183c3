using System.Text;
using System.Text.Json;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// Damaged copies of one of the game's JSON stores (<c>{"format": 1, "TABLE": {...}}</c>), made from a seeded
/// generator so that every run damages the same way: cut short, bytes overwritten or inserted, random bytes,
/// values of the wrong type, numbers too large for any integer, huge texts, and nesting deeper than a store has.
/// </summary>
public static class JsonDamage
{
    private static readonly string[] WrongTypes = ["true", "false", "null", "1.5", "-0.25", "[]", "[1,2]", "{}", "{\"a\":1}"];
    private static readonly string[] HugeNumbers = ["2147483648", "-2147483649", "4294967296", "1e400", "-1e400", "1.7976931348623157e308", "123456789012345678901234567890"];

    public static IEnumerable<Damage> Of(byte[] seed, string table, int count, int randomSeed)
    {
        var random = new Random(randomSeed);
        using var doc = JsonDocument.Parse(seed);
        var entries = doc.RootElement.GetProperty(table).EnumerateObject().Select(p => p.Name).ToArray();
        int lastBrace = Array.LastIndexOf(seed, (byte)'}');
        for (int i = 0; i < count; i++)
        {
            yield return (i % 8) switch
            {
                0 => CutShort(i, seed, random.Next(0, lastBrace)),
                1 => Overwritten(i, seed, random),
                2 => Inserted(i, seed, random),
                3 => RandomBytes(i, random),
                4 => Replaced(i, doc, table, entries, random, "wrong type", WrongTypes[random.Next(WrongTypes.Length)], unreadable: true),
                5 => Replaced(i, doc, table, entries, random, "huge number", HugeNumber(random), unreadable: true),
                6 => HugeText(i, doc, table, entries, random),
                _ => Replaced(i, doc, table, entries, random, "deep nesting", Nested(random), unreadable: true),
            };
        }
    }

    private static Damage CutShort(int i, byte[] seed, int length) =>
        new(i, "cut short", $"the first {length} bytes", seed[..length], Unreadable: true);

    private static Damage Overwritten(int i, byte[] seed, Random random)
    {
        var content = (byte[])seed.Clone();
        int n = random.Next(1, 9);
        var at = new List<int>();
        for (int k = 0; k < n; k++)
        {
            int p = random.Next(content.Length);
            content[p] = (byte)random.Next(256);
            at.Add(p);
        }
        return new(i, "bytes overwritten", "at " + string.Join(", ", at), content, Unreadable: false);
    }

    private static Damage Inserted(int i, byte[] seed, Random random)
    {
        int at = random.Next(seed.Length + 1);
        var extra = new byte[random.Next(1, 17)];
        random.NextBytes(extra);
        return new(i, "bytes inserted", $"{extra.Length} at {at}", [.. seed[..at], .. extra, .. seed[at..]], Unreadable: false);
    }

    private static Damage RandomBytes(int i, Random random)
    {
        var content = new byte[random.Next(1, 4097)];
        random.NextBytes(content);
        return new(i, "random bytes", "in place of the whole file", content, Unreadable: false);
    }

    private static string HugeNumber(Random random) =>
        random.Next(4) == 0 ? new string('9', random.Next(20, 100_000)) : HugeNumbers[random.Next(HugeNumbers.Length)];

    private static string Nested(Random random)
    {
        int depth = random.Next(2) == 0 ? random.Next(8, 64) : random.Next(1_000, 200_000);
        bool arrays = random.Next(2) == 0;
        return arrays
            ? new string('[', depth) + new string(']', depth)
            : string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
    }

    /// <summary>A text value far longer than any the game writes: still a readable store.</summary>
    private static Damage HugeText(int i, JsonDocument doc, string table, string[] entries, Random random)
    {
        int length = random.Next(10_000, 1_000_000);
        var text = new StringBuilder(length + 2).Append('"');
        for (int k = 0; k < length; k++) text.Append((char)random.Next('a', 'z' + 1));
        text.Append('"');
        var name = entries[random.Next(entries.Length)];
        return new(i, "huge text", $"{length} letters in '{name}'", Rewrite(doc, table, name, text.ToString()), Unreadable: false);
    }

    /// <summary>One value replaced: an entry's mostly, now and then the format, the whole table or the whole file.</summary>
    private static Damage Replaced(int i, JsonDocument doc, string table, string[] entries, Random random, string kind, string raw, bool unreadable)
    {
        int where = random.Next(10);
        string target = where switch
        {
            0 => "format",
            1 => table,
            2 => "",
            _ => entries[random.Next(entries.Length)],
        };
        // an object in place of the table is a table, and may well be a readable one
        if (target == table && raw.StartsWith('{')) raw = "[" + raw + "]";
        var shown = raw.Length > 40 ? raw[..20] + $"...({raw.Length} characters)" : raw;
        var content = target == "" ? Encoding.UTF8.GetBytes(raw) : Rewrite(doc, table, target, raw);
        return new(i, kind, $"{shown} as {(target == "" ? "the whole file" : $"'{target}'")}", content, unreadable);
    }

    /// <summary>The store as the game wrote it, with one value (at the top or in the table) written as the raw text given.</summary>
    private static byte[] Rewrite(JsonDocument doc, string table, string target, string raw)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, SkipValidation = true }))
        {
            w.WriteStartObject();
            foreach (var top in doc.RootElement.EnumerateObject())
            {
                w.WritePropertyName(top.Name);
                if (top.Name == target) w.WriteRawValue(raw, skipInputValidation: true);
                else if (top.Name == table)
                {
                    w.WriteStartObject();
                    foreach (var entry in top.Value.EnumerateObject())
                    {
                        w.WritePropertyName(entry.Name);
                        if (entry.Name == target) w.WriteRawValue(raw, skipInputValidation: true);
                        else entry.Value.WriteTo(w);
                    }
                    w.WriteEndObject();
                }
                else top.Value.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }
}

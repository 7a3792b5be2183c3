/*
 * Makes a sequence of damaged databases out of the bytes of a sound one, going round eight kinds
 * of damage in turn. Five kinds work on bytes in memory; the other three run a statement from the
 * tables below on a temporary file through Altered. One random generator feeds them all in order,
 * so adding or removing a draw changes the copies that follow. Each result says whether the file
 * is certainly no database any more, which callers use to demand that it is set aside.
 */
using Microsoft.Data.Sqlite;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// Damaged copies of the game's backend database, from a seeded generator: cut short, bytes and whole pages
/// overwritten, a broken header, values of the wrong type, values too large, a schema from a newer game,
/// tables gone. The ones made with SQL are made on a scratch copy in <paramref name="scratch"/>.
/// </summary>
public static class DatabaseDamage
{
    /// <summary>
    /// SQLite's default page size. The page offsets and numbers below are right only for a seed
    /// that uses it.
    /// </summary>
    private const int Page = 4096;

    /// <summary>
    /// SQLite can keep a value of another type than its column declares: 'fast' cannot become a
    /// number, so it is stored as text. The file stays well formed and the trouble appears only
    /// when a row is read.
    /// </summary>
    private static readonly string[] WrongTypes =
    [
        "UPDATE statistic_bests SET value = 'fast'",
        "UPDATE statistic_bests SET value = x'00ff'",
        "UPDATE statistic_bests SET value = 12.75",
        "UPDATE accounts SET password_iterations = 'many'",
        "UPDATE accounts SET password_salt = 'salt', password_hash = 42",
        "UPDATE accounts SET user_name = 7, display_name = x'c328'",
        "UPDATE accounts SET player_id = 99",
        "UPDATE sessions SET expires_utc = 'tomorrow'",
    ];

    /// <summary>
    /// The first two are the limits of a signed 64-bit integer, and 4611686018427387904 is 2 to the
    /// power 62, far beyond 32 bits. The last two make a name of 1,000,000 characters and a salt of
    /// 1,000,000 bytes.
    /// </summary>
    private static readonly string[] HugeValues =
    [
        "UPDATE statistic_bests SET value = 9223372036854775807",
        "UPDATE statistic_bests SET value = -9223372036854775808",
        "UPDATE statistic_bests SET value = 1e308",
        "UPDATE accounts SET password_iterations = 4611686018427387904",
        "UPDATE accounts SET display_name = printf('%.*c', 1000000, 'x')",
        "UPDATE accounts SET password_salt = zeroblob(1000000)",
    ];

    /// <summary>
    /// The index statement keeps the name but moves it to another table, so looking for the name
    /// alone would not notice.
    /// </summary>
    private static readonly string[] Schemas =
    [
        "PRAGMA user_version = 2",
        "PRAGMA user_version = 2147483647",
        "DROP TABLE statistic_bests",
        "DROP INDEX statistic_board; CREATE INDEX statistic_board ON accounts (display_name)",
        "ALTER TABLE accounts RENAME TO old_accounts",
        "ALTER TABLE statistic_bests RENAME COLUMN value TO seconds",
    ];

    /// <summary>
    /// Copies are made one at a time as the caller asks for them, so the scratch directory must
    /// exist throughout. With 240 copies each kind comes 30 times; copy 12 gives 12 % 8 = 4, a
    /// wrong type.
    /// </summary>
    public static IEnumerable<Damage> Of(byte[] seed, int count, int randomSeed, string scratch)
    {
        var random = new Random(randomSeed);
        for (int i = 0; i < count; i++)
        {
            yield return (i % 8) switch
            {
                0 => CutShort(i, seed, random),
                1 => Overwritten(i, seed, random),
                2 => PageOverwritten(i, seed, random),
                3 => HeaderBroken(i, seed, random),
                4 => Altered(i, seed, scratch, "wrong type", WrongTypes[random.Next(WrongTypes.Length)]),
                5 => Altered(i, seed, scratch, "huge value", HugeValues[random.Next(HugeValues.Length)]),
                6 => Altered(i, seed, scratch, "another schema", Schemas[random.Next(Schemas.Length)]),
                _ => RandomBytes(i, random),
            };
        }
    }

    private static Damage CutShort(int i, byte[] seed, Random random)
    {
        // At least one byte stays and at least one is lost, since the upper bound is exclusive.
        int length = random.Next(1, seed.Length);
        // without its whole header (100 bytes) the file is no database
        return new(i, "cut short", $"the first {length} bytes", seed[..length], Unreadable: length < 100);
    }

    private static Damage Overwritten(int i, byte[] seed, Random random)
    {
        var content = (byte[])seed.Clone();
        int n = random.Next(1, 65);
        // Starts after the 100-byte header and stops at the end of the file, so fewer than n bytes
        // may change. An offset of 5000 is reported as page 5000 / 4096 + 1 = 2.
        int at = random.Next(100, content.Length);
        for (int k = 0; k < n && at + k < content.Length; k++) content[at + k] = (byte)random.Next(256);
        return new(i, "bytes overwritten", $"{n} from {at} (page {at / Page + 1})", content, Unreadable: false);
    }

    private static Damage PageOverwritten(int i, byte[] seed, Random random)
    {
        var content = (byte[])seed.Clone();
        // Counts from zero and skips page 0, which holds the header, so the seed needs at least
        // two pages. In a file of 40960 bytes the draw is 1 to 9; 3 overwrites from byte 12288 and
        // is reported as page 4 of 10.
        int page = random.Next(1, content.Length / Page);
        random.NextBytes(content.AsSpan(page * Page, Page));
        return new(i, "page overwritten", $"page {page + 1} of {content.Length / Page}", content, Unreadable: false);
    }

    private static Damage HeaderBroken(int i, byte[] seed, Random random)
    {
        var content = (byte[])seed.Clone();
        // These bytes hold the signature by which SQLite knows its files, hence Unreadable.
        random.NextBytes(content.AsSpan(0, 16));
        return new(i, "header broken", "its first 16 bytes random", content, Unreadable: true);
    }

    private static Damage RandomBytes(int i, Random random)
    {
        var content = new byte[random.Next(1, 64 * 1024)];
        random.NextBytes(content);
        return new(i, "random bytes", "in place of the whole file", content, Unreadable: true);
    }

    private static Damage Altered(int i, byte[] seed, string scratch, string kind, string sql)
    {
        var path = Path.Combine(scratch, $"altered-{i}.db");
        File.WriteAllBytes(path, seed);
        // Without pooling, disposing really closes the file before it is read and deleted.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
        {
            c.Open();
            using var command = c.CreateCommand();
            // Foreign keys are switched off so that they do not refuse the change. The checkpoint
            // comes last and moves the change from any write-ahead log into the main file, the
            // only one read back.
            command.CommandText = "PRAGMA foreign_keys = OFF; " + sql + "; PRAGMA wal_checkpoint(TRUNCATE);";
            command.ExecuteNonQuery();
        }
        var content = File.ReadAllBytes(path);
        foreach (var file in Directory.GetFiles(scratch, $"altered-{i}.db*")) File.Delete(file);
        // Still a valid SQLite file, so a store may either go on with it or set it aside.
        return new(i, kind, sql, content, Unreadable: false);
    }
}

/*
 * Takes the settings file, the secret file and the backend database from the session's played
 * folder, damages copies of them and checks how the stores cope. Each test loops the same way:
 * Clear empties the temporary folder, one damaged copy is written under the store's own file name,
 * and an Open method returns null or a sentence saying what went wrong. Those methods judge by the
 * files named ".damaged-*", the captured log and how the store behaves afterwards.
 * Damage.Unreadable decides whether leaving a copy in place is acceptable. The folder is shared by
 * the steps of a loop, so a copy must be cleared before the next is written.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Engine;
using Wakehouse.Services;
using Wakehouse.Services.Secrets;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// The files the game keeps, damaged in a thousand ways: each store still opens, with its defaults, and sets
/// the damaged file aside untouched; a store that could still read its file keeps what it read.
/// </summary>
[Collection(SessionCollection.Name)]
public sealed class DamagedStoreTests(DesktopSession session) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not see each other's files. The
    /// stores work directly in this folder, and Dispose removes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("wakehouse-damage-").FullName;

    /// <summary>
    /// The fixed random seed is there so that a copy named in a failure can be met again.
    /// OpenSettings counts the copies set aside through its ref parameter, and the loop stops at
    /// the first copy with a problem.
    /// </summary>
    [Fact]
    public void A_thousand_damaged_settings_stores_each_open_with_defaults_and_are_set_aside()
    {
        var seed = File.ReadAllBytes(Path.Combine(session.PlayedFolder, SettingsStore.FileName));
        var path = Path.Combine(folder, SettingsStore.FileName);
        int setAside = 0;
        foreach (var damage in JsonDamage.Of(seed, "values", 1000, randomSeed: 1))
        {
            Clear();
            File.WriteAllBytes(path, damage.Content);
            var problem = OpenSettings(path, damage, ref setAside);
            Assert.True(problem == null, $"{damage}: {problem}");
        }
        // most copies are beyond reading, or the checks above would say little
        Assert.True(setAside >= 750, $"only {setAside} of the damaged copies were set aside");
    }

    /// <summary>
    /// The password is read from the undamaged store first, because OpenSecrets needs its plain
    /// text to search the error line for it and to compare what a store still returns.
    /// </summary>
    [Fact]
    public void Damaged_secret_stores_each_open_empty_and_are_set_aside_without_a_secret_in_the_log()
    {
        var seed = File.ReadAllBytes(Path.Combine(session.PlayedFolder, FileSecretStore.FileName));
        var password = new FileSecretStore(session.PlayedFolder, new Log { WriteToConsole = false }).Get(Game.Progress.PlayerProfile.PasswordEntry)!;
        var path = Path.Combine(folder, FileSecretStore.FileName);
        foreach (var damage in JsonDamage.Of(seed, "secrets", 400, randomSeed: 2))
        {
            Clear();
            File.WriteAllBytes(path, damage.Content);
            var problem = OpenSecrets(path, damage, password);
            Assert.True(problem == null, $"{damage}: {problem}");
        }
    }

    /// <summary>
    /// Refusing a call is accepted while the damaged file stays in place; OpenDatabase decides
    /// which refusals count as problems.
    /// </summary>
    [Fact]
    public void Damaged_backend_databases_each_answer_or_refuse_and_an_unreadable_one_is_set_aside()
    {
        // A subfolder, because Clear deletes the files directly in the folder between copies but
        // does not descend. DatabaseDamage.Of makes its copies while the loop runs, so this
        // directory has to last until the loop ends.
        var scratch = Directory.CreateDirectory(Path.Combine(folder, "scratch")).FullName;
        var seed = SeedDatabase(scratch, out var userName);
        var path = Path.Combine(folder, EmbeddedOnline.DatabaseFileName);
        foreach (var damage in DatabaseDamage.Of(seed, 240, randomSeed: 3, scratch))
        {
            Clear();
            File.WriteAllBytes(path, damage.Content);
            var problem = OpenDatabase(path, damage, userName);
            Assert.True(problem == null, $"{damage}: {problem}");
        }
    }

    /// <summary>What is wrong with how the settings store opened one damaged copy; null when nothing is.</summary>
    private string? OpenSettings(string path, Damage damage, ref int setAside)
    {
        // Capture keeps the lines in log.Lines, which the checks below count. The same log is
        // later given to the reopened store, so the counts cover both openings.
        var log = new Log { WriteToConsole = false, Capture = true };
        SettingsStore store;
        try { store = new SettingsStore(path, log); }
        catch (Exception e) { return "opening it threw " + e; }

        var aside = Directory.GetFiles(folder, SettingsStore.FileName + ".damaged-*");
        Dictionary<string, string>? kept = null;
        // Just two outcomes pass: one error line with one file set aside, or no line and no file.
        // Any mixture, such as a file set aside silently, falls to the last branch and is
        // reported.
        if (log.Lines.Count == 1 && log.Lines[0].Level == LogLevel.Error && aside.Length == 1)
        {
            setAside++;
            if (store.Keys.Count > 0) return $"it was set aside but the store kept {store.Keys.Count} keys";
            if (File.Exists(path)) return "it was set aside but a file is still there";
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(damage.Content)) return "the file set aside is not the damaged file";
            if (!log.Lines[0].Message.StartsWith($"The settings store {path} is damaged", StringComparison.Ordinal) || !log.Lines[0].Message.Contains(aside[0], StringComparison.Ordinal))
                return "the error line does not say what was set aside where: " + log.Lines[0].Message;
        }
        else if (log.Lines.Count == 0 && aside.Length == 0)
        {
            if (damage.Unreadable) return $"it cannot be read as a store, yet it was read, with keys {string.Join(", ", store.Keys)}";
            if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(damage.Content)) return "reading it changed the file";
            // Taken before the writes below, so that it holds what the damaged file gave. It stays
            // null when the file was set aside, and the later checks use that to tell the two
            // outcomes apart.
            kept = Snapshot(store);
        }
        else return $"it logged {log.Lines.Count} lines ({string.Join(" / ", log.Messages)}) and {aside.Length} files were set aside";

        // the game goes on writing its settings, and the next start reads them back
        store.SetInt("difficulty", 3);
        store.SetString("language", "de");
        var reopened = new SettingsStore(path, log);
        // A copy set aside has already logged its one error, so the total must still be 1; a copy
        // that was read must still have 0. Any further line comes from the writes or from the
        // second opening.
        if (log.Lines.Count != (kept == null ? 1 : 0)) return "writing after it logged: " + string.Join(" / ", log.Messages.Skip(kept == null ? 1 : 0));
        if (reopened.GetInt("difficulty") != 3 || reopened.GetString("language") != "de") return "what was written after it did not come back";
        if (kept != null)
        {
            // The two writes are applied to the snapshot as well, replacing or adding the keys, so
            // the comparison expects the old values plus these. Both sides are sorted by key
            // because the order of a dictionary is not part of the check.
            kept["difficulty"] = "int:3";
            kept["language"] = "text:de";
            var again = Snapshot(reopened);
            if (!again.OrderBy(p => p.Key, StringComparer.Ordinal).SequenceEqual(kept.OrderBy(p => p.Key, StringComparer.Ordinal)))
                return "what it read did not survive a write and a new start";
        }
        return null;
    }

    /// <summary>
    /// Turns a store into comparable text that keeps the type of each value: the number 3 becomes
    /// "int:3" and the text "3" becomes "text:3", so a value that changed type on the way through
    /// the file is noticed.
    /// </summary>
    private static Dictionary<string, string> Snapshot(SettingsStore store)
    {
        const string absent = "\u0000";
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in store.Keys)
        {
            // The marker comes back when the key has no text value, and the key is then read as a
            // number.
            var text = store.GetString(key, absent);
            values[key] = text == absent ? "int:" + store.GetInt(key) : "text:" + text;
        }
        return values;
    }

    /// <summary>
    /// Follows OpenSettings, but returns no count and compares only the password and one new
    /// secret. An exception on opening is a problem here too, whatever the damage.
    /// </summary>
    private string? OpenSecrets(string path, Damage damage, string password)
    {
        var log = new Log { WriteToConsole = false, Capture = true };
        FileSecretStore store;
        try { store = new FileSecretStore(folder, log); }
        catch (Exception e) { return "opening it threw " + e; }

        var aside = Directory.GetFiles(folder, FileSecretStore.FileName + ".damaged-*");
        string? kept = null;
        if (log.Lines.Count == 1 && log.Lines[0].Level == LogLevel.Error && aside.Length == 1)
        {
            if (store.Has(Game.Progress.PlayerProfile.PasswordEntry)) return "it was set aside but the store still has the password";
            if (File.Exists(path)) return "it was set aside but a file is still there";
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(damage.Content)) return "the file set aside is not the damaged file";
            if (log.Lines[0].Message.Contains(password, StringComparison.Ordinal)) return "the error line holds the password";
        }
        else if (log.Lines.Count == 0 && aside.Length == 0)
        {
            if (damage.Unreadable) return "it cannot be read as a store, yet it was read";
            // May be null even for a readable copy, since the damage can have removed the entry
            // while leaving a valid store. The reopened store must then lack it as well.
            kept = store.Get(Game.Progress.PlayerProfile.PasswordEntry);
        }
        else return $"it logged {log.Lines.Count} lines ({string.Join(" / ", log.Messages)}) and {aside.Length} files were set aside";

        if (!store.Set("probe", "fresh")) return "a secret could not be kept after it: " + string.Join(" / ", log.Messages);
        var reopened = new FileSecretStore(folder, log);
        if (reopened.Get("probe") != "fresh" || reopened.Get(Game.Progress.PlayerProfile.PasswordEntry) != kept)
            return "what it kept did not survive a write and a new start";
        // A null password alone does not prove that the file was set aside, so the number of files
        // set aside is checked too: null with one file expects 1 line, null with none expects 0.
        if (log.Lines.Count != (kept == null && aside.Length == 1 ? 1 : 0)) return "writing after it logged: " + string.Join(" / ", log.Messages);
        return null;
    }

    /// <summary>The played database with a best time posted, as a run that was won leaves it.</summary>
    private byte[] SeedDatabase(string scratch, out string userName)
    {
        var path = Path.Combine(scratch, "seed.db");
        File.Copy(Path.Combine(session.PlayedFolder, EmbeddedOnline.DatabaseFileName), path);
        var settings = new SettingsStore(Path.Combine(session.PlayedFolder, SettingsStore.FileName), new Log { WriteToConsole = false });
        userName = settings.GetString(Game.Shared.SettingsKeys.UserId);
        // The session and the best time make sure that the statements in DatabaseDamage which
        // update those tables have rows to change, and that the session and board calls in
        // OpenDatabase have something to find.
        using (var store = SqlBackendStore.OpenSqlite(path))
        {
            var account = store.FindAccountByUserName(userName) ?? throw new InvalidOperationException("the played database has no account for " + userName);
            var now = DateTime.UtcNow;
            store.SaveSession("seed-session", account.PlayerId, now.AddHours(1), now);
            store.KeepBests(account.PlayerId, [new PeriodValue(LeaderboardStatistics.MonthlyRed, Month(now), 321)], now);
        }
        // A disposed connection can stay open in the pool. Clearing the pools closes it, and
        // SQLite folds the write-ahead log into the main file when the last connection closes, so
        // the bytes read next include the rows just written.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(path);
        foreach (var file in Directory.GetFiles(scratch, "seed.db*")) File.Delete(file);
        return bytes;
    }

    /// <summary>
    /// Gives the period key for a moment as the statistic itself defines it. Seeding and reading
    /// both use it, so they name the period alike.
    /// </summary>
    private static string Month(DateTime utc) => BackendTitle.Default.FindStatistic(LeaderboardStatistics.MonthlyRed)!.PeriodOf(utc);

    /// <summary>
    /// Looks at whether calls throw, not at what they return. After a file is set aside no call may
    /// fail; with the file left in place failures are tolerated, provided the copy was not marked
    /// unreadable and nothing was logged as an error.
    /// </summary>
    private string? OpenDatabase(string path, Damage damage, string userName)
    {
        var log = new Log { WriteToConsole = false, Capture = true };
        var failures = new List<string>();
        using (var store = SqlBackendStore.OpenSqlite(path, log.Error))
        {
            var now = DateTime.UtcNow;
            var fresh = new StoredAccount { PlayerId = "F0F0F0F0F0F0F0F0", UserName = "fresh_player", DisplayName = "Fresh" };
            // Records a failure and goes on, so one refused call does not hide the others. The
            // order matters at the end: "post" writes a time for the account that "register" has
            // just created.
            void Call(string what, Action call)
            {
                try { call(); }
                catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
            }
            Call("find", () => store.FindAccountByUserName(userName));
            Call("board", () => store.ReadBoard(LeaderboardStatistics.MonthlyRed, Month(now), 0, 10));
            Call("session", () => store.FindSessionPlayer("seed-session", now));
            Call("register", () => store.TryCreateAccount(fresh, now));
            Call("post", () => store.KeepBests(fresh.PlayerId, [new PeriodValue(LeaderboardStatistics.MonthlyRed, Month(now), 500)], now));
        }

        var aside = Directory.GetFiles(folder, EmbeddedOnline.DatabaseFileName + ".damaged-*");
        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        if (aside.Length > 0)
        {
            // The write-ahead log and shared-memory files can be set aside beside the database
            // under the same pattern. Only the database itself is compared with the damaged bytes,
            // and Single throws unless there is exactly one.
            var original = aside.Single(a => !a.EndsWith("-wal", StringComparison.Ordinal) && !a.EndsWith("-shm", StringComparison.Ordinal));
            if (errors.Length != 1 || !errors[0].Message.Contains(original, StringComparison.Ordinal)) return "it was set aside without one error line saying where: " + string.Join(" / ", log.Messages);
            if (!File.ReadAllBytes(original).AsSpan().SequenceEqual(damage.Content)) return "the file set aside is not the damaged file";
            // what begins in its place is a whole new database
            if (failures.Count > 0) return "the new database refused: " + string.Join("; ", failures);
        }
        else
        {
            if (damage.Unreadable) return "it is no database, yet it was not set aside" + (failures.Count > 0 ? ": " + string.Join("; ", failures) : "");
            if (errors.Length > 0) return "it logged errors without setting anything aside: " + string.Join(" / ", errors.Select(e => e.Message));
        }
        return null;
    }

    /// <summary>
    /// The pools go first: a pooled connection could otherwise still hold the previous copy, and be
    /// handed out again for the same path after that file was deleted.
    /// </summary>
    private void Clear()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var file in Directory.GetFiles(folder)) File.Delete(file);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind, so that
        // cleaning up does not fail a test that passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}

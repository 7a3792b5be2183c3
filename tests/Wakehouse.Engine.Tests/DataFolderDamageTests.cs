/*
 * Puts damaged or hostile-looking entries where the settings file belongs, makes saves fail, and
 * fills up the disk under a log, then checks what is left on disk and what was logged. Settings
 * tests work in a temporary folder and open a second SettingsStore on the same path to see what
 * really reached the disk, apart from the first store's memory. The log test replaces the disk
 * with a stream that can be switched to failing.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Wakehouse.Engine.Tests;

/// <summary>What the player's data folder may hold in place of the settings, and a disk that fills up: the game starts, and never crashes.</summary>
public sealed class DataFolderDamageTests : IDisposable
{
    private readonly TempFolder folder = new();
    /// <summary>
    /// Kept apart from the settings folder, so a link can point at something the store has no
    /// business changing.
    /// </summary>
    private readonly TempFolder outside = new();
    /// <summary>
    /// Capture keeps the lines in memory, where the tests count the errors.
    /// </summary>
    private readonly Log log = new() { WriteToConsole = false, Capture = true };

    private string StorePath => folder.File(SettingsStore.FileName);

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
        outside.Dispose();
    }

    /// <summary>
    /// .NET has no call of its own for making a named pipe. The C function returns 0 on success,
    /// which the caller asserts.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo")]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>
    /// Each case builds a different entry at the settings path and then expects the same outcome.
    /// Named pipes and Unix file modes are why it does not support Windows.
    /// </summary>
    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("a link to a file outside the folder")]
    [InlineData("a link to an endless device")]
    [InlineData("a pipe")]
    [InlineData("a folder")]
    [InlineData("a file of more than 1 MB")]
    [InlineData("an empty file")]
    public void What_is_no_settings_file_is_set_aside_untouched_and_the_next_save_writes_a_real_one(string what)
    {
        string target = outside.File("elsewhere.json");
        // This is valid settings content, so a store that followed the link would load the key
        // "stolen" and fail the check for no keys. The text and the mode are compared again at the
        // end, to show that neither setting aside nor saving reached through the link.
        File.WriteAllText(target, "{\"format\":1,\"values\":{\"stolen\":1}}");
        var before = File.GetUnixFileMode(target);
        switch (what)
        {
            case "a link to a file outside the folder": File.CreateSymbolicLink(StorePath, target); break;
            case "a link to an endless device": File.CreateSymbolicLink(StorePath, "/dev/zero"); break;
            // The bits are octal 600: read and write for the owner, nothing for others. Opening a
            // pipe to read normally blocks until a writer comes, so a store that simply opened it
            // would hang here.
            case "a pipe": Assert.Equal(0, MakeFifo(StorePath, 0b110_000_000)); break;
            // The folder has content, so removing it with a plain, non-recursive delete would
            // fail.
            case "a folder": Directory.CreateDirectory(Path.Combine(StorePath, "inside")); break;
            case "a file of more than 1 MB":
                // The value alone has MaxFileBytes characters, so the JSON around it pushes the
                // file over the limit.
                File.WriteAllText(StorePath, "{\"format\":1,\"values\":{\"big\":\"" + new string('a', SettingsStore.MaxFileBytes) + "\"}}");
                break;
            case "an empty file": File.WriteAllBytes(StorePath, []); break;
        }

        var store = new SettingsStore(StorePath, log);
        Assert.Empty(store.Keys);
        var error = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("set aside", error.Message);
        // File system entries are listed instead of files, because what was set aside may itself
        // be a folder.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, SettingsStore.FileName + ".damaged-*"));

        // Setting a value saves at once, which the second store below relies on.
        store.SetInt("difficulty", 2);
        var file = new FileInfo(StorePath);
        // A null link target means the save put a real file at the path and did not write through
        // a link.
        Assert.Null(file.LinkTarget);
        Assert.Equal(2, new SettingsStore(StorePath, log).GetInt("difficulty"));
        Assert.Equal("{\"format\":1,\"values\":{\"stolen\":1}}", File.ReadAllText(target));
        Assert.Equal(before, File.GetUnixFileMode(target));
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_start_goes_and_one_of_a_running_game_stays()
    {
        File.WriteAllText(StorePath, "{\"format\":1,\"values\":{\"difficulty\":3}}");
        // The name carries a process id and a unique part. This id is far above those Linux gives
        // out, so its owner counts as dead.
        string dead = folder.File($".{SettingsStore.FileName}.{int.MaxValue - 1}.{Guid.NewGuid():N}.tmp");
        // A file with this process's own id is also expected to go when a store opens.
        string mine = folder.File($".{SettingsStore.FileName}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        // On Unix, process 1 runs as long as the system does, so this file has a living owner.
        string running = folder.File($".{SettingsStore.FileName}.1.{Guid.NewGuid():N}.tmp");
        // It has the prefix and the ending but no process id, so the cleanup must leave it alone.
        string notOurs = folder.File($".{SettingsStore.FileName}.notes.tmp");
        foreach (var f in new[] { dead, mine, running, notOurs }) File.WriteAllText(f, "half");

        Assert.Equal(3, new SettingsStore(StorePath, log).GetInt("difficulty"));
        Assert.False(File.Exists(dead));
        Assert.False(File.Exists(mine));
        Assert.True(File.Exists(running));
        Assert.True(File.Exists(notOurs));
    }

    [Fact]
    public void Saves_that_fail_say_so_once_and_crash_nothing_until_a_save_succeeds_again()
    {
        var store = new SettingsStore(StorePath, log);
        store.SetInt("day", 1);
        // The hook throws before the new file takes the old one's place, so the file with day 1
        // must survive both failed saves.
        store.BeforeRename = () => throw new IOException("No space left on device");
        store.SetInt("day", 2);
        store.SetInt("day", 3);
        Assert.True(store.WritesFailing);
        // Two saves failed, yet one error line is expected: a full disk must not flood the log.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("No space left on device"));
        Assert.Equal(1, new SettingsStore(StorePath, log).GetInt("day"));

        store.BeforeRename = null;
        // A value too long for any settings file is refused by the save, not thrown at the caller.
        store.SetString("name", new string('a', SettingsStore.MaxFileBytes + 1));
        Assert.True(store.WritesFailing);
        // Without the oversized value the content fits again, so this save succeeds and clears the
        // failing state.
        store.DeleteKey("name");
        Assert.False(store.WritesFailing);
        // Day 3 was set while saves failed. It stayed in the store's memory and reached the disk
        // with the first save that worked.
        Assert.Equal(3, new SettingsStore(StorePath, log).GetInt("day"));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void A_log_whose_disk_fills_up_drops_its_file_and_closes_without_a_throw()
    {
        var disk = new FullDisk();
        var full = new Log { WriteToConsole = false, Capture = true };
        full.OpenStream(disk, folder.File("wakehouse.log"));
        full.Info("a line that fits");
        disk.Full = true;
        full.Error("a line that does not");
        full.Info("and another after it");
        full.Dispose();
        // The captured lines do not depend on the stream: all three are kept, though one was
        // written.
        Assert.Equal(3, full.Lines.Count);
        var written = Encoding.UTF8.GetString(disk.Written);
        // Only the ending is compared, because the log puts text of its own before the message.
        Assert.EndsWith(" a line that fits" + Environment.NewLine, written);
        Assert.Single(written.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>A disk with room for a few lines, then none: every write fails as ENOSPC does.</summary>
    private sealed class FullDisk : Stream
    {
        private readonly MemoryStream kept = new();

        public bool Full { get; set; }
        /// <summary>
        /// Still readable after the log has closed the stream, since disposing this class does not
        /// dispose the inner one.
        /// </summary>
        public byte[] Written => kept.ToArray();

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Throws before keeping anything, so Written holds just what came in while there was
            // room.
            if (Full) throw new IOException("No space left on device", 28);
            kept.Write(buffer, offset, count);
        }

        public override void Flush() { }
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => kept.Length;
        public override long Position { get => kept.Length; set => throw new NotSupportedException(); }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}

/*
 * Checks a secret store that keeps its entries in one file, working on a real temporary folder.
 * Most tests write through one store and then open another on the same folder, because only a
 * fresh store proves what reached the disk. They cover owner-only file modes, a write that fails
 * halfway, and damaged or foreign items found where the file should be. The captured log is
 * checked as well, since failures must be reported there without giving away a secret.
 */
using Wakehouse.Engine;
using Wakehouse.Services.Secrets;

namespace Wakehouse.Services.Tests;

public sealed class FileSecretStoreTests : IDisposable
{
    private const string Secret = "k3yOfTheAttic9Door";

    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets a folder of its own and Dispose
    /// can delete it whole.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wakehouse-secrets-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new() { WriteToConsole = false, Capture = true };

    public FileSecretStoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string FilePath => Path.Combine(folder, FileSecretStore.FileName);

    [Fact]
    public void A_secret_outlives_the_store_until_it_is_deleted()
    {
        var store = new FileSecretStore(folder, log);
        Assert.False(store.Has("uP"));
        Assert.Null(store.Get("uP"));

        Assert.True(store.Set("uP", Secret));
        Assert.True(store.Set("other", "x"));
        // A second store has no memory of the first, so what it returns was read from the file.
        var reopened = new FileSecretStore(folder, log);
        Assert.True(reopened.Has("uP"));
        Assert.Equal(Secret, reopened.Get("uP"));

        Assert.True(reopened.Delete("uP"));
        var third = new FileSecretStore(folder, log);
        Assert.False(third.Has("uP"));
        Assert.Equal("x", third.Get("other"));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void The_file_is_owner_only_from_its_first_byte()
    {
        if (OperatingSystem.IsWindows()) return;
        var store = new FileSecretStore(folder, log);
        var modesWhileWriting = new List<UnixFileMode>();
        // The hook runs once per write, when the temporary file exists but has not yet taken the
        // real name. Two writes therefore record two modes: one creating the file and one
        // replacing it.
        store.BeforeRename = () =>
        {
            if (OperatingSystem.IsWindows()) return;
            foreach (var temp in Directory.GetFiles(folder, "*.tmp")) modesWhileWriting.Add(File.GetUnixFileMode(temp));
        };

        store.Set("uP", Secret);
        store.Set("uP", Secret + "2");

        Assert.Equal([FileSecretStore.OwnerOnly, FileSecretStore.OwnerOnly], modesWhileWriting);
        Assert.Equal(FileSecretStore.OwnerOnly, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void A_file_left_readable_by_others_is_replaced_by_an_owner_only_one_when_opened()
    {
        if (OperatingSystem.IsWindows()) return;
        new FileSecretStore(folder, log).Set("uP", Secret);
        // Widens the mode behind the store's back; opening alone must narrow it again, with no
        // write in between.
        File.SetUnixFileMode(FilePath, FileSecretStore.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var store = new FileSecretStore(folder, log);

        Assert.Equal(FileSecretStore.OwnerOnly, File.GetUnixFileMode(FilePath));
        Assert.Equal(Secret, store.Get("uP"));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_old_secret_on_disk_and_in_the_store()
    {
        var store = new FileSecretStore(folder, log);
        store.Set("uP", Secret);
        // Throwing here stops a write after the temporary file is made and before it replaces the
        // old one. Set and Delete must then return false, keep the old value in memory and on
        // disk, and remove the temporary file.
        store.BeforeRename = () => throw new IOException("the disk went away");

        Assert.False(store.Set("uP", "newPassword77"));
        Assert.False(store.Delete("uP"));

        Assert.Equal(Secret, store.Get("uP"));
        Assert.Equal(Secret, new FileSecretStore(folder, log).Get("uP"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // One error line for the failed Set and one for the failed Delete.
        Assert.Equal(2, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.Equal(LogLevel.Error, l.Level));
        Assert.All(log.Messages, m => Assert.DoesNotContain("newPassword77", m));
        Assert.All(log.Messages, m => Assert.DoesNotContain(Secret, m));
    }

    /// <summary>
    /// The rows are, in order: JSON cut off before its end, bare text, an array at the root, an
    /// unknown format number, a secret that is not a string, a format number written as a string,
    /// and an unpaired surrogate. Some parse as JSON, so the store must check the shape too.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":1,\"secrets\":{\"uP\":\"k3yOfTheAttic9Door\"")]
    [InlineData("k3yOfTheAttic9Door")]
    [InlineData("[\"k3yOfTheAttic9Door\"]")]
    [InlineData("{\"format\":7,\"secrets\":{\"uP\":\"k3yOfTheAttic9Door\"}}")]
    [InlineData("{\"format\":1,\"secrets\":{\"uP\":[\"k3yOfTheAttic9Door\"]}}")]
    [InlineData("{\"format\":\"1\",\"secrets\":{\"uP\":\"k3yOfTheAttic9Door\"}}")]
    [InlineData("{\"format\":1,\"secrets\":{\"uP\":\"k3yOfTheAttic9Door\\ud800\"}}")]
    public void A_damaged_file_is_set_aside_with_one_error_line_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(FilePath, content);

        var store = new FileSecretStore(folder, log);

        Assert.False(store.Has("uP"));
        var aside = Assert.Single(Directory.GetFiles(folder, FileSecretStore.FileName + ".damaged-*"));
        // The damaged content is moved and not rewritten, so it can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.False(File.Exists(FilePath));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(aside, line.Message);
        // Every row's content holds this prefix, so even a short excerpt of the file quoted in the
        // error would fail here.
        Assert.DoesNotContain("k3y", line.Message);

        Assert.True(store.Set("uP", "fresh1"));
        Assert.Equal("fresh1", new FileSecretStore(folder, log).Get("uP"));
    }

    [Theory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("link")]
    [InlineData("folder")]
    [InlineData("large")]
    public void A_link_a_folder_or_an_oversized_file_in_place_of_the_secrets_is_set_aside_and_never_changed(string what)
    {
        // Stands for a file belonging to someone else. It lies outside the test folder, so Dispose
        // does not reach it and the finally block has to delete it.
        string outside = Path.Combine(Path.GetTempPath(), "wakehouse-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "{\"format\":1,\"secrets\":{\"uP\":\"theirs\"}}");
        File.SetUnixFileMode(outside, FileSecretStore.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        try
        {
            switch (what)
            {
                case "link": File.CreateSymbolicLink(FilePath, outside); break;
                case "folder": Directory.CreateDirectory(FilePath); break;
                // The filler alone is as long as the limit, so the JSON around it takes the file
                // over. The text is otherwise well formed, which leaves size as the only reason to
                // refuse it.
                case "large": File.WriteAllText(FilePath, "{\"format\":1,\"secrets\":{\"uP\":\"" + new string('a', FileSecretStore.MaxFileBytes) + "\"}}"); break;
            }
            var store = new FileSecretStore(folder, log);
            Assert.False(store.Has("uP"));
            Assert.Contains(log.Messages, m => m.Contains("set aside"));
            Assert.True(store.Set("uP", Secret));
            // No link target means the new secret went into a real file in the folder and was not
            // written through the link.
            Assert.Null(new FileInfo(FilePath).LinkTarget);
            Assert.Equal(FileSecretStore.OwnerOnly, File.GetUnixFileMode(FilePath));
            Assert.Equal(Secret, new FileSecretStore(folder, log).Get("uP"));

            // In the link case, both the text and the wide mode must be as they were: following
            // the link to write or to tighten the mode would show here.
            Assert.Equal("{\"format\":1,\"secrets\":{\"uP\":\"theirs\"}}", File.ReadAllText(outside));
            Assert.Equal(FileSecretStore.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(outside));
        }
        finally
        {
            File.Delete(outside);
        }
    }
}

using Microsoft.Data.Sqlite;

namespace Wakehouse.Desktop.Tests;

/// <summary>
/// A desktop with a window manager, and a data folder the game itself filled on it: a player who accepted
/// the terms and opened the leaderboard, so the settings, the secret store and the backend database are
/// all the game's own. The robustness checks start from copies of that folder.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("wakehouse-session-").FullName;

    public DesktopSession()
    {
        Display = new ManagedDisplay();
        try
        {
            PlayedFolder = Path.Combine(root, "played");
            Play(PlayedFolder);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public ManagedDisplay Display { get; }

    /// <summary>The data folder of a player who accepted the terms and registered on the leaderboard.</summary>
    public string PlayedFolder { get; }

    /// <summary>A fresh copy of the played data folder, to damage.</summary>
    public string CopyOfPlayed(string name)
    {
        var copy = Path.Combine(root, name);
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(PlayedFolder))
            if (Path.GetFileName(file) != GameLog.FileName) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    private void Play(string folder)
    {
        using var game = GameProcess.Start(Display.Name, "--data-dir", folder, "--autoplay", "leaderboard");
        var settings = Path.Combine(folder, Engine.SettingsStore.FileName);
        // registering on the board keeps the new account's id in the settings
        bool registered = XTool.Until(() => game.HasExited || (File.Exists(settings) && File.ReadAllText(settings).Contains("\"pfi\"", StringComparison.Ordinal)),
            TimeSpan.FromSeconds(60)) && !game.HasExited;
        var window = XTool.FindWindow(Display.Name, game.Id, TimeSpan.FromSeconds(5));
        if (window != null) XTool.Run(Display.Name, "wmctrl", "-i", "-c", window);
        var run = game.WaitForExit(TimeSpan.FromSeconds(60));
        if (!registered || run.ExitCode != 0)
            throw new InvalidOperationException($"the first play did not register on the leaderboard (exit {run.ExitCode}): {run.Error}\n{GameLog.Dump(folder)}");

        // the game leaves its last posts in the write-ahead log; folded into the database file, damage to that file is damage to all of it
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, Services.EmbeddedOnline.DatabaseFileName), Pooling = false }.ToString()))
        {
            c.Open();
            using var checkpoint = c.CreateCommand();
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
            checkpoint.ExecuteNonQuery();
        }
        foreach (var side in new[] { "-wal", "-shm" }) File.Delete(Path.Combine(folder, Services.EmbeddedOnline.DatabaseFileName + side));
    }

    public void Dispose()
    {
        Display?.Dispose();
        try { Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}

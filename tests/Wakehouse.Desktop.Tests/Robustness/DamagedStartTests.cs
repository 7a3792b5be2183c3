using Wakehouse.Desktop.Audio;
using Wakehouse.Engine;
using Wakehouse.Services;
using Wakehouse.Services.Secrets;

namespace Wakehouse.Desktop.Tests;

/// <summary>Real starts of the game on a player's data folder with one of its files damaged.</summary>
[Collection(SessionCollection.Name)]
public sealed class DamagedStartTests(DesktopSession session)
{
    private const string HandedOver = "autoplay: the leaderboard script is done";

    [Fact]
    public void On_a_damaged_settings_store_the_game_starts_with_defaults_and_sets_the_file_aside()
    {
        var data = session.CopyOfPlayed("damaged-settings");
        var path = Path.Combine(data, SettingsStore.FileName);
        var damaged = File.ReadAllBytes(path)[..40];
        File.WriteAllBytes(path, damaged);
        var shot = Path.Combine(data, "start.png");

        var run = DesktopProgram.Run(session.Display.Name, "--data-dir", data, "--frames", "60", "--screenshot", shot);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Error}");
        var error = Assert.Single(GameLog.Errors(data));
        Assert.StartsWith($"The settings store {path} is damaged", error);
        var aside = Assert.Single(Directory.GetFiles(data, SettingsStore.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // defaults: the terms are asked for again, and a new profile is kept in a readable store
        var settings = new SettingsStore(path, new Log { WriteToConsole = false, Capture = true });
        Assert.False(settings.HasKey(Game.Shared.SettingsKeys.AcceptedTos));
        Assert.StartsWith(Game.Progress.PlayerProfile.UserNamePrefix, settings.GetString(Game.Shared.SettingsKeys.PlayerUserName));
        Assert.True(PngImage.Read(shot).CommonestColourShare() < 0.5, "the first picture is nearly one flat colour");
    }

    [Fact]
    public void A_damaged_secret_store_or_backend_database_costs_one_error_line_and_the_player_plays_on()
    {
        var secrets = session.CopyOfPlayed("damaged-secrets");
        File.WriteAllBytes(Path.Combine(secrets, FileSecretStore.FileName), File.ReadAllBytes(Path.Combine(secrets, FileSecretStore.FileName))[..20]);
        var database = session.CopyOfPlayed("damaged-database");
        var db = Path.Combine(database, EmbeddedOnline.DatabaseFileName);
        var bytes = File.ReadAllBytes(db);
        new Random(4).NextBytes(bytes.AsSpan(0, 16));
        File.WriteAllBytes(db, bytes);
        var registeredAs = new SettingsStore(Path.Combine(session.PlayedFolder, SettingsStore.FileName), new Log { WriteToConsole = false })
            .GetString(Game.Shared.SettingsKeys.PlayerFabId);

        // the two play side by side: a script plays through the engine's input, not the display's shared pointer
        using var secretsGame = GameProcess.Start(session.Display.Name, "--data-dir", secrets, "--autoplay", "leaderboard");
        using var databaseGame = GameProcess.Start(session.Display.Name, "--data-dir", database, "--autoplay", "leaderboard");
        var (secretsRun, secretsDone) = Finish(secretsGame, secrets);
        var (databaseRun, databaseDone) = Finish(databaseGame, database);

        foreach (var (run, data, done) in new[] { (secretsRun, secrets, secretsDone), (databaseRun, database, databaseDone) })
        {
            var log = GameLog.Read(data);
            Assert.True(done, $"{data}: the script did not hand over:\n{GameLog.Dump(data)}");
            Assert.True(run.ExitCode == 0, $"{data}: exit {run.ExitCode}: {run.Error}");
            Assert.DoesNotContain(log, l => l.Message.StartsWith("autoplay:", StringComparison.Ordinal) && !l.Message.StartsWith(HandedOver, StringComparison.Ordinal));
            // no sound card and no gamepad on this machine: the game says so once and plays on
            if (!Directory.Exists("/dev/snd")) Assert.Single(log, l => l.Message == AudioDevice.SilentMessage);
        }

        // without its password the old account is lost: the profile goes on under a new one, which the leaderboard registers
        Assert.StartsWith($"The secret store {Path.Combine(secrets, FileSecretStore.FileName)} cannot be read", Assert.Single(GameLog.Errors(secrets)));
        Assert.Single(Directory.GetFiles(secrets, FileSecretStore.FileName + ".damaged-*"));
        Assert.Contains(GameLog.Read(secrets), l => l.Message.StartsWith("The backend account's password was lost", StringComparison.Ordinal));
        var renewed = new SettingsStore(Path.Combine(secrets, SettingsStore.FileName), new Log { WriteToConsole = false }).GetString(Game.Shared.SettingsKeys.PlayerFabId);
        Assert.NotEqual("", renewed);
        Assert.NotEqual(registeredAs, renewed);

        // a new database begins, without the account this device registered: the leaderboard registers it again
        // under the same name, and the player is back on the board
        Assert.StartsWith($"The backend database {db} cannot be read", Assert.Single(GameLog.Errors(database)));
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(database, EmbeddedOnline.DatabaseFileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))));
        Assert.Contains(GameLog.Read(database), l => l.Message.StartsWith("The backend no longer knew the account", StringComparison.Ordinal));
        Assert.DoesNotContain(GameLog.Read(database), l => l.Message == "The user name or password is not correct");
    }

    /// <summary>Once the script hands over (or gives up), the window is closed as a player closes it.</summary>
    private (DesktopProgram.Result Run, bool Done) Finish(GameProcess game, string data)
    {
        bool done = GameLog.WaitFor(data, m => m.StartsWith(HandedOver, StringComparison.Ordinal), game, TimeSpan.FromSeconds(90));
        var window = XTool.FindWindow(session.Display.Name, game.Id, TimeSpan.FromSeconds(5));
        if (window != null) XTool.Run(session.Display.Name, "wmctrl", "-i", "-c", window);
        return (game.WaitForExit(TimeSpan.FromSeconds(30)), done);
    }
}

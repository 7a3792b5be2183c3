/*
 * Checks how `PlayerProfile` awards experience, names a fresh device and looks after its password.
 * `StartProfile` adds the component to a host, optionally with a fixed clock, and steps one frame
 * so that its start-up runs; the tests then read the settings, the secret store and the log.
 * Calling it twice on one host stands for a later launch, because both stores live on the host.
 * Tests that need real files take their host from `NewHost`, and `Dispose` cleans up after them.
 */
using Wakehouse.Engine;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Tests;

public sealed class PlayerProfileTests : IDisposable
{
    /// <summary>
    /// The extra ticks are 0.1234567 s, which end up as the last seven digits of the name: 14:03:27
    /// becomes `Player1403271234567`. The date plays no part in it.
    /// </summary>
    private static readonly DateTime AfternoonTick = new DateTime(2026, 3, 14, 14, 3, 27).AddTicks(1234567);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the random suffix gives
    /// every case its own folder and parallel runs don't collide.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "wakehouse-profile-" + Guid.NewGuid().ToString("N"));
    private readonly List<HeadlessHost> hosts = new();

    public void Dispose()
    {
        // The hosts go first, since an open log or settings file could keep the folder from being
        // deleted.
        foreach (var h in hosts) h.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// With `onDisk` the data goes to the temporary folder and the log is captured as well as kept
    /// off the console; the assets still come from the default options. The host is disposed with
    /// the test class, so callers don't use `using`.
    /// </summary>
    private HeadlessHost NewHost(bool onDisk = false)
    {
        var options = HeadlessHost.DefaultOptions();
        var host = TestHost.New(onDisk
            ? new GameHostOptions { DataDirectory = folder, LogToConsole = false, CaptureLog = true, AssetsDirectory = options.AssetsDirectory }
            : options);
        hosts.Add(host);
        return host;
    }

    /// <summary>
    /// The clock is replaced before the component is added, because start-up reads it to make the
    /// user name. The host must be a `HeadlessHost`, or the cast fails. Leaving `now` null keeps
    /// the profile's own clock.
    /// </summary>
    private static PlayerProfile StartProfile(GameHost host, DateTime? now = null, TextFader? fader = null)
    {
        var profile = new PlayerProfile { infoText = fader };
        if (now != null) profile.LocalClock = () => now.Value;
        host.CreateObject("PlayerProfile").AddComponent(profile);
        ((HeadlessHost)host).Step();
        return profile;
    }

    private static ISecretStore Secrets(GameHost host) => host.Platform().Secrets;

    /// <summary>
    /// The gaps between thresholds are uneven (15, 17, 19, 20, 22, 22, ...), so the values are
    /// pinned one by one instead of being computed by a formula.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 25)]
    [InlineData(2, 42)]
    [InlineData(3, 61)]
    [InlineData(4, 81)]
    [InlineData(5, 103)]
    [InlineData(6, 125)]
    [InlineData(7, 149)]
    [InlineData(8, 174)]
    [InlineData(9, 200)]
    [InlineData(10, 226)]
    public void Each_level_asks_for_its_own_threshold(int level, int threshold)
    {
        using var host = TestHost.New();
        host.Settings.SetInt(SettingsKeys.PlayerLevel, level);

        Assert.Equal(threshold, StartProfile(host).GetNextLevelExp());
    }

    /// <summary>
    /// On a level-up the old threshold is subtracted and the rest is carried over. In the last row
    /// 40 + 10 = 50 passes the 25 of level 1, which leaves 25 at level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 10, 1, 0)]   // reaching the threshold exactly levels up
    [InlineData(0, 5, 4, 0, 9)]    // one short stays
    [InlineData(1, 0, 10, 1, 10)]
    [InlineData(0, 0, 50, 1, 40)]  // one level per award, even when the carry passes the next threshold
    [InlineData(1, 40, 10, 2, 25)] // the next award then raises it again
    public void An_award_adds_experience_and_levels_up_at_most_once(int level, int exp, int award, int newLevel, int newExp)
    {
        using var host = TestHost.New();
        host.Settings.SetInt(SettingsKeys.PlayerLevel, level);
        host.Settings.SetInt(SettingsKeys.PlayerExp, exp);
        var profile = StartProfile(host);

        profile.AddExp(award);

        Assert.Equal(newLevel, host.Settings.GetInt(SettingsKeys.PlayerLevel));
        Assert.Equal(newExp, host.Settings.GetInt(SettingsKeys.PlayerExp));
    }

    [Fact]
    public void A_puzzle_and_the_red_door_on_a_fresh_profile_give_level_two()
    {
        using var host = TestHost.New();
        var profile = StartProfile(host);

        // 50 passes the 10 of level 0 and leaves 40 at level 1. The next 10 makes 50, which passes
        // 25 and leaves 25 at level 2, where the threshold is 42.
        profile.AddExp(50);
        profile.AddExp(10);

        Assert.Equal(2, host.Settings.GetInt(SettingsKeys.PlayerLevel));
        Assert.Equal(25, host.Settings.GetInt(SettingsKeys.PlayerExp));
        Assert.Equal(42, profile.GetNextLevelExp());
    }

    /// <summary>
    /// A fraction of zero adds no digits at all, not seven zeros, so the length of the name varies.
    /// </summary>
    [Theory]
    [InlineData(1234567, "Player1403271234567")]
    [InlineData(0, "Player140327")]
    public void A_fresh_device_gets_a_user_name_from_the_time_of_day(int fractionTicks, string expected)
    {
        using var host = TestHost.New();

        StartProfile(host, new DateTime(2026, 3, 14, 14, 3, 27).AddTicks(fractionTicks));

        Assert.Equal(expected, host.Settings.GetString(SettingsKeys.PlayerUserName));
        Assert.Equal(expected, host.Settings.GetString(SettingsKeys.UserId));
        // Start-up does not write a level. Readers have to cope with the missing key, which counts
        // as level 0.
        Assert.False(host.Settings.HasKey(SettingsKeys.PlayerLevel));
    }

    [Fact]
    public void A_fresh_devices_password_lives_only_in_the_secret_store()
    {
        // A host on disk is needed here because the test reads the settings file and the log file
        // themselves, not just their copies in memory.
        var host = NewHost(onDisk: true);

        StartProfile(host, AfternoonTick);

        string? password = Secrets(host).Get(PlayerProfile.PasswordEntry);
        Assert.NotNull(password);
        Assert.True(password.Length >= 16);
        // Letters and digits alone also mean that the password appears unescaped in a text file,
        // so the plain searches below would find it.
        Assert.All(password, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
        Assert.False(host.Settings.HasKey(SettingsKeys.UserPassword));
        foreach (var key in host.Settings.Keys) Assert.NotEqual(password, host.Settings.GetString(key));
        Assert.DoesNotContain(password, File.ReadAllText(host.Settings.FilePath!));
        Assert.All(host.Log.Messages, m => Assert.DoesNotContain(password, m));
        // The log is closed before its file is read, so that pending lines are written and the
        // file is free to open.
        host.Log.Dispose();
        Assert.DoesNotContain(password, File.ReadAllText(Path.Combine(folder, "wakehouse.log")));
    }

    /// <summary>
    /// Both devices start at the same tick and so get the same name. A password derived from the
    /// name or the clock would be equal too, and the last assertion would fail.
    /// </summary>
    [Fact]
    public void The_password_owes_nothing_to_the_user_name()
    {
        using var first = TestHost.New();
        using var second = TestHost.New();

        StartProfile(first, AfternoonTick);
        StartProfile(second, AfternoonTick);

        Assert.Equal(first.Settings.GetString(SettingsKeys.UserId), second.Settings.GetString(SettingsKeys.UserId));
        Assert.NotEqual(Secrets(first).Get(PlayerProfile.PasswordEntry), Secrets(second).Get(PlayerProfile.PasswordEntry));
    }

    [Fact]
    public void A_later_start_keeps_the_name_and_the_password()
    {
        using var host = TestHost.New();
        StartProfile(host, AfternoonTick);
        string? password = Secrets(host).Get(PlayerProfile.PasswordEntry);

        host.Settings.SetInt(SettingsKeys.PlayerLevel, 4);
        // Two hours later a newly made name would begin with `Player16`, so the old name below
        // shows that none was made. Level 4 is read back as its threshold, 81.
        var again = StartProfile(host, AfternoonTick.AddHours(2));

        Assert.Equal("Player1403271234567", host.Settings.GetString(SettingsKeys.PlayerUserName));
        Assert.Equal(password, Secrets(host).Get(PlayerProfile.PasswordEntry));
        Assert.Equal(81, again.GetNextLevelExp());
    }

    /// <summary>
    /// The move has to leave the account alone: name, user id and `PlayerFabId` stay, because the
    /// old password still belongs to them. The settings copy is removed once the secret store has
    /// taken the password.
    /// </summary>
    [Fact]
    public void A_password_left_in_the_settings_store_moves_to_the_secret_store()
    {
        using var host = TestHost.New();
        host.Settings.SetString(SettingsKeys.PlayerUserName, "Player0812");
        host.Settings.SetString(SettingsKeys.UserId, "Player0812");
        host.Settings.SetString(SettingsKeys.PlayerFabId, "F00D");
        host.Settings.SetString(SettingsKeys.UserPassword, "oldSecret42");

        StartProfile(host, AfternoonTick);

        Assert.Equal("oldSecret42", Secrets(host).Get(PlayerProfile.PasswordEntry));
        Assert.False(host.Settings.HasKey(SettingsKeys.UserPassword));
        Assert.Equal("Player0812", host.Settings.GetString(SettingsKeys.UserId));
        Assert.Equal("F00D", host.Settings.GetString(SettingsKeys.PlayerFabId));
        Assert.All(host.Log.Messages, m => Assert.DoesNotContain("oldSecret42", m));
    }

    [Fact]
    public void A_password_the_secret_store_refuses_stays_in_the_settings_store()
    {
        using var host = TestHost.New();
        // The store is swapped before start-up, so the move is tried and `Set` returns false. The
        // settings then hold the sole copy; deleting it would lose the account.
        host.Platform().Secrets = new RefusingSecretStore();
        host.Settings.SetString(SettingsKeys.PlayerUserName, "Player0812");
        host.Settings.SetString(SettingsKeys.UserId, "Player0812");
        host.Settings.SetString(SettingsKeys.UserPassword, "oldSecret42");

        StartProfile(host, AfternoonTick);

        Assert.Equal("oldSecret42", host.Settings.GetString(SettingsKeys.UserPassword));
        Assert.Equal("Player0812", host.Settings.GetString(SettingsKeys.UserId));
    }

    /// <summary>
    /// Neither store has a password, so the old account can't be used any more. A new name and
    /// password are made, and `PlayerFabId` is removed so that the leaderboard registers the new
    /// account instead of logging in to the old one. Level and experience belong to the device and
    /// stay.
    /// </summary>
    [Fact]
    public void A_profile_whose_password_is_lost_gets_a_new_account_and_keeps_its_progress()
    {
        using var host = TestHost.New();
        host.Settings.SetString(SettingsKeys.PlayerUserName, "Player0812");
        host.Settings.SetString(SettingsKeys.UserId, "Player0812");
        host.Settings.SetString(SettingsKeys.PlayerFabId, "F00D");
        host.Settings.SetInt(SettingsKeys.PlayerLevel, 3);
        host.Settings.SetInt(SettingsKeys.PlayerExp, 7);

        StartProfile(host, AfternoonTick);

        Assert.Equal("Player1403271234567", host.Settings.GetString(SettingsKeys.PlayerUserName));
        Assert.Equal("Player1403271234567", host.Settings.GetString(SettingsKeys.UserId));
        Assert.False(host.Settings.HasKey(SettingsKeys.PlayerFabId));
        Assert.True(Secrets(host).Has(PlayerProfile.PasswordEntry));
        Assert.Equal(3, host.Settings.GetInt(SettingsKeys.PlayerLevel));
        Assert.Equal(7, host.Settings.GetInt(SettingsKeys.PlayerExp));
        string password = Secrets(host).Get(PlayerProfile.PasswordEntry)!;
        Assert.All(host.Log.Messages, m => Assert.DoesNotContain(password, m));
    }

    [Fact]
    public void The_panel_shows_name_level_and_progress_toward_the_threshold()
    {
        using var host = TestHost.New();
        host.Settings.SetInt(SettingsKeys.PlayerLevel, 1);
        var profile = StartProfile(host, AfternoonTick);
        profile.AddExp(10);

        var panel = host.CreateObject("ProfilePanel");
        // The panel is kept inactive while its fields are set, because it fills the texts when it
        // becomes active. No frame is stepped before the assertions, so activation alone has to do
        // it.
        panel.SetActive(false);
        var info = panel.AddComponent<PlayerProfileUpdateInfo>();
        info.pName = host.CreateObject("Name", panel).AddComponent<Text>();
        info.pLevel = host.CreateObject("Level", panel).AddComponent<Text>();
        info.pExp = host.CreateObject("Exp", panel).AddComponent<Text>();
        info.pp = profile;
        panel.SetActive(true);

        Assert.Equal("Player1403271234567", info.pName.Content);
        Assert.Equal("1", info.pLevel.Content);
        Assert.Equal("10/25", info.pExp.Content);
    }

    /// <summary>
    /// Stands for a platform where secrets can't be kept: nothing is ever found, and `Set` reports
    /// failure through its return value without throwing.
    /// </summary>
    private sealed class RefusingSecretStore : ISecretStore
    {
        public bool Has(string name) => false;
        public string? Get(string name) => null;
        public bool Set(string name, string secret) => false;
        public bool Delete(string name) => false;
    }
}

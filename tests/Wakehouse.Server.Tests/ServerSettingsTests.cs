/*
 * Checks how ServerSettings.TryFromArguments turns command-line arguments, a folder and
 * environment variables into settings, or into false and an error sentence. No server is started.
 * The cases cover the defaults, the short option names, refused values and the social key's
 * minimum length.
 */
using System.Net;

namespace Wakehouse.Server.Tests;

public sealed class ServerSettingsTests
{
    private static readonly string Folder = Path.GetTempPath();

    [Fact]
    public void Without_settings_the_server_listens_on_loopback_over_sqlite_and_refuses_social_logins()
    {
        // A new, empty folder keeps anything lying in the shared temp folder from changing the
        // defaults under test.
        var empty = Directory.CreateTempSubdirectory("wakehouse-settings-");
        Assert.True(ServerSettings.TryFromArguments([], empty.FullName, out var s, out _));
        empty.Delete();
        Assert.Equal((IPAddress.Loopback, ServerSettings.DefaultPort, ServerSettings.DefaultSqlitePath), (s.Address, s.Port, s.SqlitePath));
        Assert.Null(s.PostgresConnectionString);
        Assert.Null(s.SocialTokenKey);
    }

    [Fact]
    public void The_short_options_set_what_they_name()
    {
        Assert.True(ServerSettings.TryFromArguments(
            ["--address", "0.0.0.0", "--port", "0", "--sqlite", "scores.db", "--auth-per-address", "500", "--auth-per-account", "4", "--pages-per-second", "800"],
            Folder, out var s, out _));
        Assert.Equal((IPAddress.Any, 0, "scores.db", 500, 4, 800), (s.Address, s.Port, s.SqlitePath, s.AuthPerAddressPerMinute, s.AuthPerAccountPerMinute, s.PagesPerSecond));
    }

    /// <summary>
    /// Each row gives a piece of the expected error and then the arguments. Secrets are refused on
    /// the command line both as one --key=value argument and as a key followed by its value.
    /// </summary>
    [Theory]
    [InlineData("is a secret", "--Storage:Postgres=Host=db;Password=hunter2")]
    [InlineData("is a secret", "--Social:TokenKey", "c2VjcmV0")]
    [InlineData("Server:Port must be a whole number from 0 to 65535", "--port", "80000")]
    [InlineData("Server:Address must be an IP address", "--address", "scores.example.com")]
    [InlineData("Limits:AuthPerAccountPerMinute must be a whole number", "--auth-per-account", "0")]
    [InlineData("Limits:PagesPerSecond must be a whole number from 10", "--pages-per-second", "5")]
    [InlineData("Server:TrustedProxies holds 'proxy'", "--Server:TrustedProxies=10.0.0.1,proxy")]
    public void A_wrong_or_unsafe_setting_stops_the_start_with_a_sentence(string says, params string[] args)
    {
        Assert.False(ServerSettings.TryFromArguments(args, Folder, out _, out var error));
        Assert.Contains(says, error);
        // The error must not repeat the secret it refuses; only the first row passes this one.
        Assert.DoesNotContain("hunter2", error);
    }

    [Fact]
    public void A_social_key_from_the_environment_must_be_long_enough_to_verify_anything()
    {
        try
        {
            // A double underscore in a variable's name stands for the colon, so this sets
            // Social:TokenKey. Sixteen bytes are refused and 32 are just enough.
            Environment.SetEnvironmentVariable("WAKEHOUSE_Social__TokenKey", Convert.ToBase64String(new byte[16]));
            Assert.False(ServerSettings.TryFromArguments([], Folder, out _, out var error));
            Assert.Contains("at least 32 bytes", error);

            Environment.SetEnvironmentVariable("WAKEHOUSE_Social__TokenKey", Convert.ToBase64String(new byte[32]));
            Assert.True(ServerSettings.TryFromArguments([], Folder, out var s, out _));
            Assert.Equal(32, s.SocialTokenKey!.Length);
        }
        finally
        {
            // Environment variables belong to the whole process; null removes this one so that
            // later tests do not read it.
            Environment.SetEnvironmentVariable("WAKEHOUSE_Social__TokenKey", null);
        }
    }
}

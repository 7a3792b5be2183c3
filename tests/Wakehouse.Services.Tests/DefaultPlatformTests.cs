/*
 * Checks which backend DefaultPlatform.Install picks from a command option and a saved setting.
 * With neither, the embedded backend is used; an address from either source gives the HTTP client,
 * and social login stays local in every case. Each row gets its own headless host, whose settings
 * and log are the test's input and evidence.
 */
using Wakehouse.Engine;
using Wakehouse.Game.Platform;
using Wakehouse.Services.Backend;
using Wakehouse.Services.Backend.Http;
using Wakehouse.Services.Social;

namespace Wakehouse.Services.Tests;

public sealed class DefaultPlatformTests
{
    [Theory]
    [InlineData(null, null, typeof(EmbeddedBackendClient))]
    [InlineData("http://127.0.0.1:5080", null, typeof(HttpGameBackendClient))]
    [InlineData(null, "https://scores.example.com", typeof(HttpGameBackendClient))]
    [InlineData("https://scores.example.com", "http://127.0.0.1:5080", typeof(HttpGameBackendClient))]
    [InlineData(null, "http://scores.example.com", typeof(EmbeddedBackendClient))]
    public void The_backend_stays_on_this_computer_unless_a_server_is_named(string? option, string? setting, Type backend)
    {
        using var host = new HeadlessHost();
        if (setting != null) host.Settings.SetString(DefaultPlatform.BackendAddressSetting, setting);
        var platform = DefaultPlatform.Install(host, option);

        Assert.IsType(backend, platform.Backend);
        Assert.IsType<LocalSocialLogin>(platform.SocialLogin);
        // The option wins over the setting: in the fourth row the client must point at
        // scores.example.com, not 127.0.0.1.
        if (platform.Backend is HttpGameBackendClient client) Assert.Equal(new Uri(option ?? setting!).Host, client.ServerAddress.Host);
        bool refused = setting == "http://scores.example.com";
        Assert.Equal(refused, host.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("in the clear")));
    }
}

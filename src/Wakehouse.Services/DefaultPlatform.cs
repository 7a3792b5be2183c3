using Wakehouse.Game.Platform;
using Wakehouse.Services.Advertising;
using Wakehouse.Services.Analytics;
using Wakehouse.Services.Backend.Http;
using Wakehouse.Services.Secrets;

namespace Wakehouse.Services;

/// <summary>
/// The outside services as this machine provides them: everything local, nothing needs a network, unless a
/// backend server is named on the command line or in the settings store.
/// </summary>
public static class DefaultPlatform
{
    /// <summary>The settings store's key for the address of a shared backend server; absent or empty keeps the embedded one.</summary>
    public const string BackendAddressSetting = "backend_url";

    public static GamePlatform Install(GameHost host, string? backendAddress = null)
    {
        var platform = host.Services.TryGet<GamePlatform>() ?? new GamePlatform().Install(host);
        if (host.DataDirectory != null)
        {
            platform.Analytics = new JsonLinesAnalytics(host.DataDirectory);
            platform.Secrets = new FileSecretStore(host.DataDirectory, host.Log);
        }
        platform.Advertising = new LocalInterstitialAds(host);
        InstallOnline(host, backendAddress);
        platform.UrlOpener = new SystemUrlOpener();
        return platform;
    }

    private static void InstallOnline(GameHost host, string? backendAddress)
    {
        string address = backendAddress ?? host.Settings.GetString(BackendAddressSetting);
        if (string.IsNullOrWhiteSpace(address))
        {
            EmbeddedOnline.Install(host);
            return;
        }
        if (HttpGameBackendClient.TryParseServerAddress(address, out var server, out var error))
        {
            ServerOnline.Install(host, server);
            return;
        }
        host.Log.Error($"{error}; online play stays on this computer's own backend");
        EmbeddedOnline.Install(host);
    }
}

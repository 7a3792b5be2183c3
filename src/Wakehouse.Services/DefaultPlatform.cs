using Wakehouse.Game.Platform;

namespace Wakehouse.Services;

/// <summary>The outside services as this machine provides them: everything local, nothing needs a network.</summary>
public static class DefaultPlatform
{
    public static GamePlatform Install(GameHost host)
    {
        var platform = GamePlatform.For(host);
        if (host.DataDirectory != null)
        {
            platform.Analytics = new JsonLinesAnalytics(host.DataDirectory);
            platform.Secrets = new FileSecretStore(host.DataDirectory, host.Log);
        }
        platform.Advertising = new LocalInterstitialAds(host);
        EmbeddedOnline.Install(host);
        platform.UrlOpener = new SystemUrlOpener();
        return platform;
    }
}

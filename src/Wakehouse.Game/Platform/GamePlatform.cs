namespace Wakehouse.Game.Platform;

/// <summary>
/// The outside services the game talks to, supplied by the program that hosts it. Added to the host's
/// services so that every component of a scene, and every scene after a reload, finds the same one.
/// </summary>
public sealed class GamePlatform
{
    /// <summary>Null until the program supplies one; events then fail and the safe-logging rule logs them.</summary>
    public IAnalyticsService? Analytics { get; set; }

    /// <summary>In memory until the program supplies the device's own, so a headless run still has one.</summary>
    public ISecretStore Secrets { get; set; } = new InMemorySecretStore();

    /// <summary>Null until the program supplies one; the game then shows no interstitials.</summary>
    public IAdvertising? Advertising { get; set; }

    /// <summary>Null until the program supplies one; the online panels then stay on their spinner or login panel.</summary>
    public IGameBackendClient? Backend { get; set; }

    /// <summary>Null until the program supplies one; the social login then reports that nobody is logged in.</summary>
    public ISocialLogin? SocialLogin { get; set; }

    public IUrlOpener? UrlOpener { get; set; }

    /// <summary>Gives the host these services, in place of any it had.</summary>
    public GamePlatform Install(GameHost host)
    {
        host.Services.Add(this);
        return this;
    }
}

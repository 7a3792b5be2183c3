using Wakehouse.Game.Platform;
using Wakehouse.Services.Social;

namespace Wakehouse.Services.Backend.Http;

/// <summary>
/// The online services with a shared backend server: the backend over HTTP, and the social login as the
/// computer's account, whose tokens the server accepts only when it holds this device's signing key.
/// Install after the secret store.
/// </summary>
public static class ServerOnline
{
    public static HttpGameBackendClient Install(GameHost host, Uri serverAddress, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var platform = host.Services.TryGet<GamePlatform>() ?? new GamePlatform().Install(host);
        var client = new HttpGameBackendClient(serverAddress, host.MainThread, timeout: timeout);
        platform.Backend = client;
        platform.SocialLogin = new LocalSocialLogin(host, DeviceSocialKey.Signer(platform.Secrets));
        host.Log.Info($"Online play uses the backend server at {client.ServerAddress}");
        return client;
    }
}

using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Game.Platform;
using Wakehouse.Services.Backend;
using Wakehouse.Services.Social;

namespace Wakehouse.Services;

/// <summary>
/// The online services with no network: the backend in a SQLite file of the data folder (in memory for a
/// host without one), and the social login as the computer's own account. Install after the secret store,
/// which keeps the social token key.
/// </summary>
public static class EmbeddedOnline
{
    public const string DatabaseFileName = "backend.db";

    public static EmbeddedBackendClient Install(GameHost host, BackendOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var platform = host.Services.TryGet<GamePlatform>() ?? new GamePlatform().Install(host);
        var signer = DeviceSocialKey.Signer(platform.Secrets);
        IBackendStore store = host.DataDirectory != null
            ? SqlBackendStore.OpenSqlite(Path.Combine(host.DataDirectory, DatabaseFileName), host.Log.Error)
            : SqlBackendStore.OpenSqliteInMemory();
        var service = new GameBackendService(store, BackendTitle.Default, signer, options);
        var client = new EmbeddedBackendClient(service, host.MainThread);
        platform.Backend = client;
        platform.SocialLogin = new LocalSocialLogin(host, signer);
        return client;
    }
}

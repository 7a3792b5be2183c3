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
        options ??= new BackendOptions { RunVerifier = LocalVerifier(host) };
        var service = new GameBackendService(store, BackendTitle.Default, signer, options);
        var client = new EmbeddedBackendClient(service, host.MainThread);
        platform.Backend = client;
        platform.SocialLogin = new LocalSocialLogin(host, signer);
        return client;
    }

    /// <summary>The game's verifier program, installed beside the game.</summary>
    public const string VerifierFileName = "Wakehouse.Verifier.dll";

    /// <summary>
    /// The check the shared server makes, made here too: each posted time is played back by the verifier beside
    /// the game, in a process of its own. A game installed without it keeps its times unchecked, and says so. No
    /// verifier is kept ready here: a player posts a time or two a session, and an idle process beside the game
    /// would take its memory (and a core at the game's start) for nothing.
    /// </summary>
    private static Wakehouse.Backend.Runs.IRunVerifier? LocalVerifier(GameHost host)
    {
        string path = Path.Combine(AppContext.BaseDirectory, VerifierFileName);
        if (File.Exists(path)) return new Wakehouse.Backend.Runs.CachingRunVerifier(Wakehouse.Backend.Runs.ProcessRunVerifier.ForProgram(path, new Wakehouse.Backend.Runs.RunVerifierLimits { Parallel = 1, Queue = 4, Spares = 0 }), 16);
        host.Log.Info("The verifier of runs is not installed beside the game: posted times are kept unchecked on this computer");
        return null;
    }
}

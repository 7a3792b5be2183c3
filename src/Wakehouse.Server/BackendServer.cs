using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Wakehouse.Game.Platform;
using Wakehouse.Services;

namespace Wakehouse.Server;

/// <summary>
/// One process of the shared backend: Kestrel, the limits, the JSON API, the store. Several processes over
/// one PostgreSQL database serve the same players, since every session and best lives in the database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IBackendStore store;
    private readonly bool ownsStore;
    private readonly AccountLimits accountLimits;

    private BackendServer(WebApplication app, IBackendStore store, bool ownsStore, AccountLimits accountLimits, string storage)
    {
        this.app = app;
        this.store = store;
        this.ownsStore = ownsStore;
        this.accountLimits = accountLimits;
        Storage = storage;
    }

    /// <summary>Where the server listens, known once it has started; always ends in "/".</summary>
    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>Where the data lives, without any password.</summary>
    public string Storage { get; }

    public ILogger Log => app.Logger;

    /// <summary>
    /// Builds the server. <paramref name="backend"/> and <paramref name="store"/> are for tests and benches
    /// (a clock they move, cheaper hashing, a store that fails); a deployment leaves them to the settings.
    /// </summary>
    public static BackendServer Create(ServerSettings settings, BackendOptions? backend = null, IBackendStore? store = null, Action<ILoggingBuilder>? logging = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            // Never the developer pages: an error answer must not carry a stack trace.
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.SetMinimumLevel(LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        if (logging != null) logging(builder.Logging);
        else builder.Logging.AddSimpleConsole(o => o.SingleLine = true);

        var certificate = LoadCertificate(settings);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = BackendRoutes.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = BackendRoutes.MaxBodyBytes;
            k.Listen(settings.Address, settings.Port, listen =>
            {
                if (certificate != null) listen.UseHttps(certificate);
            });
        });

        builder.Services.AddRateLimiter(limiter =>
        {
            limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            limiter.AddPolicy(BackendApi.AuthLimitPolicy, c => RateLimitPartition.GetFixedWindowLimiter(
                c.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                _ => new FixedWindowRateLimiterOptions
                {
                    PermitLimit = settings.AuthPerAddressPerMinute,
                    Window = TimeSpan.FromMinutes(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = (context, _) =>
            {
                var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromMinutes(1);
                return new ValueTask(BackendApi.Refuse(context.HttpContext, StatusCodes.Status429TooManyRequests, BackendErrorCode.TooManyRequests,
                    string.Create(CultureInfo.InvariantCulture, $"Too many log-ins or registrations from this address; try again in {Math.Ceiling(wait.TotalSeconds):0} s"),
                    wait));
            };
        });
        if (settings.TrustedProxies.Count > 0)
        {
            builder.Services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in settings.TrustedProxies) o.KnownProxies.Add(proxy);
            });
        }

        bool ownsStore = store == null;
        string storage;
        if (store != null) storage = "a store given by the caller";
        else if (settings.PostgresConnectionString != null)
        {
            var postgres = new PostgresBackendStore(settings.PostgresConnectionString);
            store = postgres;
            storage = postgres.Describe;
        }
        else
        {
            var sqlite = SqliteBackendStore.Open(settings.SqlitePath);
            store = sqlite;
            storage = "SQLite file " + sqlite.FilePath;
        }

        var options = backend ?? new BackendOptions();
        ISocialTokenVerifier? social = null;
        if (settings.SocialTokenKey != null)
        {
            var keyStore = new InMemorySecretStore();
            keyStore.Set(SocialTokenSigner.KeyEntry, Convert.ToBase64String(settings.SocialTokenKey));
            social = new SocialTokenSigner(keyStore);
        }
        var title = settings.TitleId == BackendTitle.DefaultTitleId
            ? BackendTitle.Default
            : new BackendTitle(settings.TitleId, BackendTitle.Default.Statistics);
        var service = new GameBackendService(store, title, social, options);
        var accountLimits = new AccountLimits(settings.AuthPerAccountPerMinute);

        var app = builder.Build();
        var api = new BackendApi(service, accountLimits, social, () => DateTime.SpecifyKind(options.UtcClock(), DateTimeKind.Utc), app.Logger);
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            ExceptionHandler = c =>
            {
                var failure = c.Features.Get<IExceptionHandlerFeature>()?.Error;
                if (failure != null) api.LogUnexpected(failure, c);
                return BackendApi.Unexpected(c);
            },
            SuppressDiagnosticsCallback = _ => true,
        });
        if (settings.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        app.UseStatusCodePages(c => c.HttpContext.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => BackendApi.Refuse(c.HttpContext, 404, BackendErrorCode.InvalidRequest, "There is no such route"),
            StatusCodes.Status405MethodNotAllowed => BackendApi.Refuse(c.HttpContext, 405, BackendErrorCode.InvalidRequest, "Every route of this backend takes POST"),
            int status => BackendApi.Refuse(c.HttpContext, status, BackendErrorCode.InvalidRequest, "The request was refused"),
        });
        app.UseRouting();
        app.UseRateLimiter();
        api.Map(app);
        return new BackendServer(app, store, ownsStore, accountLimits, storage);
    }

    public async Task StartAsync(CancellationToken cancel = default)
    {
        await app.StartAsync(cancel);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        app.Logger.LogInformation("Wakehouse backend listening on {Address}, keeping its data in {Storage}", Address, Storage);
    }

    public Task StopAsync(CancellationToken cancel = default) => app.StopAsync(cancel);

    /// <summary>Until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        accountLimits.Dispose();
        if (ownsStore) store.Dispose();
    }

    private static X509Certificate2? LoadCertificate(ServerSettings settings)
    {
        if (settings.CertificatePath == null) return null;
        return settings.CertificateKeyPath != null
            ? X509Certificate2.CreateFromPemFile(settings.CertificatePath, settings.CertificateKeyPath)
            : X509Certificate2.CreateFromPemFile(settings.CertificatePath);
    }
}

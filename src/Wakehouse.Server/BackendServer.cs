using System.Globalization;
using System.Security.Cryptography.X509Certificates;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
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
using Microsoft.Net.Http.Headers;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Server.Storage;
using Wakehouse.Server.Web;

namespace Wakehouse.Server;

/// <summary>
/// One process of the shared backend: Kestrel, the limits, the JSON API and its OpenAPI description at
/// /openapi/v1.json, the store. Several processes over
/// one PostgreSQL database serve the same players, since every session and best lives in the database.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly IBackendStore store;
    private readonly bool ownsStore;
    private readonly AccountLimits accountLimits;
    private readonly BoardSite boards;
    private readonly Backend.Runs.ProcessRunVerifier? ownedVerifier;

    private BackendServer(WebApplication app, IBackendStore store, bool ownsStore, AccountLimits accountLimits, BoardSite boards, string storage, Backend.Runs.ProcessRunVerifier? ownedVerifier)
    {
        this.ownedVerifier = ownedVerifier;
        this.app = app;
        this.store = store;
        this.ownsStore = ownsStore;
        this.accountLimits = accountLimits;
        this.boards = boards;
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
            // Kestrel's own refusal of headers too large has no body; up to twice the limit they reach the API,
            // which refuses them in its own words (see RefuseLargeHeaders).
            k.Limits.MaxRequestHeadersTotalSize = 2 * BackendRoutes.MaxBodyBytes;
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
                return new ValueTask(ErrorAnswer.WriteAsync(context.HttpContext, StatusCodes.Status429TooManyRequests, BackendErrorCode.TooManyRequests,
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
            var postgres = PostgresDatabase.Store(settings.PostgresConnectionString);
            store = postgres;
            storage = postgres.Describe;
        }
        else
        {
            var sqlite = SqlBackendStore.OpenSqlite(settings.SqlitePath);
            store = sqlite;
            storage = sqlite.Describe;
        }

        var options = backend ?? new BackendOptions();
        // the verifier made here is the server's to end, with the processes it keeps ready
        Backend.Runs.ProcessRunVerifier? ownedVerifier = null;
        if (options.RunVerifier == null && settings.RequireVerifiedRuns)
        {
            var limits = new Backend.Runs.RunVerifierLimits
            {
                Parallel = settings.VerifierParallel,
                Queue = settings.VerifierQueue,
                Timeout = TimeSpan.FromSeconds(settings.VerifierSeconds),
                MemoryBytes = settings.VerifierMemoryMegabytes * 1024L * 1024,
                Spares = settings.VerifierSpares,
            };
            if (settings.VerifierPath != null) ownedVerifier = Backend.Runs.ProcessRunVerifier.ForProgram(settings.VerifierPath, limits);
            Backend.Runs.IRunVerifier verifier = ownedVerifier != null
                ? new Backend.Runs.CachingRunVerifier(ownedVerifier)
                : new Backend.Runs.NoRunVerifier();
            options = new BackendOptions
            {
                PasswordIterations = options.PasswordIterations,
                SessionLifetime = options.SessionLifetime,
                UtcClock = options.UtcClock,
                RunVerifier = verifier,
            };
        }
        ISocialTokenVerifier? social = settings.SocialTokenKey != null ? new SocialTokenSigner(settings.SocialTokenKey) : null;
        var title = settings.TitleId == BackendTitle.DefaultTitleId
            ? BackendTitle.Default
            : new BackendTitle(settings.TitleId, BackendTitle.Default.Statistics);
        var service = new GameBackendService(store, title, social, options);
        var accountLimits = new AccountLimits(settings.AuthPerAccountPerMinute);

        builder.Services.AddSingleton(service);
        builder.Services.ConfigureHttpJsonOptions(o => BackendJson.Configure(o.SerializerOptions));
        // A body the framework cannot bind is thrown, so that the exception handler says why in the API's own words.
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        builder.Services.AddExceptionHandler<BackendExceptionHandler>();
        builder.Services.AddAuthentication(SessionTicketAuthentication.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, SessionTicketAuthentication>(SessionTicketAuthentication.SchemeName, null);
        builder.Services.AddAuthorization(o => o.AddPolicy(SessionTicketAuthentication.WellFormedPolicy,
            policy => policy.RequireAssertion(a => a.Resource is not HttpContext c || !SessionTicketAuthentication.SentMalformed(c))));
        builder.Services.AddOpenApi();

        var app = builder.Build();
        Func<DateTime> utcClock = () => DateTime.SpecifyKind(options.UtcClock(), DateTimeKind.Utc);
        var api = new BackendApi(service, accountLimits, social, utcClock);
        var boards = new BoardSite(new BoardCache(store, utcClock,
            (month, e) => app.Logger.LogError(e, "The boards of {Month} could not be read", month.ToString())), utcClock, settings.PagesPerSecond);
        // First in, so that its headers are set last: no answer of the API is kept by a cache. The exception handler's own
        // cache headers stay on the answer of an unexpected failure.
        app.Use((c, next) =>
        {
            c.Response.OnStarting(() =>
            {
                if (c.Items.ContainsKey(BackendExceptionHandler.UnexpectedItem) || c.Items.ContainsKey(BoardSite.OwnCachingItem)) return Task.CompletedTask;
                c.Response.Headers.CacheControl = "no-store";
                c.Response.Headers.Remove(HeaderNames.Pragma);
                c.Response.Headers.Remove(HeaderNames.Expires);
                return Task.CompletedTask;
            });
            return next(c);
        });
        app.Use(RefuseLargeHeaders);
        app.Use(RunPostBodyLimit);
        app.UseExceptionHandler(new ExceptionHandlerOptions
        {
            // Never reached: BackendExceptionHandler answers every exception, the unexpected ones with a 503.
            ExceptionHandler = _ => Task.CompletedTask,
            SuppressDiagnosticsCallback = _ => true,
        });
        if (settings.TrustedProxies.Count > 0) app.UseForwardedHeaders();
        // The boards' pages need no route, log-in or limit of the API's, and answer their own refusals.
        app.Use(boards.Serve);
        app.UseStatusCodePages(c => c.HttpContext.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => ErrorAnswer.WriteAsync(c.HttpContext, 404, BackendErrorCode.InvalidRequest, "There is no such route"),
            StatusCodes.Status405MethodNotAllowed => ErrorAnswer.WriteAsync(c.HttpContext, 405, BackendErrorCode.InvalidRequest, "Every route of this backend takes POST"),
            // The framework's own refusals of a body it would not bind.
            StatusCodes.Status413PayloadTooLarge => ErrorAnswer.WriteAsync(c.HttpContext, 413, BackendErrorCode.InvalidRequest, ErrorAnswer.TooLarge),
            StatusCodes.Status415UnsupportedMediaType => ErrorAnswer.WriteAsync(c.HttpContext, 415, BackendErrorCode.InvalidRequest, ErrorAnswer.NotJson),
            int status => ErrorAnswer.WriteAsync(c.HttpContext, status, BackendErrorCode.InvalidRequest, "The request was refused"),
        });
        app.UseRouting();
        app.UseRateLimiter();
        app.UseAuthentication();
        app.UseAuthorization();
        app.MapOpenApi();
        api.Map(app);
        return new BackendServer(app, store, ownsStore, accountLimits, boards, storage, ownedVerifier);
    }

    /// <summary>A post of an escape time carries its run file: that one route takes a body of the run's size, every other keeps 16 KB.</summary>
    private static Task RunPostBodyLimit(HttpContext c, RequestDelegate next)
    {
        if (string.Equals(c.Request.Path.Value, BackendRoutes.Statistics, StringComparison.Ordinal)
            && c.Features.Get<Microsoft.AspNetCore.Http.Features.IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit)
            limit.MaxRequestBodySize = BackendRoutes.MaxStatisticsBodyBytes;
        return next(c);
    }

    /// <summary>Headers over the limit are refused with the API's body, as Kestrel's own refusal beyond twice the limit cannot be.</summary>
    private static Task RefuseLargeHeaders(HttpContext c, RequestDelegate next)
    {
        long size = 0;
        foreach (var header in c.Request.Headers)
            foreach (var value in header.Value)
                size += header.Key.Length + (value?.Length ?? 0) + 4;
        if (size <= BackendRoutes.MaxBodyBytes) return next(c);
        return ErrorAnswer.WriteAsync(c, StatusCodes.Status431RequestHeaderFieldsTooLarge, BackendErrorCode.InvalidRequest, ErrorAnswer.HeadersTooLarge);
    }

    /// <summary>
    /// Makes the store's tables when they are missing and lets the run checks' spare processes warm, then listens:
    /// no request waits on the schema, and the first posts find their checks ready.
    /// </summary>
    public async Task StartAsync(CancellationToken cancel = default)
    {
        await store.PrepareAsync().WaitAsync(cancel);
        if (ownedVerifier != null) await ownedVerifier.WarmAsync(SparesWarmLimit).WaitAsync(cancel);
        await app.StartAsync(cancel);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        app.Logger.LogInformation("Wakehouse backend listening on {Address}, keeping its data in {Storage}", Address, Storage);
    }

    /// <summary>The longest a start waits for its spare verifiers; beyond it, it answers and they warm meanwhile.</summary>
    private static readonly TimeSpan SparesWarmLimit = TimeSpan.FromSeconds(20);

    public Task StopAsync(CancellationToken cancel = default) => app.StopAsync(cancel);

    /// <summary>Until the process is asked to stop (Ctrl+C, SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.DisposeAsync();
        ownedVerifier?.Dispose();
        accountLimits.Dispose();
        boards.Dispose();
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

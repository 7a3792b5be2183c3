/*
 * Runs a complete backend server inside the test process and talks to it over HTTP, as a client
 * would. StartAsync is the way in, since the constructor is private: it makes a temp folder,
 * builds the server on it and returns once the server has started. Requests narrow to one path:
 * the typed helpers call Post, which serialises the body, PostText builds the request, and Send
 * reads the whole answer into an ApiAnswer. Disposal comes last, because it ends the client and
 * the server and deletes the folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Services;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The real server on a free loopback port, over SQLite in a fresh folder, with a clock the test moves,
/// cheap password hashing and every log line kept.
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public const int FastIterations = 1;
    public const string Password = "CorrectHorse12345";
    public const string Title = BackendTitle.DefaultTitleId;

    private LiveServer(string folder, CapturedLog log)
    {
        Folder = folder;
        Log = log;
    }

    public string Folder { get; }
    public CapturedLog Log { get; }
    /// <summary>
    /// Null until StartAsync assigns it, so Address must not be read before then.
    /// </summary>
    public BackendServer Server { get; private set; } = null!;
    public HttpClient Http { get; } = new();
    /// <summary>
    /// Stands still unless a test sets it. The server reads it through a closure, so a new value is
    /// seen at the server's next look at the clock.
    /// </summary>
    public DateTime Now { get; set; } = DateTime.UtcNow;
    public Uri Address => Server.Address;

    /// <summary>The game's verifier beside the tests.</summary>
    public static string VerifierPath => Path.Combine(AppContext.BaseDirectory, "Wakehouse.Verifier.dll");

    /// <summary>
    /// <paramref name="verified"/> makes the server check each posted time with the game's verifier, as a shared
    /// server does; the tests of the other routes post plain times.
    /// </summary>
    public static async Task<LiveServer> StartAsync(int perAddress = 1000, int perAccount = 1000, byte[]? socialKey = null, IBackendStore? store = null, string? postgres = null,
        bool verified = false, Backend.Runs.IRunVerifier? verifier = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Made before the server, because the server's clock and its log provider both refer to
        // this object.
        var live = new LiveServer(folder, new CapturedLog());
        var settings = new ServerSettings
        {
            Port = 0,
            SqlitePath = Path.Combine(folder, "server.db"),
            AuthPerAddressPerMinute = perAddress,
            AuthPerAccountPerMinute = perAccount,
            SocialTokenKey = socialKey,
            PostgresConnectionString = postgres,
            RequireVerifiedRuns = verified,
            VerifierPath = verified ? VerifierPath : null,
        };
        // The verifier argument travels in the options, while verified only sets the requirement
        // and the path in the settings. A test can therefore hand in its own verifier and leave
        // verified false.
        live.Server = BackendServer.Create(settings,
            new BackendOptions { PasswordIterations = FastIterations, UtcClock = () => live.Now, RunVerifier = verifier },
            store,
            logging => logging.AddProvider(live.Log));
        await live.Server.StartAsync();
        return live;
    }

    public Task<ApiAnswer> Post(string route, object body, string? ticket = null) =>
        PostText(route, JsonSerializer.Serialize(body, BackendJson.Requests), ticket);

    /// <summary>
    /// Sends the body exactly as given, so a test can post text that Post would not produce, such
    /// as padded JSON, or use another content type.
    /// </summary>
    public async Task<ApiAnswer> PostText(string route, string body, string? ticket = null, string contentType = BackendJson.MediaType)
    {
        // A route "/x" becomes "x" and is resolved relative to Address; with its leading slash it
        // would start at the host's root and drop any path Address had.
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(Address, route.TrimStart('/')));
        request.Content = new StringContent(body, Encoding.UTF8);
        // Replaces the plain text type that StringContent sets by itself. The value must be a bare
        // media type, because this constructor rejects parameters such as a charset.
        request.Content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        if (ticket != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        return await Send(request);
    }

    /// <summary>
    /// An error status does not throw here, so tests can assert on refusals. The body is read to
    /// its end before the response is disposed.
    /// </summary>
    public async Task<ApiAnswer> Send(HttpRequestMessage request)
    {
        using var response = await Http.SendAsync(request);
        return new ApiAnswer(response.StatusCode, await response.Content.ReadAsStringAsync(), response.Headers);
    }

    public Task<ApiAnswer> Register(string userName, string password = Password) =>
        Post(BackendRoutes.Register, new { titleId = Title, userName, displayName = userName, password });

    public Task<ApiAnswer> Login(string userName, string password = Password) =>
        Post(BackendRoutes.Login, new { titleId = Title, userName, password });

    /// <summary>
    /// Posts the same value to the monthly and the daily statistic; Board reads back only the
    /// monthly one.
    /// </summary>
    public Task<ApiAnswer> PostTime(string? ticket, int seconds) =>
        Post(BackendRoutes.Statistics, new
        {
            statistics = new[]
            {
                new { statisticName = LeaderboardStatistics.MonthlyRed, value = seconds },
                new { statisticName = LeaderboardStatistics.DailyRed, value = seconds },
            },
        }, ticket);

    /// <summary>A time posted with a run file, as the game posts a won run.</summary>
    public Task<ApiAnswer> PostTime(string? ticket, int seconds, byte[] run) =>
        Post(BackendRoutes.Statistics, new
        {
            statistics = new[]
            {
                new { statisticName = LeaderboardStatistics.MonthlyRed, value = seconds },
                new { statisticName = LeaderboardStatistics.DailyRed, value = seconds },
            },
            run = Convert.ToBase64String(run),
        }, ticket);

    public Task<ApiAnswer> Board(string? ticket) =>
        Post(BackendRoutes.Leaderboard, new { statisticName = LeaderboardStatistics.MonthlyRed, startPosition = 0, maxResultsCount = 10 }, ticket);

    /// <summary>
    /// The server goes before the folder because its database lies in there. A folder that cannot
    /// be deleted for an IOException is left behind rather than failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

/*
 * Gives a test a working GameBackendService over its own SQLite file, plus shortcuts that build
 * the wire requests. The constructor creates the folder, opens the store in it, then hands the
 * store to the service. Tests usually call Register or Login for a ticket, pass it to Post and
 * Board, and move Now in between to change the service's time. Dispose closes the store and
 * removes the folder.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Tests;

/// <summary>A real SQLite backend in a fresh temporary folder, with a clock the test moves and cheap password hashing.</summary>
internal sealed class TestBackend : IDisposable
{
    public const int FastIterations = 1;
    public const string Password = "CorrectHorse12345";

    public TestBackend(int iterations = FastIterations, ISocialTokenVerifier? social = null)
    {
        // The GUID gives each instance its own folder, so tests running in parallel never share a
        // database.
        Folder = Path.Combine(Path.GetTempPath(), "wakehouse-backend-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Store = SqlBackendStore.OpenSqlite(DatabasePath);
        // The lambda reads Now on each call, so setting Now later changes the time the running
        // service sees.
        Service = new GameBackendService(Store, BackendTitle.Default, social,
            new BackendOptions { PasswordIterations = iterations, UtcClock = () => Now });
    }

    public string Folder { get; }
    public string DatabasePath => Path.Combine(Folder, EmbeddedOnline.DatabaseFileName);
    public SqlBackendStore Store { get; }
    public GameBackendService Service { get; }
    public DateTime Now { get; set; } = new(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);

    public RegisterResult Register(string userName, string password = Password, string? displayName = null) =>
        Service.Register(new RegisterUserRequest
        {
            TitleId = BackendTitle.DefaultTitleId,
            UserName = userName,
            DisplayName = displayName ?? userName,
            Password = password,
        });

    public LoginResult Login(string userName, string password = Password) =>
        Service.LoginWithUserName(new UserNameLoginRequest { TitleId = BackendTitle.DefaultTitleId, UserName = userName, Password = password });

    /// <summary>
    /// Sends one value to both boards in a single request: Post(t, 500) submits MonthlyRed 500 and
    /// DailyRed 500.
    /// </summary>
    public StatisticsUpdateResult Post(string ticket, int value) => Post(ticket,
        (LeaderboardStatistics.MonthlyRed, value), (LeaderboardStatistics.DailyRed, value));

    public StatisticsUpdateResult Post(string? ticket, params (string Name, int Value)[] values) =>
        Service.UpdatePlayerStatistics(ticket, new StatisticsUpdateRequest
        {
            Statistics = values.Select(v => new StatisticUpdate { StatisticName = v.Name, Value = v.Value }).ToArray(),
        });

    public IReadOnlyList<LeaderboardEntry> Board(string ticket, string statistic = LeaderboardStatistics.MonthlyRed, int start = 0, int count = 10) =>
        Service.GetLeaderboard(ticket, new LeaderboardRequest { StatisticName = statistic, StartPosition = start, MaxResultsCount = count }).Leaderboard;

    /// <summary>
    /// Assert.Throws matches the exact type, so a call that succeeds or throws anything else fails
    /// the test here.
    /// </summary>
    public static BackendErrorCode Refusal(Action call) => Assert.Throws<BackendException>(call).Code;

    /// <summary>
    /// The store goes first because an open database file can block deletion; an IOException only
    /// leaves the temporary folder behind.
    /// </summary>
    public void Dispose()
    {
        Store.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}

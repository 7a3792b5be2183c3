/*
 * Gives board tests a server whose database is a SQLite file in a temporary folder of its own.
 * StartAsync builds the folder, store and server; Escape then fills the boards through the API,
 * and Get fetches pages as a browser would. Now is the server's clock, so it decides when an
 * escape counts. DisposeAsync has to run to stop the server and remove the folder.
 */
using System.Net;
using System.Text.Json;
using Wakehouse.Backend.Storage;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Tests;

/// <summary>
/// The real server over SQLite with an <see cref="ObservedStore"/> in front, filled through its own API: each
/// escape registers its player (or logs them in again) at the moment the test names and posts the time.
/// </summary>
internal sealed class BoardServer : IAsyncDisposable
{
    /// <summary>
    /// Player ids by user name; the keys decide whether Escape registers or logs in. Names
    /// differing only in case count as two here.
    /// </summary>
    private readonly Dictionary<string, string> players = new(StringComparer.Ordinal);

    private readonly string folder;

    private BoardServer(LiveServer live, ObservedStore store, string folder)
    {
        Live = live;
        Store = store;
        this.folder = folder;
    }

    public LiveServer Live { get; }
    public ObservedStore Store { get; }
    public Uri Address => Live.Address;

    public DateTime Now
    {
        get => Live.Now;
        set => Live.Now = value;
    }

    public static async Task<BoardServer> StartAsync(DateTime now)
    {
        // The random part of the name keeps tests that run at the same time from sharing a
        // database file.
        string folder = Path.Combine(Path.GetTempPath(), "wakehouse-boards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var store = new ObservedStore(SqlBackendStore.OpenSqlite(Path.Combine(folder, "boards.db")));
        var live = await LiveServer.StartAsync(store: store);
        // The clock is set once the server is up, so the start itself does not run at the test's
        // chosen time.
        live.Now = now;
        return new BoardServer(live, store, folder);
    }

    /// <summary>The player id of the user name, registered with the display name on first use.</summary>
    public async Task<string> Escape(string userName, string displayName, string statistic, int seconds, DateTime? at = null)
    {
        // The clock stays at this moment afterwards; a later call without a time posts at the same
        // instant.
        if (at is DateTime when) Now = when;
        ApiAnswer session = players.ContainsKey(userName)
            ? await Live.Login(userName)
            : await Live.Post(BackendRoutes.Register, new { titleId = LiveServer.Title, userName, displayName, password = LiveServer.Password });
        Assert.True(session.Status == HttpStatusCode.OK, $"{userName}: {session.Text}");
        players[userName] = session.PlayerId;
        var posted = await Live.Post(BackendRoutes.Statistics, new { statistics = new[] { new { statisticName = statistic, value = seconds } } }, session.Ticket);
        Assert.True(posted.Status == HttpStatusCode.OK, $"{userName}: {posted.Text}");
        return session.PlayerId;
    }

    public async Task<Page> Get(string path, string? language = null, string? ifNoneMatch = null, HttpMethod? method = null)
    {
        // Dropping the leading slash makes the path relative to the server's address.
        using var request = new HttpRequestMessage(method ?? HttpMethod.Get, new Uri(Address, path.TrimStart('/')));
        // Adding without validation lets a test send header values that HttpClient would otherwise
        // reject.
        if (language != null) request.Headers.TryAddWithoutValidation("Accept-Language", language);
        if (ifNoneMatch != null) request.Headers.TryAddWithoutValidation("If-None-Match", ifNoneMatch);
        using var response = await Live.Http.SendAsync(request);
        // HttpClient keeps content headers such as Content-Type apart from the rest; both sets are
        // merged, and repeated values are joined with commas.
        var headers = response.Headers.Concat(response.Content.Headers)
            .ToDictionary(h => h.Key, h => string.Join(", ", h.Value), StringComparer.OrdinalIgnoreCase);
        return new Page(response.StatusCode, await response.Content.ReadAsStringAsync(), headers);
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: the server stops using the store before it is disposed, and clearing
        // the pools closes idle SQLite connections that could still hold the file open.
        await Live.DisposeAsync();
        Store.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // passed.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>An answer of the site: its status, body and headers (content headers among them).</summary>
    internal sealed record Page(HttpStatusCode Status, string Text, IReadOnlyDictionary<string, string> Headers)
    {
        public string? Header(string name) => Headers.TryGetValue(name, out var value) ? value : null;

        public JsonElement Json => JsonDocument.Parse(Text).RootElement;
    }
}

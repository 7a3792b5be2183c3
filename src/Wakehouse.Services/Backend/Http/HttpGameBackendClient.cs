using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Backend.Http;

/// <summary>
/// The game's backend client for the shared backend server. Each request runs on a worker thread and its
/// answer is posted to the main thread. Nothing is retried: a refusal, a timeout or an unreachable server
/// comes back as one error with a message. The session ticket of the last log-in lives only in memory, only
/// the main thread touches it, and it is forgotten when the server refuses it, so the next visit logs in again.
/// </summary>
public sealed class HttpGameBackendClient : IGameBackendClient, IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    /// <summary>The server's answers are a few kilobytes; a larger one is not the backend talking.</summary>
    private const int MaxAnswerBytes = 1024 * 1024;

    private readonly HttpClient http;
    private readonly MainThreadQueue mainThread;
    private readonly Func<DateTime> utcClock;
    private string? sessionTicket;
    private DateTime sessionExpiresUtc;

    public HttpGameBackendClient(Uri serverAddress, MainThreadQueue mainThread, string? titleId = null, TimeSpan? timeout = null, Func<DateTime>? utcClock = null)
    {
        ArgumentNullException.ThrowIfNull(serverAddress);
        ArgumentNullException.ThrowIfNull(mainThread);
        if (!TryParseServerAddress(serverAddress.OriginalString, out var address, out var error)) throw new ArgumentException(error, nameof(serverAddress));
        ServerAddress = address;
        this.mainThread = mainThread;
        TitleId = titleId ?? BackendTitle.DefaultTitleId;
        this.utcClock = utcClock ?? (static () => DateTime.UtcNow);
        var wait = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            ConnectTimeout = wait,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            AllowAutoRedirect = false,
        };
        http = new HttpClient(handler, disposeHandler: true) { Timeout = wait, MaxResponseContentBufferSize = MaxAnswerBytes };
    }

    /// <summary>Where the server is, always ending in "/".</summary>
    public Uri ServerAddress { get; }

    public string TitleId { get; }

    public TimeSpan Timeout => http.Timeout;

    public bool IsClientLoggedIn() => sessionTicket != null && utcClock() < sessionExpiresUtc;

    /// <summary>Forgets the session, as a new start of the game would.</summary>
    public void LogOut() => sessionTicket = null;

    /// <summary>
    /// An address the game may send its account's password to: http or https with a host and no user name,
    /// query or fragment; plain http only to this computer, because anything else would carry the password
    /// across a network in the clear.
    /// </summary>
    public static bool TryParseServerAddress(string? text, out Uri address, out string error)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri))
        {
            error = $"'{text}' is not a web address of a backend server";
            return false;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            error = $"The backend server's address must start with https:// (or http:// on this computer), not {uri.Scheme}://";
            return false;
        }
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "The backend server's address must carry no user name, query or fragment";
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && !uri.IsLoopback)
        {
            error = $"The backend server at {uri.Host} must be reached over https://; plain http:// would send the account's password in the clear";
            return false;
        }
        address = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
        error = "";
        return true;
    }

    public void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("Login with user name", BackendRoutes.Login, request, withSession: false, r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError) =>
        Send("Registration", BackendRoutes.Register, request, withSession: false, r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Send("Login with social token", BackendRoutes.SocialLogin, request, withSession: false, r => Remember(r.SessionTicket, r.SessionExpiresUtc), onResult, onError);

    public void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError) =>
        Send("Player profile", BackendRoutes.Profile, request, withSession: true, null, onResult, onError);

    public void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError) =>
        Send("Leaderboard", BackendRoutes.Leaderboard, request, withSession: true, null, onResult, onError);

    public void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError) =>
        Send("Statistics update", BackendRoutes.Statistics, request, withSession: true, null, onResult, onError);

    public void Dispose() => http.Dispose();

    private void Remember(string ticket, DateTime expiresUtc)
    {
        sessionTicket = ticket;
        sessionExpiresUtc = expiresUtc;
    }

    private void Send<TRequest, TResult>(string operation, string route, TRequest request, bool withSession,
        Action<TResult>? remember, Action<TResult> onResult, Action<BackendError> onError) where TResult : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResult);
        ArgumentNullException.ThrowIfNull(onError);
        string? ticket = withSession ? sessionTicket : null;
        byte[] body;
        try
        {
            body = JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Requests);
        }
        catch (JsonException)
        {
            // A request with a null where a text belongs; answered like every other refusal, on a later frame.
            mainThread.Post(() => onError(new BackendError(operation, BackendErrorCode.InvalidRequest, "The request is incomplete")));
            return;
        }
        mainThread.RunInBackground(() => Exchange<TResult>(operation, route, body, ticket),
            answer =>
            {
                if (answer.Error != null)
                {
                    // Only the ticket that was refused is forgotten: a log-in may have replaced it while this request was out.
                    if (answer.Error.Code == BackendErrorCode.NotLoggedIn && ticket != null && sessionTicket == ticket) sessionTicket = null;
                    onError(answer.Error);
                    return;
                }
                remember?.Invoke(answer.Result!);
                onResult(answer.Result!);
            },
            e => onError(new BackendError(operation, BackendErrorCode.ServiceUnavailable, $"The request could not be made: {e.GetType().Name}")));
    }

    private (TResult? Result, BackendError? Error) Exchange<TResult>(string operation, string route, byte[] body, string? ticket) where TResult : class
    {
        using var message = new HttpRequestMessage(HttpMethod.Post, new Uri(ServerAddress, route.TrimStart('/')));
        message.Content = new ByteArrayContent(body);
        message.Content.Headers.ContentType = new MediaTypeHeaderValue(BackendJson.MediaType);
        if (ticket != null) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ticket);
        // A fresh connection for each request: the handler would silently send a request again when a kept-alive
        // connection turned out to be closed, and the game asks each question once.
        message.Headers.ConnectionClose = true;

        HttpResponseMessage response;
        try
        {
            response = http.Send(message, HttpCompletionOption.ResponseContentRead);
        }
        catch (OperationCanceledException)
        {
            return (null, new BackendError(operation, BackendErrorCode.Timeout,
                $"The backend at {ServerAddress} did not answer within {http.Timeout.TotalSeconds:0.#} s"));
        }
        catch (HttpRequestException e) when (e.HttpRequestError is HttpRequestError.NameResolutionError or HttpRequestError.ConnectionError
                                             or HttpRequestError.SecureConnectionError or HttpRequestError.ProxyTunnelError)
        {
            return (null, new BackendError(operation, BackendErrorCode.Unreachable, $"The backend at {ServerAddress} cannot be reached: {e.Message}"));
        }
        catch (HttpRequestException e)
        {
            return (null, new BackendError(operation, BackendErrorCode.ServiceUnavailable, $"The backend at {ServerAddress} sent an answer that could not be read: {e.Message}"));
        }

        using (response)
        {
            try
            {
                using var stream = response.Content.ReadAsStream();
                if (response.IsSuccessStatusCode)
                {
                    var result = JsonSerializer.Deserialize<TResult>(stream, BackendJson.Answers);
                    return result != null
                        ? (result, null)
                        : (null, new BackendError(operation, BackendErrorCode.ServiceUnavailable, $"The backend at {ServerAddress} answered with no result"));
                }
                if (ReadRefusal(stream) is (BackendErrorCode code, string said)) return (null, new BackendError(operation, code, said));
            }
            catch (JsonException) when (response.IsSuccessStatusCode)
            {
                return (null, new BackendError(operation, BackendErrorCode.ServiceUnavailable, $"The backend at {ServerAddress} answered with a result that could not be read"));
            }
            catch (JsonException)
            {
                // Not the server's own refusal: a proxy's page, say. The status below says what there is to say.
            }
            return (null, new BackendError(operation, response.StatusCode == HttpStatusCode.TooManyRequests ? BackendErrorCode.TooManyRequests : BackendErrorCode.ServiceUnavailable,
                $"The backend at {ServerAddress} answered {(int)response.StatusCode} {response.ReasonPhrase}"));
        }
    }

    /// <summary>The server's own refusal; a code this client does not know yet still brings its message.</summary>
    private static (BackendErrorCode Code, string Message)? ReadRefusal(Stream stream)
    {
        using var doc = JsonDocument.Parse(stream, new JsonDocumentOptions { MaxDepth = 8 });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || !root.TryGetProperty("message", out var message) || message.ValueKind != JsonValueKind.String
            || message.GetString() is not { Length: > 0 } text) return null;
        var code = root.TryGetProperty("code", out var c) && c.ValueKind == JsonValueKind.String
                   && Enum.TryParse<BackendErrorCode>(c.GetString(), ignoreCase: false, out var known) && !int.TryParse(c.GetString(), out _)
            ? known
            : BackendErrorCode.ServiceUnavailable;
        return (code, text);
    }
}

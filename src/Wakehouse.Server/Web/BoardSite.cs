using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Web;

/// <summary>
/// The month's boards for everyone, no log-in needed: the page at "/" (this month) and "/board/2026-12", the
/// same boards as JSON at "/board/2026-12.json", and the page's style sheet and icon. Read only (GET and
/// HEAD), no cookies, every answer with a policy that lets the page load nothing but its own style sheet
/// and icon and run no script at all. Answers carry an entity tag and may be kept for as long as the boards
/// are kept here (<see cref="BoardCache"/>). The site answers so many a second and no more, the rest waiting
/// their turn, so that a page read by crowds leaves the game's requests their pace.
/// </summary>
internal sealed class BoardSite(BoardCache cache, Func<DateTime> utcClock, int pagesPerSecond) : IDisposable
{
    /// <summary>Visitors who may wait for their turn at once; beyond them an answer says to come back.</summary>
    public const int MaxWaiting = 4096;

    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public const string ReferrerPolicy = "no-referrer";
    public const string Allowed = "GET, HEAD";
    public const string HtmlType = "text/html; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>Set on an answer that says itself how long it may be kept.</summary>
    public const string OwnCachingItem = "wakehouse-own-caching";

    private static readonly string CurrentKept = KeptFor(BoardCache.KeptFor(current: true));
    private static readonly string PastKept = KeptFor(BoardCache.KeptFor(current: false));
    private static readonly string AssetsKept = KeptFor(TimeSpan.FromDays(1));
    private static readonly BoardAnswer StyleSheet = new(Asset("board.css"));
    private static readonly BoardAnswer Icon = new(Asset("favicon.svg"));

    // A tenth of a second's worth at a time, so that a page read by many takes its share and no more, and the
    // game's requests, which pass by, keep their pace however hard the page is pressed.
    private readonly TokenBucketRateLimiter turns = new(new TokenBucketRateLimiterOptions
    {
        TokenLimit = Math.Max(1, pagesPerSecond / 10),
        TokensPerPeriod = Math.Max(1, pagesPerSecond / 10),
        ReplenishmentPeriod = TimeSpan.FromMilliseconds(100),
        QueueLimit = MaxWaiting,
        QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        AutoReplenishment = true,
    });

    /// <summary>
    /// Answers the site's own paths ahead of the API's routing, log-in and limits, none of which a page read by
    /// anyone needs; every other request goes on to <paramref name="next"/>.
    /// </summary>
    public Task Serve(HttpContext c, RequestDelegate next)
    {
        string path = c.Request.Path.Value ?? "";
        if (path.Length > 1 && path[^1] == '/') path = path[..^1];
        const string board = "/board/";
        if (path is "" or "/") return InTurn(c, () => Page(c, null));
        if (path == BoardPage.StyleSheet) return InTurn(c, () => Asset(c, StyleSheet, "text/css; charset=utf-8"));
        if (path == BoardPage.Icon) return InTurn(c, () => Asset(c, Icon, "image/svg+xml"));
        if (path.StartsWith(board, StringComparison.OrdinalIgnoreCase) && path.IndexOf('/', board.Length) < 0 && path.Length > board.Length)
            return InTurn(c, () => Page(c, path[board.Length..]));
        return next(c);
    }

    public void Dispose() => turns.Dispose();

    private async Task InTurn(HttpContext c, Func<Task> answer)
    {
        RateLimitLease lease;
        try
        {
            lease = await turns.AcquireAsync(1, c.RequestAborted);
        }
        catch (OperationCanceledException) when (c.RequestAborted.IsCancellationRequested)
        {
            // The visitor left while waiting: nobody to answer.
            return;
        }
        using var _ = lease;
        if (lease.IsAcquired)
        {
            await answer();
            return;
        }
        Secure(c);
        c.Response.Headers.RetryAfter = "1";
        var texts = BoardTexts.For(c.Request.Headers.AcceptLanguage);
        await Refuse(c, StatusCodes.Status503ServiceUnavailable, (c.Request.Path.Value ?? "").EndsWith(".json", StringComparison.Ordinal), texts, texts.Unavailable, BoardMonth.Of(utcClock()));
    }

    private async Task Page(HttpContext c, string? asked)
    {
        Secure(c);
        bool json = asked != null && asked.EndsWith(".json", StringComparison.Ordinal);
        var texts = BoardTexts.For(c.Request.Headers.AcceptLanguage);
        var current = BoardMonth.Of(utcClock());
        if (!json) c.Response.Headers.Vary = HeaderNames.AcceptLanguage;
        if (!ReadOnly(c))
        {
            c.Response.Headers.Allow = Allowed;
            await Refuse(c, StatusCodes.Status405MethodNotAllowed, json, texts, texts.OnlyRead, current);
            return;
        }
        var month = current;
        if (asked != null && !BoardMonth.TryParse(json ? asked.AsSpan(0, asked.Length - 5) : asked, out month))
        {
            await Refuse(c, StatusCodes.Status400BadRequest, json, texts, texts.NotAMonth, current);
            return;
        }
        if (month > current)
        {
            await Refuse(c, StatusCodes.Status404NotFound, json, texts, texts.NotYet, current);
            return;
        }

        BoardPages pages;
        try
        {
            pages = await cache.GetAsync(month);
        }
        catch (Exception)
        {
            // The cache has logged why; the visitor is told to come back.
            await Refuse(c, StatusCodes.Status503ServiceUnavailable, json, texts, texts.Unavailable, current);
            return;
        }
        if (json) c.Response.Headers.AccessControlAllowOrigin = "*";
        else c.Response.Headers.ContentLanguage = texts.Code;
        await Send(c, json ? pages.Json : pages.Page(texts), json ? JsonType : HtmlType, pages.Boards.Current ? CurrentKept : PastKept);
    }

    private Task Asset(HttpContext c, BoardAnswer asset, string type)
    {
        Secure(c);
        if (ReadOnly(c)) return Send(c, asset, type, AssetsKept);
        c.Response.Headers.Allow = Allowed;
        var texts = BoardTexts.For(c.Request.Headers.AcceptLanguage);
        return Refuse(c, StatusCodes.Status405MethodNotAllowed, json: false, texts, texts.OnlyRead, BoardMonth.Of(utcClock()));
    }

    private static bool ReadOnly(HttpContext c) => HttpMethods.IsGet(c.Request.Method) || HttpMethods.IsHead(c.Request.Method);

    /// <summary>
    /// The headers of every answer of the site, set when the answer starts so that they stand whatever else
    /// happens to it on the way (an unexpected failure's answer included).
    /// </summary>
    private static void Secure(HttpContext c)
    {
        // The API's own pages of a bare status never write over the site's.
        if (c.Features.Get<IStatusCodePagesFeature>() is { } pages) pages.Enabled = false;
        c.Response.OnStarting(static state =>
        {
            var headers = ((HttpContext)state).Response.Headers;
            headers.ContentSecurityPolicy = ContentSecurityPolicy;
            headers.XContentTypeOptions = "nosniff";
            headers["Referrer-Policy"] = ReferrerPolicy;
            headers.Remove(HeaderNames.SetCookie);
            return Task.CompletedTask;
        }, c);
    }

    private static string KeptFor(TimeSpan time) => string.Create(CultureInfo.InvariantCulture, $"public, max-age={(int)time.TotalSeconds}");

    private static Task Send(HttpContext c, BoardAnswer answer, string type, string cacheControl)
    {
        c.Items[OwnCachingItem] = true;
        c.Response.Headers.ETag = answer.ETag;
        c.Response.Headers.CacheControl = cacheControl;
        if (Matches(c.Request.Headers.IfNoneMatch, answer.ETag))
        {
            c.Response.StatusCode = StatusCodes.Status304NotModified;
            return Task.CompletedTask;
        }
        c.Response.StatusCode = StatusCodes.Status200OK;
        c.Response.ContentType = type;
        c.Response.ContentLength = answer.Body.Length;
        return HttpMethods.IsHead(c.Request.Method) ? Task.CompletedTask : c.Response.Body.WriteAsync(answer.Body).AsTask();
    }

    /// <summary>Whether If-None-Match names the answer's tag (or any, "*"); a weak tag matches its strong twin.</summary>
    private static bool Matches(StringValues ifNoneMatch, string etag)
    {
        foreach (var value in ifNoneMatch)
        {
            if (value == null) continue;
            foreach (var tag in value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                if (tag == "*" || (tag.StartsWith("W/", StringComparison.Ordinal) ? tag[2..] : tag) == etag) return true;
        }
        return false;
    }

    private static Task Refuse(HttpContext c, int status, bool json, BoardTexts texts, string sentence, BoardMonth current)
    {
        c.Response.StatusCode = status;
        if (json)
        {
            c.Response.ContentType = JsonType;
            var body = JsonSerializer.SerializeToUtf8Bytes(new BackendErrorBody(
                status == StatusCodes.Status503ServiceUnavailable ? BackendErrorCode.ServiceUnavailable : BackendErrorCode.InvalidRequest,
                Sentence(status)), BackendJson.Requests);
            return Write(c, body);
        }
        c.Response.ContentType = HtmlType;
        c.Response.Headers.ContentLanguage = texts.Code;
        return Write(c, Encoding.UTF8.GetBytes(BoardPage.Refusal(texts, sentence, current)));
    }

    /// <summary>The JSON's refusals are in English whatever the visitor reads.</summary>
    private static string Sentence(int status) => status switch
    {
        StatusCodes.Status400BadRequest => BoardTexts.English.NotAMonth,
        StatusCodes.Status404NotFound => BoardTexts.English.NotYet,
        StatusCodes.Status405MethodNotAllowed => BoardTexts.English.OnlyRead,
        _ => BoardTexts.English.Unavailable,
    };

    private static Task Write(HttpContext c, byte[] body)
    {
        c.Response.ContentLength = body.Length;
        return HttpMethods.IsHead(c.Request.Method) ? Task.CompletedTask : c.Response.Body.WriteAsync(body).AsTask();
    }

    private static byte[] Asset(string name)
    {
        using var stream = typeof(BoardSite).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"the server was built without its {name}");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

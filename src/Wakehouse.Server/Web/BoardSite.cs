using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Web;

/// <summary>
/// The month's boards for everyone, no log-in needed: the page at "/" (this month) and "/board/2026-12", the
/// same boards as JSON at "/board/2026-12.json", and the page's style sheet and icon. Read only (GET and
/// HEAD), no cookies, every answer with a policy that lets the page load nothing but its own style sheet
/// and icon and run no script at all. Answers carry an entity tag and may be kept for as long as the boards
/// are kept here (<see cref="BoardCache"/>).
/// </summary>
internal sealed class BoardSite(BoardCache cache, Func<DateTime> utcClock)
{
    public const string ContentSecurityPolicy =
        "default-src 'none'; style-src 'self'; img-src 'self'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public const string ReferrerPolicy = "no-referrer";
    public const string Allowed = "GET, HEAD";
    public const string HtmlType = "text/html; charset=utf-8";
    public const string JsonType = "application/json; charset=utf-8";

    /// <summary>Set on an answer that says itself how long it may be kept.</summary>
    public const string OwnCachingItem = "wakehouse-own-caching";

    private static readonly TimeSpan AssetsKeptFor = TimeSpan.FromDays(1);
    private static readonly BoardAnswer StyleSheet = new(Asset("board.css"));
    private static readonly BoardAnswer Icon = new(Asset("favicon.svg"));

    public void Map(IEndpointRouteBuilder routes)
    {
        // Every method reaches these, so that the ones the site does not take are refused in its own words.
        routes.Map("/", c => Page(c, null)).ExcludeFromDescription();
        routes.Map("/board/{month}", c => Page(c, c.Request.RouteValues["month"] as string)).ExcludeFromDescription();
        routes.Map(BoardPage.StyleSheet, c => Asset(c, StyleSheet, "text/css; charset=utf-8")).ExcludeFromDescription();
        routes.Map(BoardPage.Icon, c => Asset(c, Icon, "image/svg+xml")).ExcludeFromDescription();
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
        await Send(c, json ? pages.Json : pages.Page(texts), json ? JsonType : HtmlType, BoardCache.KeptFor(pages.Boards.Current));
    }

    private Task Asset(HttpContext c, BoardAnswer asset, string type)
    {
        Secure(c);
        if (ReadOnly(c)) return Send(c, asset, type, AssetsKeptFor);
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

    private static Task Send(HttpContext c, BoardAnswer answer, string type, TimeSpan keptFor)
    {
        c.Items[OwnCachingItem] = true;
        c.Response.Headers.ETag = answer.ETag;
        c.Response.Headers.CacheControl = string.Create(CultureInfo.InvariantCulture, $"public, max-age={(int)keptFor.TotalSeconds}");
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

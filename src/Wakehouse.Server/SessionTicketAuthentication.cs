using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Wakehouse.Backend;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server;

/// <summary>
/// Turns the bearer ticket into the player it was issued to. No header: nobody, which the routes that need
/// a player refuse. A header that is no single bearer token: refused on every route. A ticket the backend
/// does not know or that has expired: nobody, with the reason kept for the routes that need a player.
/// </summary>
internal sealed class SessionTicketAuthentication(
    IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, GameBackendService service)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Bearer";
    public const string PlayerClaim = "wakehouse-player";

    /// <summary>The policy of every route: a ticket, when one is sent, comes as one bearer token.</summary>
    public const string WellFormedPolicy = "a ticket, when sent, is one bearer token";

    /// <summary>43 characters in practice; anything far longer is no ticket of this server.</summary>
    private const int MaxTicketLength = 256;

    private const string FailureItem = "wakehouse-ticket-refused";

    private static readonly BackendException Malformed =
        new(BackendErrorCode.NotLoggedIn, "The session ticket must come as one bearer token: 'Authorization: Bearer TICKET'");

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        var result = await ReadTicketAsync();
        // The framework keeps only a success; the reason of a failure is kept here for the routes that need a player.
        if (result.Failure != null) Context.Items[FailureItem] = result.Failure;
        return result;
    }

    private async Task<AuthenticateResult> ReadTicketAsync()
    {
        var header = Request.Headers.Authorization;
        if (header.Count == 0) return AuthenticateResult.NoResult();
        if (header.Count > 1 || header[0] is not string value || !value.StartsWith("Bearer ", StringComparison.OrdinalIgnoreCase))
            return AuthenticateResult.Fail(Malformed);
        string ticket = value[7..].Trim();
        if (ticket.Length is 0 or > MaxTicketLength) return AuthenticateResult.Fail(Malformed);
        PlayerSession session;
        try
        {
            session = await service.AuthenticateAsync(ticket);
        }
        catch (BackendException refused)
        {
            return AuthenticateResult.Fail(refused);
        }
        var identity = new ClaimsIdentity([new Claim(PlayerClaim, session.PlayerId!)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    /// <summary>Refuses through the one exception handler, as every other refusal is.</summary>
    protected override Task HandleChallengeAsync(AuthenticationProperties properties) => throw Refusal(Context);

    /// <summary>Whether the request sent a header that is no bearer token.</summary>
    public static bool SentMalformed(HttpContext c) => FailureOf(c) == Malformed;

    /// <summary>The player of the request's ticket; a refusal that says why when there is none.</summary>
    public static PlayerSession PlayerOf(HttpContext c) =>
        c.User.FindFirst(PlayerClaim)?.Value is string player ? new PlayerSession(player) : throw Refusal(c);

    private static BackendException Refusal(HttpContext c) =>
        FailureOf(c) as BackendException ?? new BackendException(BackendErrorCode.NotLoggedIn, "No player is logged in");

    private static Exception? FailureOf(HttpContext c) => c.Items.TryGetValue(FailureItem, out var failure) ? failure as Exception : null;
}

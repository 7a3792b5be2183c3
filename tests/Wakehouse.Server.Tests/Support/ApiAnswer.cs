/*
 * Keeps an answer's status, text and headers; each property parses the text anew when read, and
 * throws if the body is not JSON or lacks the field.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;

namespace Wakehouse.Server.Tests;

/// <summary>One answer of the server as the wire carried it.</summary>
internal sealed record ApiAnswer(HttpStatusCode Status, string Text, HttpResponseHeaders Headers)
{
    public JsonElement Json => JsonDocument.Parse(Text).RootElement;

    public string Code => Json.GetProperty("code").GetString()!;

    public string Message => Json.GetProperty("message").GetString()!;

    public string Ticket => Json.GetProperty("sessionTicket").GetString()!;

    public string PlayerId => Json.GetProperty("playerId").GetString()!;
}

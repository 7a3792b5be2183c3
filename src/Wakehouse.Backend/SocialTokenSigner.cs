using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

using Wakehouse.Backend.Wire;

namespace Wakehouse.Backend;

/// <summary>
/// Issues and checks the local social login's access tokens: the player's id and an expiry, signed with
/// HMAC-SHA256. The backend trusts a token only once its signature and expiry are checked. The key is the
/// server's, given once, or the device's, asked for at each token from its keeper (which makes it on first use).
/// </summary>
public sealed class SocialTokenSigner : ISocialTokenVerifier
{
    public const string Provider = "local-account";
    public const int KeyBytes = 32;
    private const string Version = "v1";
    private const int MaxTokenLength = 2048;

    private readonly Func<byte[]> key;

    /// <summary>A signer with a key of at least <see cref="KeyBytes"/> bytes.</summary>
    public SocialTokenSigner(byte[] key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (key.Length < KeyBytes) throw new ArgumentException($"A social token key is at least {KeyBytes} bytes", nameof(key));
        byte[] copy = key.ToArray();
        this.key = () => copy;
    }

    /// <summary>A signer whose key comes from <paramref name="key"/> at each use, at least <see cref="KeyBytes"/> bytes.</summary>
    public SocialTokenSigner(Func<byte[]> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        this.key = key;
    }

    public string Issue(string subject, DateTime issuedUtc, DateTime expiresUtc)
    {
        ArgumentException.ThrowIfNullOrEmpty(subject);
        var payload = new MemoryStream();
        using (var w = new Utf8JsonWriter(payload))
        {
            w.WriteStartObject();
            w.WriteString("sub", subject);
            w.WriteNumber("iat", new DateTimeOffset(issuedUtc, TimeSpan.Zero).ToUnixTimeSeconds());
            w.WriteNumber("exp", new DateTimeOffset(expiresUtc, TimeSpan.Zero).ToUnixTimeSeconds());
            w.WriteEndObject();
        }
        string signed = Version + "." + Base64Url.EncodeToString(payload.ToArray());
        return signed + "." + Base64Url.EncodeToString(Sign(signed));
    }

    public SocialIdentity Verify(string token, DateTime nowUtc)
    {
        if (string.IsNullOrEmpty(token) || token.Length > MaxTokenLength) throw Invalid("The social token is malformed");
        int second = token.LastIndexOf('.');
        int first = token.IndexOf('.');
        if (first <= 0 || second <= first || !token.AsSpan(0, first).SequenceEqual(Version)) throw Invalid("The social token is malformed");

        byte[] mac;
        byte[] payload;
        try
        {
            mac = Base64Url.DecodeFromChars(token.AsSpan(second + 1));
            payload = Base64Url.DecodeFromChars(token.AsSpan(first + 1, second - first - 1));
        }
        catch (FormatException)
        {
            throw Invalid("The social token is malformed");
        }
        if (!CryptographicOperations.FixedTimeEquals(mac, Sign(token[..second]))) throw Invalid("The social token's signature is not valid");

        string? subject;
        long expires;
        try
        {
            using var doc = JsonDocument.Parse(payload, new JsonDocumentOptions { MaxDepth = 2 });
            subject = doc.RootElement.GetProperty("sub").GetString();
            expires = doc.RootElement.GetProperty("exp").GetInt64();
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw Invalid("The social token is malformed");
        }
        if (string.IsNullOrEmpty(subject)) throw Invalid("The social token names no player");
        if (new DateTimeOffset(nowUtc, TimeSpan.Zero).ToUnixTimeSeconds() >= expires) throw Invalid("The social token has expired; log in again");
        return new SocialIdentity(Provider, subject);
    }

    private byte[] Sign(string signed) => HMACSHA256.HashData(key(), Encoding.ASCII.GetBytes(signed));

    private static BackendException Invalid(string message) => new(BackendErrorCode.InvalidSocialToken, message);
}

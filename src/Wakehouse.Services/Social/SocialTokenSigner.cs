using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services;

/// <summary>
/// Issues and checks the local social login's access tokens: the player's id and an expiry, signed with
/// HMAC-SHA256. The key is made once, at random, and kept in the device's secret store, never in a file
/// of its own or the log. The backend trusts a token only once its signature and expiry are checked.
/// </summary>
public sealed class SocialTokenSigner : ISocialTokenVerifier
{
    public const string KeyEntry = "social_token_key";
    public const string Provider = "local-account";
    public const int KeyBytes = 32;
    private const string Version = "v1";
    private const int MaxTokenLength = 2048;

    private readonly ISecretStore secrets;
    private readonly object gate = new();
    private byte[]? key;

    public SocialTokenSigner(ISecretStore secrets) => this.secrets = secrets;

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

    private byte[] Sign(string signed) => HMACSHA256.HashData(Key(), Encoding.ASCII.GetBytes(signed));

    private byte[] Key()
    {
        lock (gate)
        {
            if (key != null) return key;
            var stored = secrets.Get(KeyEntry);
            if (stored != null)
            {
                try
                {
                    var bytes = Convert.FromBase64String(stored);
                    if (bytes.Length >= KeyBytes) return key = bytes;
                }
                catch (FormatException)
                {
                    // A damaged key signs nothing; a new one replaces it below.
                }
            }
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            // When the store cannot keep it the key lasts for this run only: tokens are short-lived anyway.
            secrets.Set(KeyEntry, Convert.ToBase64String(fresh));
            return key = fresh;
        }
    }

    private static BackendException Invalid(string message) => new(BackendErrorCode.InvalidSocialToken, message);
}

using System.Security.Cryptography;
using Wakehouse.Backend;
using Wakehouse.Game.Platform;

namespace Wakehouse.Services.Social;

/// <summary>
/// The device's key for its social tokens: made once, at random, and kept in the device's secret store,
/// never in a file of its own or the log.
/// </summary>
public sealed class DeviceSocialKey
{
    public const string KeyEntry = "social_token_key";

    private readonly ISecretStore secrets;
    private readonly object gate = new();
    private byte[]? key;

    public DeviceSocialKey(ISecretStore secrets) => this.secrets = secrets;

    /// <summary>A signer with the key kept in <paramref name="secrets"/>.</summary>
    public static SocialTokenSigner Signer(ISecretStore secrets) => new(new DeviceSocialKey(secrets).Get);

    public byte[] Get()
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
                    if (bytes.Length >= SocialTokenSigner.KeyBytes) return key = bytes;
                }
                catch (FormatException)
                {
                    // A damaged key signs nothing; a new one replaces it below.
                }
            }
            var fresh = RandomNumberGenerator.GetBytes(SocialTokenSigner.KeyBytes);
            // When the store cannot keep it the key lasts for this run only: tokens are short-lived anyway.
            secrets.Set(KeyEntry, Convert.ToBase64String(fresh));
            return key = fresh;
        }
    }
}

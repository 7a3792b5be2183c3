namespace Wakehouse.Backend;

/// <summary>Checks a social network's access token before the backend trusts it.</summary>
public interface ISocialTokenVerifier
{
    /// <summary>The identity the token proves; a <see cref="BackendException"/> when it is forged, damaged or expired.</summary>
    SocialIdentity Verify(string token, DateTime nowUtc);
}

namespace Wakehouse.Backend.Storage;

/// <summary>
/// Where the backend keeps accounts, social links, sessions and statistics. The rules (who may do what,
/// what a valid name or value is) live in <see cref="GameBackendService"/>; a store only keeps data, and
/// keeps it safe under concurrent callers: every method is one transaction, done or not done.
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>False when the user name is taken, compared without regard to case; nothing is written then.</summary>
    bool TryCreateAccount(StoredAccount account, DateTime nowUtc);

    StoredAccount? FindAccount(string playerId);

    /// <summary>Compared without regard to case.</summary>
    StoredAccount? FindAccountByUserName(string userName);

    StoredAccount? FindLinkedAccount(SocialIdentity identity);

    /// <summary>
    /// Makes the account and links the identity to it in one step. When the identity was linked meanwhile,
    /// returns the account it is linked to and makes nothing.
    /// </summary>
    StoredAccount CreateLinkedAccount(StoredAccount account, SocialIdentity identity, DateTime nowUtc, out bool created);

    /// <summary>Keeps a session under the hash of its ticket; the ticket itself is never stored.</summary>
    void SaveSession(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc);

    /// <summary>The player of a session that has not expired, or null.</summary>
    string? FindSessionPlayer(string ticketHash, DateTime nowUtc);

    /// <summary>
    /// Posts values in one transaction: each keeps the lower of the player's best and the value. Returns the
    /// best of each entry after the post, in the order given.
    /// </summary>
    IReadOnlyList<int> KeepBests(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc);

    /// <summary>Lowest first; equal values in the order they were reached, then by player id.</summary>
    IReadOnlyList<RankedValue> ReadBoard(string statisticName, string period, int start, int count);
}

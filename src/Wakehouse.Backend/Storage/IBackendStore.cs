namespace Wakehouse.Backend.Storage;

/// <summary>
/// Where the backend keeps accounts, social links, sessions and statistics. The rules (who may do what,
/// what a valid name or value is) live in <see cref="GameBackendService"/>; a store only keeps data, and
/// keeps it safe under concurrent callers: every method is one transaction, done or not done. Every call is
/// asynchronous, so that a burst of requests waits on the database without holding threads.
/// </summary>
public interface IBackendStore : IDisposable
{
    /// <summary>
    /// Makes the tables when they are not there yet. A server awaits it before it answers; a store that is
    /// used without it prepares itself on first use.
    /// </summary>
    Task PrepareAsync();

    /// <summary>False when the user name is taken, compared without regard to case; nothing is written then.</summary>
    Task<bool> TryCreateAccountAsync(StoredAccount account, DateTime nowUtc);

    /// <summary>Null for an id no account has, and for text no account can have (a NUL, a broken surrogate pair).</summary>
    Task<StoredAccount?> FindAccountAsync(string playerId);

    /// <summary>Compared without regard to case.</summary>
    Task<StoredAccount?> FindAccountByUserNameAsync(string userName);

    Task<StoredAccount?> FindLinkedAccountAsync(SocialIdentity identity);

    /// <summary>
    /// Makes the account and links the identity to it in one step. When the identity was linked meanwhile,
    /// returns the account it is linked to, makes nothing, and Created is false.
    /// </summary>
    Task<(StoredAccount Account, bool Created)> CreateLinkedAccountAsync(StoredAccount account, SocialIdentity identity, DateTime nowUtc);

    /// <summary>
    /// Puts a new hash of the same password in place of the one that was checked: false, and nothing written, when
    /// the account holds another hash by now (or is gone).
    /// </summary>
    Task<bool> ReplacePasswordAsync(string playerId, PasswordHash was, PasswordHash next);

    /// <summary>Keeps a session under the hash of its ticket; the ticket itself is never stored.</summary>
    Task SaveSessionAsync(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc);

    /// <summary>The player of a session that has not expired, or null.</summary>
    Task<string?> FindSessionPlayerAsync(string ticketHash, DateTime nowUtc);

    /// <summary>
    /// Posts values in one transaction: each keeps the lower of the player's best and the value. Returns the
    /// best of each entry after the post, in the order given.
    /// </summary>
    Task<IReadOnlyList<int>> KeepBestsAsync(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc);

    /// <summary>
    /// Keeps the run file of a best the player just set or matched; a run of a slower time never replaces a faster
    /// one's. A store that keeps no runs ignores it.
    /// </summary>
    Task KeepRunAsync(string playerId, PeriodValue best, byte[] run) => Task.CompletedTask;

    /// <summary>The run file kept for a player's best, or null.</summary>
    Task<(int Value, byte[] Run)?> ReadRunAsync(string playerId, string statisticName, string period) => Task.FromResult<(int, byte[])?>(null);

    /// <summary>Lowest first; equal values in the order they were reached, then by player id.</summary>
    Task<IReadOnlyList<RankedValue>> ReadBoardAsync(string statisticName, string period, int start, int count);
}

/*
 * Stands in for a database that fails, so tests can see how the server answers and what it logs.
 * Preparing and disposing succeed, which lets a server start and stop normally; the account,
 * session and board calls throw the same kind of IOException.
 */
using Wakehouse.Backend;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Tests;

/// <summary>A store whose every call fails, as one whose database has gone away does.</summary>
internal sealed class BrokenStore : IBackendStore
{
    /// <summary>
    /// Tests look for this text in the log and for its absence from the answer, so changing it
    /// means changing them.
    /// </summary>
    private static Exception Fail() => new IOException("the disk is on fire");

    public Task PrepareAsync() => Task.CompletedTask;
    /// <summary>
    /// The exception is thrown by the call itself, before any task is returned, rather than through
    /// a faulted task.
    /// </summary>
    public Task<bool> TryCreateAccountAsync(StoredAccount account, DateTime nowUtc) => throw Fail();
    public Task<StoredAccount?> FindAccountAsync(string playerId) => throw Fail();
    public Task<StoredAccount?> FindAccountByUserNameAsync(string userName) => throw Fail();
    public Task<StoredAccount?> FindLinkedAccountAsync(SocialIdentity identity) => throw Fail();
    public Task<(StoredAccount Account, bool Created)> CreateLinkedAccountAsync(StoredAccount account, SocialIdentity identity, DateTime nowUtc) => throw Fail();
    public Task<bool> ReplacePasswordAsync(string playerId, PasswordHash was, PasswordHash next) => throw Fail();
    public Task SaveSessionAsync(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc) => throw Fail();
    public Task<string?> FindSessionPlayerAsync(string ticketHash, DateTime nowUtc) => throw Fail();
    public Task<IReadOnlyList<int>> KeepBestsAsync(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc) => throw Fail();
    public Task<IReadOnlyList<RankedValue>> ReadBoardAsync(string statisticName, string period, int start, int count) => throw Fail();
    public void Dispose() { }
}

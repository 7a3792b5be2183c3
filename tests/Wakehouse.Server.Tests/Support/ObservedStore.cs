using Wakehouse.Backend;
using Wakehouse.Backend.Storage;

namespace Wakehouse.Server.Tests;

/// <summary>
/// A real store with a window on its boards: it counts how often they are read, can be told to fail those
/// reads, and marks the rows of chosen players as verified or with their run kept, as a store that checks
/// runs would.
/// </summary>
internal sealed class ObservedStore(IBackendStore inner) : IBackendStore
{
    private int boardReads;

    public int BoardReads => Volatile.Read(ref boardReads);
    public volatile bool BoardsFail;
    public HashSet<string> Verified { get; } = new(StringComparer.Ordinal);
    public HashSet<string> RunKept { get; } = new(StringComparer.Ordinal);

    /// <summary>Display names written straight into the rows, as names stored before today's rules would come back.</summary>
    public Dictionary<string, string> StoredNames { get; } = new(StringComparer.Ordinal);

    public async Task<IReadOnlyList<RankedValue>> ReadBoardAsync(string statisticName, string period, int start, int count)
    {
        Interlocked.Increment(ref boardReads);
        if (BoardsFail) throw new IOException("the disk is on fire");
        var rows = await inner.ReadBoardAsync(statisticName, period, start, count);
        return rows.Select(r => r with
        {
            DisplayName = StoredNames.TryGetValue(r.PlayerId, out var stored) ? stored : r.DisplayName,
            Verified = Verified.Contains(r.PlayerId),
            RunKept = RunKept.Contains(r.PlayerId),
        }).ToArray();
    }

    public Task PrepareAsync() => inner.PrepareAsync();
    public Task<bool> TryCreateAccountAsync(StoredAccount account, DateTime nowUtc) => inner.TryCreateAccountAsync(account, nowUtc);
    public Task<bool> ReplacePasswordAsync(string playerId, PasswordHash was, PasswordHash next) => inner.ReplacePasswordAsync(playerId, was, next);
    public Task<StoredAccount?> FindAccountAsync(string playerId) => inner.FindAccountAsync(playerId);
    public Task<StoredAccount?> FindAccountByUserNameAsync(string userName) => inner.FindAccountByUserNameAsync(userName);
    public Task<StoredAccount?> FindLinkedAccountAsync(SocialIdentity identity) => inner.FindLinkedAccountAsync(identity);
    public Task<(StoredAccount Account, bool Created)> CreateLinkedAccountAsync(StoredAccount account, SocialIdentity identity, DateTime nowUtc) =>
        inner.CreateLinkedAccountAsync(account, identity, nowUtc);
    public Task SaveSessionAsync(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc) => inner.SaveSessionAsync(ticketHash, playerId, expiresUtc, nowUtc);
    public Task<string?> FindSessionPlayerAsync(string ticketHash, DateTime nowUtc) => inner.FindSessionPlayerAsync(ticketHash, nowUtc);
    public Task<IReadOnlyList<int>> KeepBestsAsync(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc) => inner.KeepBestsAsync(playerId, values, nowUtc);
    public void Dispose() => inner.Dispose();
}

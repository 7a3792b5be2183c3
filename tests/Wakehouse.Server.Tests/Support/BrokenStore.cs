using Wakehouse.Backend;
using Wakehouse.Backend.Storage;
using Wakehouse.Services;

namespace Wakehouse.Server.Tests;

/// <summary>A store whose every call fails, as one whose database has gone away does.</summary>
internal sealed class BrokenStore : IBackendStore
{
    private static Exception Fail() => new IOException("the disk is on fire");

    public bool TryCreateAccount(StoredAccount account, DateTime nowUtc) => throw Fail();
    public StoredAccount? FindAccount(string playerId) => throw Fail();
    public StoredAccount? FindAccountByUserName(string userName) => throw Fail();
    public StoredAccount? FindLinkedAccount(SocialIdentity identity) => throw Fail();
    public StoredAccount CreateLinkedAccount(StoredAccount account, SocialIdentity identity, DateTime nowUtc, out bool created) => throw Fail();
    public void SaveSession(string ticketHash, string playerId, DateTime expiresUtc, DateTime nowUtc) => throw Fail();
    public string? FindSessionPlayer(string ticketHash, DateTime nowUtc) => throw Fail();
    public IReadOnlyList<int> KeepBests(string playerId, IReadOnlyList<PeriodValue> values, DateTime nowUtc) => throw Fail();
    public IReadOnlyList<RankedValue> ReadBoard(string statisticName, string period, int start, int count) => throw Fail();
    public void Dispose() { }
}

using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Wakehouse.Backend;

/// <summary>
/// The log-ins this process has checked lately, so that a player who logs in again soon after (the game logs in
/// on the leaderboard and again before it posts a time) is not queued behind everyone else's slow hash a second
/// time. What is kept for an account is an HMAC of its password under a key made when the process starts, never
/// the password, and worthless outside this process; beside it the salt of the stored hash it was checked
/// against, so that a stored password that changed is never answered from memory. Only a right password is ever
/// remembered: a wrong one always pays the full hash and is counted as before.
/// </summary>
public sealed class RecentLogins
{
    private readonly byte[] key = RandomNumberGenerator.GetBytes(32);
    private readonly ConcurrentDictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private readonly TimeSpan keep;
    private readonly int capacity;
    private readonly Func<DateTime> clock;

    public RecentLogins(TimeSpan keep, Func<DateTime> clock, int capacity = 100_000)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(keep, TimeSpan.Zero);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        this.keep = keep;
        this.clock = clock;
        this.capacity = capacity;
    }

    public int Count => entries.Count;

    /// <summary>Whether this password was found right for this account, against this very stored hash, within the time kept.</summary>
    public bool Recalls(string playerId, PasswordHash stored, string password)
    {
        if (!entries.TryGetValue(playerId, out var entry)) return false;
        if (clock() >= entry.Until)
        {
            entries.TryRemove(KeyValuePair.Create(playerId, entry));
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(entry.Salt, stored.Salt)
            && CryptographicOperations.FixedTimeEquals(entry.Mac, Mac(stored.Salt, password));
    }

    /// <summary>Keeps a password just found right (or just registered) for this account.</summary>
    public void Remember(string playerId, PasswordHash stored, string password)
    {
        if (keep == TimeSpan.Zero) return;
        var now = clock();
        if (entries.Count >= capacity) Sweep(now);
        entries[playerId] = new Entry(stored.Salt, Mac(stored.Salt, password), now + keep);
    }

    // Full of live entries means a crowd is logging in: forgetting them all costs each one slow hash, no more.
    private void Sweep(DateTime now)
    {
        foreach (var (id, entry) in entries)
            if (now >= entry.Until) entries.TryRemove(KeyValuePair.Create(id, entry));
        if (entries.Count >= capacity) entries.Clear();
    }

    private byte[] Mac(byte[] salt, string password)
    {
        var text = Encoding.UTF8.GetBytes(password);
        var message = new byte[salt.Length + text.Length];
        salt.CopyTo(message, 0);
        text.CopyTo(message, salt.Length);
        return HMACSHA256.HashData(key, message);
    }

    private sealed record Entry(byte[] Salt, byte[] Mac, DateTime Until);
}

using System.Security.Cryptography;

namespace Wakehouse.Backend.Runs;

/// <summary>
/// Remembers the verdicts of the last run files checked, by the SHA-256 of their bytes: a playback is the same on
/// every try, so the same file posted again (a player posting to both boards, a retry after a lost answer) is not
/// played a second time. A check that could not finish (its limits, a full queue) is not remembered.
/// </summary>
public sealed class CachingRunVerifier(IRunVerifier inner, int capacity = 1024) : IRunVerifier
{
    private readonly Dictionary<string, RunCheck> verdicts = new(StringComparer.Ordinal);
    private readonly Queue<string> order = new();
    private readonly Lock gate = new();

    public async Task<RunCheck> CheckAsync(byte[] run, CancellationToken cancel = default)
    {
        string key = Convert.ToHexString(SHA256.HashData(run));
        lock (gate)
            if (verdicts.TryGetValue(key, out var known)) return known;
        var check = await inner.CheckAsync(run, cancel);
        if (!check.Definitive) return check;
        lock (gate)
        {
            if (verdicts.TryAdd(key, check))
            {
                order.Enqueue(key);
                while (order.Count > capacity) verdicts.Remove(order.Dequeue());
            }
        }
        return check;
    }
}

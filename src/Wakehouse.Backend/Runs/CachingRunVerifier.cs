using System.Security.Cryptography;

namespace Wakehouse.Backend.Runs;

/// <summary>
/// Remembers the verdicts of the last run files checked, by the SHA-256 of their bytes: a playback is the same on
/// every try, so the same file posted again (a retry after a lost answer, a post to both boards) is not played a
/// second time, and posts of one file that arrive together wait for one check. A check that could not finish (its
/// limits, a full queue) is not remembered.
/// </summary>
public sealed class CachingRunVerifier(IRunVerifier inner, int capacity = 1024) : IRunVerifier
{
    private readonly Dictionary<string, Task<RunCheck>> checks = new(StringComparer.Ordinal);
    private readonly Queue<string> order = new();
    private readonly Lock gate = new();

    public async Task<RunCheck> CheckAsync(byte[] run, CancellationToken cancel = default)
    {
        string key = Convert.ToHexString(SHA256.HashData(run));
        Task<RunCheck> check;
        lock (gate)
        {
            if (!checks.TryGetValue(key, out check!))
            {
                check = inner.CheckAsync(run, CancellationToken.None);
                checks[key] = check;
                order.Enqueue(key);
                while (order.Count > capacity) checks.Remove(order.Dequeue());
            }
        }
        RunCheck verdict;
        try { verdict = await check.WaitAsync(cancel); }
        catch (Exception) when (!cancel.IsCancellationRequested)
        {
            Forget(key, check);
            throw;
        }
        if (!verdict.Definitive) Forget(key, check);
        return verdict;
    }

    private void Forget(string key, Task<RunCheck> check)
    {
        lock (gate)
            if (checks.TryGetValue(key, out var kept) && kept == check) checks.Remove(key);
    }
}

using System.Globalization;
using System.Threading.RateLimiting;

namespace Wakehouse.Server;

/// <summary>
/// Log-ins and registrations per account, whatever address they come from, so that guessing one player's
/// password from many machines is as slow as from one. The account is only known once the body is read,
/// so this limit is taken in the request rather than by the middleware that counts per address.
/// </summary>
internal sealed class AccountLimits : IDisposable
{
    private static readonly TimeSpan Window = TimeSpan.FromMinutes(1);

    private readonly PartitionedRateLimiter<string> limiter;

    public AccountLimits(int perMinute)
    {
        limiter = PartitionedRateLimiter.Create<string, string>(
            account => RateLimitPartition.GetFixedWindowLimiter(account, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = perMinute,
                Window = Window,
                QueueLimit = 0,
                AutoReplenishment = true,
            }),
            StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>Counts one attempt on the account; a <see cref="LimitReachedException"/> when it has had its share.</summary>
    public void Take(string account)
    {
        using var lease = limiter.AttemptAcquire(account);
        if (lease.IsAcquired) return;
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : Window;
        throw new LimitReachedException(
            string.Create(CultureInfo.InvariantCulture, $"Too many log-ins or registrations for this account; try again in {Math.Ceiling(wait.TotalSeconds):0} s"),
            wait);
    }

    public void Dispose() => limiter.Dispose();
}

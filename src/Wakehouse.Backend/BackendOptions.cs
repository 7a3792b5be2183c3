namespace Wakehouse.Backend;

public sealed class BackendOptions
{
    public const int DefaultPasswordIterations = 5;

    /// <summary>Argon2id passes for new password hashes, each over 7 MiB. Lower it only where a test must hash many passwords.</summary>
    public int PasswordIterations { get; init; } = DefaultPasswordIterations;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromHours(24);

    /// <summary>How long a log-in checked by this process is remembered, so that the same player's next one within it skips the slow hash. Zero remembers none.</summary>
    public TimeSpan RememberLogins { get; init; } = TimeSpan.FromMinutes(15);

    public Func<DateTime> UtcClock { get; init; } = static () => DateTime.UtcNow;

    /// <summary>
    /// Checks the run file each escape time is posted with; the time stands only when its run plays back to it.
    /// Null takes posted times as they come (tests of other rules, tools).
    /// </summary>
    public Runs.IRunVerifier? RunVerifier { get; init; }
}

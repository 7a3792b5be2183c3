using System.Security.Cryptography;

namespace Wakehouse.Backend;

/// <summary>Salted PBKDF2-SHA256. Slow on purpose: the work runs on a <see cref="HashingPool"/> of its own.</summary>
public sealed class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    private readonly int iterations;
    private readonly PasswordHash dummy;
    private readonly HashingPool pool;

    public PasswordHasher(int iterations, HashingPool? pool = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
        this.pool = pool ?? HashingPool.Shared;
        dummy = new PasswordHash(iterations, new byte[SaltBytes], new byte[HashBytes]);
    }

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(iterations, salt, Derive(password, salt, iterations));
    }

    public Task<PasswordHash> HashAsync(string password) => pool.Run(() => Hash(password));

    /// <summary>Compares in constant time. Null stands for an account that has no password (or none at all): the same work is done, and the answer is no.</summary>
    public bool Verify(string password, PasswordHash? stored)
    {
        var against = stored ?? dummy;
        var candidate = Derive(password, against.Salt, against.Iterations);
        bool same = CryptographicOperations.FixedTimeEquals(candidate, against.Hash);
        return same && stored != null;
    }

    public Task<bool> VerifyAsync(string password, PasswordHash? stored) => pool.Run(() => Verify(password, stored));

    private static byte[] Derive(string password, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, HashBytes);
}

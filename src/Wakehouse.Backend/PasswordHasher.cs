using System.Security.Cryptography;

namespace Wakehouse.Backend;

/// <summary>
/// Salted PBKDF2, slow on purpose: the work runs on a <see cref="HashingPool"/> of its own. New hashes are
/// HMAC-SHA512, 64 bytes, which at 210,000 rounds costs a cracker's hardware as much as HMAC-SHA256 at 600,000
/// and costs the server a third less. Hashes kept from before, 32 bytes of HMAC-SHA256, still verify at their own
/// rounds: the stored length says which was used, so the stores need no new column.
/// </summary>
public sealed class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 64;

    /// <summary>The length of the HMAC-SHA256 hashes kept by earlier servers.</summary>
    public const int Sha256HashBytes = 32;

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
        return new PasswordHash(iterations, salt, Derive(password, salt, iterations, HashBytes));
    }

    public Task<PasswordHash> HashAsync(string password) => pool.Run(() => Hash(password));

    /// <summary>Compares in constant time. Null stands for an account that has no password (or none at all): the same work is done, and the answer is no.</summary>
    public bool Verify(string password, PasswordHash? stored)
    {
        var against = stored ?? dummy;
        var candidate = Derive(password, against.Salt, against.Iterations, against.Hash.Length);
        bool same = CryptographicOperations.FixedTimeEquals(candidate, against.Hash);
        return same && stored != null;
    }

    public Task<bool> VerifyAsync(string password, PasswordHash? stored) => pool.Run(() => Verify(password, stored));

    private static byte[] Derive(string password, byte[] salt, int rounds, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, length == Sha256HashBytes ? HashAlgorithmName.SHA256 : HashAlgorithmName.SHA512, length);
}

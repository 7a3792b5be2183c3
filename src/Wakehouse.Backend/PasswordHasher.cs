using System.Security.Cryptography;
using NSec.Cryptography;

namespace Wakehouse.Backend;

/// <summary>
/// Salted password hashes, slow on purpose: the work runs on a <see cref="HashingPool"/> of its own. New hashes
/// are Argon2id over <see cref="MemoryKibibytes"/> of memory, one lane, <see cref="PasswordHash.Iterations"/>
/// passes: at 5 passes over 7 MiB that is one of the settings current guidance gives as its first choice. It
/// makes a cracker's graphics cards pay in memory as well as in rounds, and it costs the server much less time
/// than PBKDF2 at a like strength, so a rush of registrations is answered about three times as fast. Hashes kept
/// from before still verify at their own rounds; the stored length says which kind a hash is, so the stores need
/// no new column:
/// <list type="bullet">
/// <item>48 bytes: Argon2id (from this server on);</item>
/// <item>64 bytes: PBKDF2-HMAC-SHA512;</item>
/// <item>32 bytes: PBKDF2-HMAC-SHA256, the oldest.</item>
/// </list>
/// </summary>
public sealed class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 48;

    /// <summary>The memory each Argon2id hash fills, in units of 1,024 bytes.</summary>
    public const int MemoryKibibytes = 7 * 1024;

    /// <summary>The length of the PBKDF2-HMAC-SHA512 hashes kept by earlier servers.</summary>
    public const int Sha512HashBytes = 64;

    /// <summary>The length of the PBKDF2-HMAC-SHA256 hashes kept by the earliest servers.</summary>
    public const int Sha256HashBytes = 32;

    /// <summary>The most passes an Argon2id hash may take; a damaged store asking for more is not obeyed.</summary>
    private const int MaxArgonPasses = 64;

    private readonly int iterations;
    private readonly PasswordHash dummy;
    private readonly HashingPool pool;

    public PasswordHasher(int iterations, HashingPool? pool = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(iterations, MaxArgonPasses);
        this.iterations = iterations;
        this.pool = pool ?? HashingPool.Shared;
        dummy = new PasswordHash(iterations, new byte[SaltBytes], new byte[HashBytes]);
    }

    /// <summary>How new hashes are made, in words, for the benches' reports.</summary>
    public static string Describe(int passes) => $"Argon2id at {passes} passes over {MemoryKibibytes / 1024} MiB";

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(iterations, salt, Derive(password, salt, iterations, HashBytes));
    }

    public Task<PasswordHash> HashAsync(string password) => pool.Run(() => Hash(password));

    /// <summary>Whether a stored hash is of an older kind, to be made again the next time its password is given right.</summary>
    public static bool IsOlderKind(PasswordHash stored) => stored.Hash.Length != HashBytes;

    /// <summary>
    /// Compares in constant time. Null stands for an account that has no password (or none at all), and a stored
    /// hash of no kind this server makes (damage) is taken as such: the same work is done, and the answer is no.
    /// </summary>
    public bool Verify(string password, PasswordHash? stored)
    {
        bool usable = stored != null && Checkable(stored);
        var against = usable ? stored! : dummy;
        var candidate = Derive(password, against.Salt, against.Iterations, against.Hash.Length);
        bool same = CryptographicOperations.FixedTimeEquals(candidate, against.Hash);
        return same && usable;
    }

    private static bool Checkable(PasswordHash stored) => stored.Hash.Length switch
    {
        HashBytes => stored.Iterations is >= 1 and <= MaxArgonPasses && stored.Salt.Length == SaltBytes,
        Sha512HashBytes or Sha256HashBytes => true,
        _ => false,
    };

    public Task<bool> VerifyAsync(string password, PasswordHash? stored) => pool.Run(() => Verify(password, stored));

    private static byte[] Derive(string password, byte[] salt, int rounds, int length) => length switch
    {
        HashBytes => Argon2id(rounds).DeriveBytes(password, salt, length),
        Sha512HashBytes => Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA512, length),
        Sha256HashBytes => Rfc2898DeriveBytes.Pbkdf2(password, salt, rounds, HashAlgorithmName.SHA256, length),
        _ => throw new CryptographicException($"a password hash of {length} bytes is of no kind this server knows"),
    };

    // one algorithm object for each number of passes; they keep no state between calls
    private static readonly PasswordBasedKeyDerivationAlgorithm?[] ArgonByPasses = new PasswordBasedKeyDerivationAlgorithm?[MaxArgonPasses + 1];

    private static PasswordBasedKeyDerivationAlgorithm Argon2id(int passes)
    {
        return ArgonByPasses[passes] ??= PasswordBasedKeyDerivationAlgorithm.Argon2id(new Argon2Parameters
        {
            DegreeOfParallelism = 1,
            MemorySize = MemoryKibibytes,
            NumberOfPasses = passes,
        });
    }
}

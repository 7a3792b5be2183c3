/*
 * Checks how passwords are hashed, verified and briefly remembered after a log-in. The hasher
 * shared by the tests makes argon2id hashes, yet must still accept PBKDF2 records and answer
 * false, not throw, on a damaged or missing one. The later tests put such hashes into
 * RecentLogins, which answers a repeated log-in from memory only while account, stored hash,
 * password and elapsed time all fit.
 */
using System.Security.Cryptography;
using Wakehouse.Backend;

namespace Wakehouse.Services.Tests;

public sealed class PasswordHasherTests
{
    private const string Right = "CorrectHorse12345";
    /// <summary>
    /// One pass and one hashing thread keep the tests quick; the pass count ends up in each new
    /// hash as its Iterations.
    /// </summary>
    private readonly PasswordHasher hasher = new(1, new HashingPool(1));

    [Theory]
    [InlineData("SHA256", PasswordHasher.Sha256HashBytes)]
    [InlineData("SHA512", PasswordHasher.Sha512HashBytes)]
    public void A_PBKDF2_hash_kept_by_an_earlier_server_still_checks_at_its_own_rounds(string algorithm, int length)
    {
        var salt = RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);
        // The record holds rounds, salt and hash but no algorithm name, so the hash length is what
        // differs between the two cases. Its 2,000 rounds also differ from the hasher's own 1, so
        // Verify must take the count from the record.
        var old = new PasswordHash(2_000, salt, Rfc2898DeriveBytes.Pbkdf2(Right, salt, 2_000, new HashAlgorithmName(algorithm), length));

        Assert.True(hasher.Verify(Right, old));
        Assert.False(hasher.Verify("WrongHorse12345", old));
        Assert.False(hasher.Verify(Right, null));
    }

    [Fact]
    public void New_hashes_are_argon2id_and_check_only_the_right_password()
    {
        var stored = hasher.Hash(Right);
        Assert.Equal(PasswordHasher.HashBytes, stored.Hash.Length);
        Assert.Equal(1, stored.Iterations);
        Assert.True(hasher.Verify(Right, stored));
        Assert.False(hasher.Verify("WrongHorse12345", stored));
        // the passes are part of the hash: the same salt at another count gives another hash
        Assert.False(hasher.Verify(Right, new PasswordHash(2, stored.Salt, stored.Hash)));
    }

    [Theory]
    [InlineData("passes past the most a hash may take", 1_000_000, PasswordHasher.SaltBytes, PasswordHasher.HashBytes)]
    [InlineData("no passes", 0, PasswordHasher.SaltBytes, PasswordHasher.HashBytes)]
    [InlineData("a salt of the wrong length", 1, 3, PasswordHasher.HashBytes)]
    [InlineData("a hash of no known length", 1, PasswordHasher.SaltBytes, 41)]
    public void A_damaged_stored_hash_answers_no_without_throwing(string _, int iterations, int saltBytes, int hashBytes)
    {
        // Each row spoils one of the three values and leaves the other two at sizes the hasher
        // accepts.
        var damaged = new PasswordHash(iterations, new byte[saltBytes], new byte[hashBytes]);
        Assert.False(hasher.Verify(Right, damaged));
    }

    [Theory]
    [InlineData("the same password soon after", Right, 0, false, true)]
    [InlineData("a wrong password", "WrongHorse12345", 0, false, false)]
    [InlineData("the right password once the time kept is over", Right, 16, false, false)]
    [InlineData("the right password against a stored hash that changed", Right, 0, true, false)]
    public void A_log_in_is_answered_from_memory_only_with_the_password_found_right_for_that_very_hash(string _, string password, int minutesLater, bool storedChanged, bool recalled)
    {
        var now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        // The clock reads the local variable, so moving it by 16 minutes takes the entry past its
        // 15 without waiting.
        var recent = new RecentLogins(TimeSpan.FromMinutes(15), () => now);
        var stored = hasher.Hash(Right);
        recent.Remember("A1", stored, Right);

        now = now.AddMinutes(minutesLater);
        // Hashing the same password again gives a different record, and that is enough for the
        // memory to say no.
        var asked = storedChanged ? hasher.Hash(Right) : stored;
        Assert.Equal(recalled, recent.Recalls("A1", asked, password));
        Assert.False(recent.Recalls("B2", stored, Right));
    }

    [Fact]
    public void Memory_stays_within_its_size_and_keeps_nothing_when_told_to_keep_no_time()
    {
        var stored = hasher.Hash(Right);
        var full = new RecentLogins(TimeSpan.FromMinutes(15), () => DateTime.UtcNow, capacity: 3);
        for (int i = 0; i < 10; i++) full.Remember("P" + i, stored, Right);
        // Ten accounts go into room for three. The range leaves open how many are dropped at a
        // time, but the newest, P9, must survive.
        Assert.InRange(full.Count, 1, 3);
        Assert.True(full.Recalls("P9", stored, Right));

        var none = new RecentLogins(TimeSpan.Zero, () => DateTime.UtcNow);
        none.Remember("P1", stored, Right);
        Assert.False(none.Recalls("P1", stored, Right));
    }
}

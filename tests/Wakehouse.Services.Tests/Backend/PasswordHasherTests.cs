using System.Security.Cryptography;
using Wakehouse.Backend;

namespace Wakehouse.Services.Tests;

public sealed class PasswordHasherTests
{
    private const string Right = "CorrectHorse12345";
    private readonly PasswordHasher hasher = new(1_000, new HashingPool(1));

    [Fact]
    public void A_hash_kept_by_an_earlier_server_in_HMAC_SHA256_still_checks_at_its_own_rounds()
    {
        var salt = RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);
        var old = new PasswordHash(2_000, salt, Rfc2898DeriveBytes.Pbkdf2(Right, salt, 2_000, HashAlgorithmName.SHA256, PasswordHasher.Sha256HashBytes));

        Assert.True(hasher.Verify(Right, old));
        Assert.False(hasher.Verify("WrongHorse12345", old));
        Assert.False(hasher.Verify(Right, null));
    }

    [Theory]
    [InlineData("the same password soon after", Right, 0, false, true)]
    [InlineData("a wrong password", "WrongHorse12345", 0, false, false)]
    [InlineData("the right password once the time kept is over", Right, 16, false, false)]
    [InlineData("the right password against a stored hash that changed", Right, 0, true, false)]
    public void A_log_in_is_answered_from_memory_only_with_the_password_found_right_for_that_very_hash(string _, string password, int minutesLater, bool storedChanged, bool recalled)
    {
        var now = new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Utc);
        var recent = new RecentLogins(TimeSpan.FromMinutes(15), () => now);
        var stored = hasher.Hash(Right);
        recent.Remember("A1", stored, Right);

        now = now.AddMinutes(minutesLater);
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
        Assert.InRange(full.Count, 1, 3);
        Assert.True(full.Recalls("P9", stored, Right));

        var none = new RecentLogins(TimeSpan.Zero, () => DateTime.UtcNow);
        none.Remember("P1", stored, Right);
        Assert.False(none.Recalls("P1", stored, Right));
    }
}

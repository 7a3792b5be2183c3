using Wakehouse.Backend;

namespace Wakehouse.Services.Tests;

public sealed class HashingPoolTests
{
    [Fact]
    public async Task Hashes_beyond_the_pool_wait_their_turn_and_never_take_the_shared_threads()
    {
        var pool = new HashingPool(2);
        using var gate = new ManualResetEventSlim();
        int running = 0, most = 0;
        bool onSharedThread = false;
        var hashes = Enumerable.Range(0, 6).Select(i => pool.Run(() =>
        {
            int now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            onSharedThread |= Thread.CurrentThread.IsThreadPoolThread;
            gate.Wait();
            Interlocked.Decrement(ref running);
            return i;
        })).ToArray();

        // Both hashing threads hold a hash before the gate opens: a thread of low priority may be slow to start.
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref running) == 2, TimeSpan.FromMinutes(1)));
        // With both hashing threads held, the shared pool still runs other work (a board read, a post).
        Assert.Equal(42, await Task.Run(() => 42));
        Assert.All(hashes, h => Assert.False(h.IsCompleted));
        gate.Set();
        int[] order = await Task.WhenAll(hashes);
        Assert.Equal([0, 1, 2, 3, 4, 5], order);
        Assert.Equal(2, most);
        Assert.False(onSharedThread);

        var failing = pool.Run<int>(() => throw new InvalidOperationException("bad salt"));
        Assert.Equal("bad salt", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
    }

    [Fact]
    public async Task A_password_hashed_on_the_pool_checks_as_it_did_before()
    {
        var hasher = new PasswordHasher(1, new HashingPool(1));
        var hash = await hasher.HashAsync("CorrectHorse12345");
        Assert.True(await hasher.VerifyAsync("CorrectHorse12345", hash));
        Assert.False(await hasher.VerifyAsync("CorrectHorse1234", hash));
        Assert.False(await hasher.VerifyAsync("CorrectHorse12345", null));
    }

    [Fact]
    public async Task Hashing_threads_give_way_to_other_work_on_a_busy_machine()
    {
        if (!OperatingSystem.IsLinux()) return;
        // the niceness is the 19th field of a thread's stat line, counted after the command's closing bracket
        static int Niceness(string stat) => int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[16], System.Globalization.CultureInfo.InvariantCulture);
        int mine = Niceness(File.ReadAllText("/proc/thread-self/stat"));
        int hashing = await new HashingPool(1).Run(() => Niceness(File.ReadAllText("/proc/thread-self/stat")));
        Assert.True(hashing > mine, $"a hashing thread runs at niceness {hashing}, the test's at {mine}");
    }

    private static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen) { }
    }
}

/*
 * Exercises the queue that brings results of background threads back to the main thread. Work runs
 * elsewhere, its completion waits in the queue, and host.Step on the test's own thread runs it.
 * The tests therefore first wait for the other thread to finish and only then step, which keeps
 * the outcome independent of timing.
 */
namespace Wakehouse.Engine.Tests;

public sealed class MainThreadQueueTests
{
    /// <summary>
    /// PendingWork falls to zero when the job has run, not when its completion has been delivered,
    /// so a Step is still needed afterwards. SpinUntil gives false after 20 seconds, which fails
    /// the test instead of hanging it.
    /// </summary>
    private static void WaitForBackgroundWork(MainThreadQueue queue) =>
        Assert.True(SpinWait.SpinUntil(() => queue.PendingWork == 0, TimeSpan.FromSeconds(20)), "the background work never finished");

    [Fact]
    public void Background_work_completes_on_the_main_thread_during_a_frame()
    {
        using var host = Hosts.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        int workThread = -1, completionThread = -1;
        string? result = null;

        host.MainThread.RunInBackground(
            () => { workThread = Environment.CurrentManagedThreadId; return "score posted"; },
            r => { completionThread = Environment.CurrentManagedThreadId; result = r; },
            _ => Assert.Fail("no error expected"));
        WaitForBackgroundWork(host.MainThread);

        Assert.NotEqual(mainThread, workThread);
        // The job is over but no frame has run, so the completion must still be waiting.
        Assert.Null(result);
        host.Step();
        Assert.Equal("score posted", result);
        Assert.Equal(mainThread, completionThread);
    }

    [Fact]
    public void A_failing_background_job_reports_its_error_on_the_main_thread()
    {
        using var host = Hosts.Create();
        int mainThread = Environment.CurrentManagedThreadId;
        Exception? error = null;
        int errorThread = -1;

        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer.
        host.MainThread.RunInBackground<int>(
            () => throw new TimeoutException("backend unreachable"),
            _ => Assert.Fail("no result expected"),
            e => { error = e; errorThread = Environment.CurrentManagedThreadId; });
        WaitForBackgroundWork(host.MainThread);
        host.Step();

        Assert.IsType<TimeoutException>(error);
        Assert.Equal(mainThread, errorThread);
    }

    [Fact]
    public void Completions_posted_from_other_threads_run_in_order_and_a_failing_one_is_logged()
    {
        using var host = Hosts.Create();
        var ran = new List<string>();
        var poster = new Thread(() =>
        {
            host.MainThread.Post(() => ran.Add("login"));
            host.MainThread.Post(() => throw new InvalidOperationException("token expired"));
            host.MainThread.Post(() => ran.Add("leaderboard"));
        });
        poster.Start();
        // Joining ensures that all three posts are queued before the single frame below.
        poster.Join();

        host.Step();

        // The middle completion throws, yet the third still runs in the same frame; the exception
        // ends up as one error line in the log.
        Assert.Equal(["login", "leaderboard"], ran);
        Assert.Equal(["A service completion failed: InvalidOperationException: token expired"], host.Log.Errors());
        Assert.Equal(0, host.MainThread.Count);
    }
}

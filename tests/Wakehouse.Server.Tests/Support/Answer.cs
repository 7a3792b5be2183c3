using Wakehouse.Engine;
using Wakehouse.Game.Platform;

namespace Wakehouse.Server.Tests;

/// <summary>Sends one request of a game-side client and steps the host until it answers.</summary>
internal static class Answer
{
    public static (T? Result, BackendError? Error, int Thread) Of<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        T? result = null;
        BackendError? error = null;
        int thread = -1;
        send(r => { result = r; thread = Environment.CurrentManagedThreadId; }, e => { error = e; thread = Environment.CurrentManagedThreadId; });
        Assert.True(Until(host, () => result != null || error != null), "the backend client never answered");
        return (result, error, thread);
    }

    /// <summary>Steps frames until the condition holds, by the wall clock rather than a count of frames, since the answer comes over a socket.</summary>
    public static bool Until(HeadlessHost host, Func<bool> condition, double timeoutSeconds = 60) =>
        host.StepUntil(() =>
        {
            if (condition()) return true;
            Thread.Sleep(1);
            return false;
        }, maxFrames: int.MaxValue, timeoutSeconds: timeoutSeconds);

    public static T Result<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        var (result, error, _) = Of(host, send);
        Assert.True(error == null, error?.GenerateReport());
        return result!;
    }

    public static BackendError Error<T>(HeadlessHost host, Action<Action<T>, Action<BackendError>> send) where T : class
    {
        var (result, error, _) = Of(host, send);
        Assert.True(result == null, $"the request was answered with {result}");
        return error!;
    }
}

namespace Wakehouse.Backend.Runs;

/// <summary>A backend that must verify runs but was given no verifier: no run verifies, so no time is stored.</summary>
public sealed class NoRunVerifier : IRunVerifier
{
    public Task<RunCheck> CheckAsync(byte[] run, CancellationToken cancel = default) =>
        Task.FromResult(new RunCheck(RunCheckVerdict.NotVerified, "this server has no verifier of runs"));
}

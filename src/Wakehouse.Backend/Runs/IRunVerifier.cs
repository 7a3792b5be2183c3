namespace Wakehouse.Backend.Runs;

/// <summary>What a check of a run file found.</summary>
public enum RunCheckVerdict
{
    /// <summary>The playback ended in the win the file claims, at its exit and level, with its escape time.</summary>
    Verified,

    /// <summary>The playback came to something else, the file claims no win, or the check could not finish.</summary>
    NotVerified,

    /// <summary>A run of another version of the game.</summary>
    OtherGameVersion,

    /// <summary>Not a whole run file.</summary>
    Damaged,
}

/// <summary>The verdict on one run file, and what the verified run came to.</summary>
/// <param name="Definitive">False when the check could not finish (a limit, a verifier that would not start): another try may say otherwise.</param>
public sealed record RunCheck(RunCheckVerdict Verdict, string Message, int EscapeSeconds = 0, int Level = 0, string Exit = "", bool Definitive = true);

/// <summary>
/// Plays a posted run file back and says whether it came to what it claims. The backend knows nothing of the game:
/// the check is done by the game's own verifier, in a process of its own.
/// </summary>
public interface IRunVerifier
{
    Task<RunCheck> CheckAsync(byte[] run, CancellationToken cancel = default);
}

/*
 * Pairs each backend call with a recorded answer by counting: the request numbered n here takes
 * the answer numbered n, if its operation name agrees. The login check returns its answer at once,
 * while the callback requests go through Answer, which finds the record with Next and posts the
 * callback to the main thread. Both routes advance one counter, so calls must come in the recorded
 * order.
 */
using System.Text.Json;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Runs;

/// <summary>
/// The backend of a playback: each request is answered with what the recording received, on the frame the
/// recording names, and nothing goes out. A request the recording has no answer for is never answered (the
/// recording ended first); one the recording did not make is a run that went otherwise, and is answered with
/// an error.
/// </summary>
public sealed class ReplayBackend(GameHost host, RunFile run, long firstFrame) : IGameBackendClient
{
    private int requests;

    public string TitleId => "replay";

    /// <summary>Requests that did not match what the recording made.</summary>
    public int Mismatches { get; private set; }

    public bool IsClientLoggedIn()
    {
        var answer = Next(nameof(IsClientLoggedIn));
        // A missing or mismatched record reads as not logged in.
        return answer is { Succeeded: true };
    }

    public void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) => Answer(nameof(LoginWithUserName), onResult, onError);
    public void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError) => Answer(nameof(RegisterUser), onResult, onError);
    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) => Answer(nameof(LoginWithSocialToken), onResult, onError);
    public void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError) => Answer(nameof(GetPlayerProfile), onResult, onError);
    public void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError) => Answer(nameof(GetLeaderboard), onResult, onError);
    public void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError) => Answer(nameof(UpdatePlayerStatistics), onResult, onError);

    public void GetBestRun(BestRunRequest request, Action<BestRunResult> onResult, Action<BackendError> onError) => Answer(nameof(GetBestRun), onResult, onError);

    private RunAnswer? Next(string operation)
    {
        // The number is used up even on a mismatch, so a wrong operation leaves later requests
        // aligned.
        int request = requests++;
        // Answers are stored in the order they were handed back, which can differ from request
        // order, so they are searched by number.
        foreach (var a in run.Answers)
        {
            if (a.Request != request) continue;
            if (a.Operation == operation) return a;
            Mismatches++;
            return null;
        }
        return null;
    }

    private void Answer<T>(string operation, Action<T> onResult, Action<BackendError> onError)
    {
        int request = requests;
        bool known = false;
        // Checked before Next moves the counter: Next returns null both for a missing number and
        // for a wrong operation, and only the second gets an error.
        foreach (var a in run.Answers) if (a.Request == request) known = true;
        var answer = Next(operation);
        if (answer is not { } a2)
        {
            if (known) host.MainThread.Post(() => onError(new BackendError(operation, BackendErrorCode.ServiceUnavailable, "The recording made another request here")));
            return;
        }
        // Recorded frames count from the scene's build: with firstFrame 500, an answer recorded on
        // frame 25 is due on frame 525.
        long frame = firstFrame + a2.Frame;
        if (a2.Succeeded)
        {
            T? result;
            try { result = JsonSerializer.Deserialize<T>(a2.Payload, BackendJson.Answers); }
            catch (JsonException) { result = default; }
            // A payload of JSON null also ends here, and the throw comes during the request, not
            // on the answer's frame.
            if (result == null) throw new RunFileException(RunFileError.Damaged, $"The run file's answer to {operation} is damaged.");
            host.MainThread.PostAt(frame, () => onResult(result));
        }
        else
        {
            RecordingBackend.ErrorPayload? error;
            // Default options, because the recorder wrote error payloads with them; results use
            // BackendJson.Answers on both sides.
            try { error = JsonSerializer.Deserialize<RecordingBackend.ErrorPayload>(a2.Payload); }
            catch (JsonException) { error = null; }
            if (error == null) throw new RunFileException(RunFileError.Damaged, $"The run file's answer to {operation} is damaged.");
            host.MainThread.PostAt(frame, () => onError(new BackendError(operation, error.Code, error.Message)));
        }
    }
}

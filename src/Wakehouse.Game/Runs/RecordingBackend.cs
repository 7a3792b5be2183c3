using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Wakehouse.Game.Platform;

namespace Wakehouse.Game.Runs;

/// <summary>
/// The backend as a recorded run sees it: every request goes to the real client, and its answer is handed back
/// no sooner than a fixed number of frames after the request (the game's own steps, not the thread's), and kept
/// in the run with the frame it was handed back on. Where the run must repeat (a script, a headless run), the
/// main thread waits for a late answer on its frame; for a player the answer comes on the first frame after it
/// arrives, and the recording names that frame. Session tickets are never kept.
/// </summary>
public sealed class RecordingBackend(GameHost host, IGameBackendClient inner, RunRecording recording) : IGameBackendClient
{
    /// <summary>Frames between a request and the first frame its answer may be handed back on.</summary>
    public const int AnswerFrames = 20;

    /// <summary>How long the main thread waits for an answer that must come on its frame.</summary>
    public static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(20);

    private int requests;

    public IGameBackendClient Inner => inner;
    public string TitleId => inner.TitleId;

    public bool IsClientLoggedIn()
    {
        bool answer = inner.IsClientLoggedIn();
        if (!recording.IsRecording) return answer;
        recording.Answered(new RunAnswer(requests++, -1, nameof(IsClientLoggedIn), answer, ""));
        return answer;
    }

    public void LoginWithUserName(UserNameLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(LoginWithUserName), onResult, onError, (ok, fail) => inner.LoginWithUserName(request, ok, fail));

    public void RegisterUser(RegisterUserRequest request, Action<RegisterResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(RegisterUser), onResult, onError, (ok, fail) => inner.RegisterUser(request, ok, fail));

    public void LoginWithSocialToken(SocialTokenLoginRequest request, Action<LoginResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(LoginWithSocialToken), onResult, onError, (ok, fail) => inner.LoginWithSocialToken(request, ok, fail));

    public void GetPlayerProfile(PlayerProfileRequest request, Action<PlayerProfileResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(GetPlayerProfile), onResult, onError, (ok, fail) => inner.GetPlayerProfile(request, ok, fail));

    public void GetLeaderboard(LeaderboardRequest request, Action<LeaderboardResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(GetLeaderboard), onResult, onError, (ok, fail) => inner.GetLeaderboard(request, ok, fail));

    public void UpdatePlayerStatistics(StatisticsUpdateRequest request, Action<StatisticsUpdateResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(UpdatePlayerStatistics), onResult, onError, (ok, fail) => inner.UpdatePlayerStatistics(request, ok, fail));

    public void GetBestRun(BestRunRequest request, Action<BestRunResult> onResult, Action<BackendError> onError) =>
        Ask(nameof(GetBestRun), onResult, onError, (ok, fail) => inner.GetBestRun(request, ok, fail));

    private void Ask<T>(string operation, Action<T> onResult, Action<BackendError> onError, Action<Action<T>, Action<BackendError>> send)
    {
        // after the end panel, what the backend says is no part of the run
        if (!recording.IsRecording)
        {
            send(onResult, onError);
            return;
        }
        int request = requests++;
        long due = host.Time.FrameCount + AnswerFrames;
        bool arrived = false;
        Action? deliver = null;

        void Arrive(Action handBack)
        {
            arrived = true;
            if (host.Time.FrameCount >= due) handBack();
            else host.MainThread.PostAt(due, handBack);
        }

        send(result => Arrive(() =>
            {
                recording.Answered(new RunAnswer(request, recording.Frame, operation, true, Payload(result)));
                onResult(result);
            }),
            error => Arrive(() =>
            {
                recording.Answered(new RunAnswer(request, recording.Frame, operation, false, JsonSerializer.Serialize(new ErrorPayload(error.Code, error.Message))));
                onError(error);
            }));

        if (!recording.WaitsForAnswers || arrived) return;
        deliver = () =>
        {
            var clock = Stopwatch.StartNew();
            while (!arrived && clock.Elapsed < WaitLimit)
                if (!host.MainThread.RunOnePosted(static e => { })) Thread.Sleep(1);
        };
        host.MainThread.PostAt(due, deliver);
    }

    /// <summary>The answer as JSON, with every session ticket blanked: a run file is shared, a ticket is a password.</summary>
    private static string Payload<T>(T result)
    {
        var node = JsonSerializer.SerializeToNode(result, BackendJson.Answers);
        if (node is JsonObject o && o.ContainsKey("sessionTicket")) o["sessionTicket"] = "";
        return node?.ToJsonString() ?? "null";
    }

    internal sealed record ErrorPayload(BackendErrorCode Code, string Message);
}

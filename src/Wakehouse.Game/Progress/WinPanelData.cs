using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The win page: difficulty, exit and escape time, filled once when the page first shows. It stops the run
/// timer by hiding it, and posts the escape time to both escape-time statistics when the player allows it.
/// Ghost runs are the tutorial and are never posted.
/// </summary>
public sealed class WinPanelData : Component
{
    public const string ScorePosted = "score posted";

    public VekTimer? timer;
    public Text? difficulty;
    public Text? escapeDoor;
    public Text? escapeTime;

    protected override void Awake()
    {
        var run = Host.Services.Get<RunState>();
        int level = Settings.GetInt(SettingsKeys.Difficulty);
        if (difficulty != null) difficulty.Content = "Difficulty: " + LevelName(level);
        if (escapeDoor != null) escapeDoor.Content = "Escape Door: " + run.exitDoor;
        if (escapeTime != null) escapeTime.Content = "Escape Time: " + (timer?.GetTimeToString() ?? "");
        timer?.SceneObject.Parent?.SetActive(false);

        if (SettingsKeys.ReadTextFlag(Settings, SettingsKeys.PostToLeaderboard) && level != 0) SetScoreToLeaderboard();
    }

    /// <summary>Logs the device's account in when needed, registering it first on a device that never did, and posts the time.</summary>
    public void SetScoreToLeaderboard()
    {
        var host = Host;
        var backend = host.Services.Get<GamePlatform>().Backend;
        if (backend == null)
        {
            Log.Info("The game backend is not available; the escape time is not posted");
            return;
        }
        if (backend.IsClientLoggedIn())
        {
            Post(host, backend);
            return;
        }
        if (!BackendAccount.IsRegistered(host))
        {
            backend.RegisterUser(BackendAccount.RegisterRequest(host, backend),
                result =>
                {
                    BackendAccount.Registered(host, result);
                    Post(host, backend);
                },
                error => BackendAccount.RegistrationFailed(host, error));
            return;
        }
        BackendAccount.LogIn(host, backend,
            _ => Post(host, backend),
            error => host.Log.Info(error.Message));
    }

    private void Post(GameHost host, IGameBackendClient backend)
    {
        host.Log.Info(ScorePosted);
        // The timer was hidden in the winning frame, so this is still the time the panel shows.
        int value = timer?.totalTime ?? 0;
        var request = new StatisticsUpdateRequest
        {
            Statistics =
            [
                new StatisticUpdate { StatisticName = LeaderboardStatistics.MonthlyRed, Value = value },
                new StatisticUpdate { StatisticName = LeaderboardStatistics.DailyRed, Value = value },
            ],
        };
        backend.UpdatePlayerStatistics(request,
            result => host.Log.Info(result.ToString()),
            error => host.Log.Error(error.GenerateReport()));
    }

    private static string LevelName(int level) => level switch
    {
        1 => "Easy",
        2 => "Normal",
        3 => "Hard",
        4 => "Extreme",
        _ => "Ghost",
    };
}

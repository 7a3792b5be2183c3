using System.Numerics;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Progress;

/// <summary>
/// The menu's leaderboard panel: the ten fastest escapes of the month, fastest first. Any component can ask
/// for a listing through <see cref="GetLeaderboard"/>; the run's panel, the current scene load's, answers.
/// </summary>
public sealed class Leaderboard : Component
{
    public const string RowTemplate = "RankLine";
    public const string ListingFailed = "Error receiving leaderboard data!";
    public const int RowCount = 10;

    public SceneObject? leaderboardContent;
    public SceneObject? loginPanel;
    public SceneObject? loadingIcon;
    public SceneObject? noScoreAvailable;

    private RunState run = null!;

    protected override void Awake()
    {
        run = Host.Services.Get<RunState>();
        run.thisObject = this;
    }

    protected override void OnEnable()
    {
        noScoreAvailable?.SetActive(false);
        loadingIcon?.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (run != null && run.thisObject == this) run.thisObject = null;
    }

    /// <summary>Asks for the top of the board; the panel fills when the answer comes. Does nothing while logged out.</summary>
    public static void GetLeaderboard(RunState run, LeaderboardType type = LeaderboardType.MonthlyRed)
    {
        var panel = run.thisObject;
        if (panel == null || panel.IsDestroyed) return;
        var host = panel.Host;
        var backend = host.Services.Get<GamePlatform>().Backend;
        if (backend == null || !backend.IsClientLoggedIn()) return;

        panel.loadingIcon?.SetActive(true);
        var request = new LeaderboardRequest
        {
            StatisticName = type.StatisticName(),
            StartPosition = 0,
            MaxResultsCount = RowCount,
        };
        backend.GetLeaderboard(request,
            result =>
            {
                // A reload while the request was out hands the answer to the new scene's panel.
                var live = run.thisObject;
                if (live != null && !live.IsDestroyed) live.PrintLeaderbaordData(result.Leaderboard);
            },
            _ => host.Log.Info(ListingFailed));
    }

    private void PrintLeaderbaordData(IReadOnlyList<LeaderboardEntry> scores)
    {
        if (leaderboardContent != null)
        {
            for (int i = leaderboardContent.ChildCount - 1; i >= 0; i--) leaderboardContent[i].Destroy();
        }

        if (scores.Count > 0)
        {
            noScoreAvailable?.SetActive(false);
            var template = Resources.Load<SceneTemplate>(RowTemplate);
            if (template == null) Log.Error($"The leaderboard row template {RowTemplate} is missing");
            int shown = Math.Min(scores.Count, RowCount);
            // Board order, top first: the container stacks rows in the order they are added.
            for (int i = 0; template != null && i < shown; i++)
            {
                var entry = scores[i];
                var row = Host.Instantiate(template, leaderboardContent);
                if (row == null) continue;
                row.Transform.LocalScale = Vector3.One;
                row.GetComponentInChildren<LeaderboardRow>(includeInactive: true)?.SetData(entry.Position + 1, entry.DisplayName ?? "", entry.StatValue);
            }
        }
        else
        {
            noScoreAvailable?.SetActive(true);
        }

        loadingIcon?.SetActive(false);
        loginPanel?.SetActive(false);
    }
}

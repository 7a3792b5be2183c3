using System.Globalization;
using Wakehouse.Engine.UI;
using Wakehouse.Game.Platform;
using Wakehouse.Game.Runs;

namespace Wakehouse.Game.Progress;

/// <summary>One line of the leaderboard panel: rank, display name, escape time.</summary>
public sealed class LeaderboardRow : Component
{
    public Text? position;
    public Text? username;
    public Text? time;

    // set by the board
    public string PlayerId = "";
    public string StatisticName = "";

    public const string WatchFailed = "The run of this best cannot be watched";

    /// <summary>Fetches the run file of this row's best and asks the program to play it in the window.</summary>
    public void Watch()
    {
        var host = Host;
        var backend = host.Services.Get<GamePlatform>().Backend;
        if (backend == null || PlayerId.Length == 0) return;
        backend.GetBestRun(new BestRunRequest { StatisticName = StatisticName, PlayerId = PlayerId },
            result =>
            {
                try
                {
                    var run = RunFile.Parse(Convert.FromBase64String(result.Run));
                    Runs.RunRecording.For(host)?.RequestWatch(run);
                }
                catch (Exception e) when (e is RunFileException or FormatException)
                {
                    host.Log.Info($"{WatchFailed}: {e.Message}");
                }
            },
            error => host.Log.Info($"{WatchFailed}: {error.Message}"));
    }

    public void SetData(int position, string name, int time)
    {
        if (this.position != null) this.position.Content = position.ToString(CultureInfo.InvariantCulture);
        if (username != null) username.Content = name;
        if (this.time != null) this.time.Content = FormatTime(time);
    }

    /// <summary>Seconds as hours, minutes and seconds, "25:01:01": a run longer than a day keeps all its hours.</summary>
    public static string FormatTime(int seconds)
    {
        long s = Math.Max(0, (long)seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }
}

using System.Globalization;
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Progress;

/// <summary>One line of the leaderboard panel: rank, display name, escape time.</summary>
public sealed class LeaderboardRow : Component
{
    public Text? position;
    public Text? username;
    public Text? time;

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

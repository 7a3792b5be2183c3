using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--autoplay menu|leaderboard`: a script plays its clicks and keys beside the player's own devices; once it is
/// done it says so once in the log, the controls are the player's and the game goes on.
/// </summary>
public sealed class ScriptHandover(Log log, AutoplayInput bot, string name)
{
    private bool handedOver;

    /// <summary>Once a frame, before the frame's step.</summary>
    public void Check()
    {
        if (handedOver || !bot.Finished) return;
        handedOver = true;
        log.Info($"autoplay: the {name} script is done; the controls are the player's");
    }
}

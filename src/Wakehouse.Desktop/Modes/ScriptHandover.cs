using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--autoplay menu|leaderboard`: a script plays its clicks and keys beside the player's own devices; once it is
/// done it says so once in the log, the controls are the player's and the game goes on. Until then it plays on even
/// steps of game time, as a route does, so that the same script makes the same run in any window.
/// </summary>
public sealed class ScriptHandover(Log log, AutoplayInput bot, string name)
{
    private bool handedOver;

    /// <summary>While the script plays: the loop steps the game on even steps.</summary>
    public bool Scripting => !handedOver;

    /// <summary>Once a frame, before the frame's step.</summary>
    public void Check()
    {
        if (handedOver || !bot.Finished) return;
        handedOver = true;
        log.Info($"autoplay: the {name} script is done; the controls are the player's");
    }
}

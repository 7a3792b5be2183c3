using Wakehouse.Bot.Autoplay;
using Wakehouse.Engine;

namespace Wakehouse.Desktop.Modes;

/// <summary>
/// `--autoplay tutorial|red|yellow|caught`: a whole route played by the bot alone, on even steps of game time
/// (a stray mouse movement or a slow frame would make it another run than the one its tests pass), from a data
/// folder of its own and at the seed its tests play. Its end gives the run's status.
/// </summary>
public sealed class RouteRun
{
    /// <summary>The game time of each of the route's frames, whatever the window's pace.</summary>
    public const float Step = 1f / 60f;

    private readonly GameHost host;
    private readonly AutoplayInput bot;
    private readonly string name;
    private readonly Screenshot? screenshot;

    public RouteRun(GameHost host, AutoplayInput bot, string name, Screenshot? screenshot)
    {
        this.host = host;
        this.bot = bot;
        this.name = name;
        this.screenshot = screenshot;
    }

    /// <summary>Whether the command line asked for a route (rather than a script that hands the controls over).</summary>
    public static bool Asked(DesktopOptions options) => options.Autoplay is string name && AutoplayScripts.IsRoute(name);

    /// <summary>
    /// Null while the route goes on. At its end: where it should end, the last frame goes to the screenshot and
    /// the status is 0; stalled, or past the cap on game time, the step it stalled at is named and the status is
    /// <see cref="ExitCodes.Stalled"/>.
    /// </summary>
    public int? Ended()
    {
        if (!bot.Finished && host.Time.UnscaledNow > AutoplayScripts.GameTimeCap) bot.Stall("out of game time");
        if (!bot.Finished) return null;
        if (bot.StalledAt == null && AutoplayRoutes.Done(host, name))
        {
            // one more frame, drawn into the picture
            screenshot?.TakeNextFrame();
            host.Step(Step);
            Console.WriteLine($"Wakehouse: the {name} route ended where it should after {host.Time.UnscaledNow:0} s of game time.");
            return screenshot is { Written: false } ? ExitCodes.Failure : ExitCodes.Success;
        }
        Console.Error.WriteLine($"Wakehouse: the {name} route stalled at: {bot.StalledAt ?? "its last step, short of where it should end"}.");
        if (screenshot != null)
        {
            screenshot.TakeNextFrame();
            host.Step(Step);
        }
        return ExitCodes.Stalled;
    }
}

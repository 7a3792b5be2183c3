/*
 * Picks what to run from the command line and returns its exit status; each check returns early,
 * so their order decides which wins.
 */
namespace Wakehouse.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, DesktopScenes.Names, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            return ExitCodes.BadArguments;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitCodes.Success;
        }
        // Decided before the display is opened, so a headless replay needs none.
        if (options.Headless) return Modes.ReplayHeadless.Run(options.Replay!);
        if (!DisplayCheck.TryOpen(out var display))
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return ExitCodes.Failure;
        }
        // The display is disposed only once the game's run has returned or thrown.
        using (display) return new DesktopGame(options).Run();
    }
}

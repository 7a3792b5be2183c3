namespace Wakehouse.Desktop;

public static class ExitCodes
{
    public const int Success = 0;

    /// <summary>No display, or the screenshot could not be written.</summary>
    public const int Failure = 1;

    public const int BadArguments = 2;

    /// <summary>An autoplay route stalled short of where it should end.</summary>
    public const int Stalled = 3;

    /// <summary>The run file was refused: not a run, damaged, cut short, or of another format.</summary>
    public const int BadRunFile = 4;
}

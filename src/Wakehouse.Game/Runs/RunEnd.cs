namespace Wakehouse.Game.Runs;

/// <summary>The end panel came: the recording of the run ends on this frame, and a playback learns its outcome.</summary>
public static class RunEnd
{
    public static void Reached(GameHost host, bool won)
    {
        RunRecording.For(host)?.RunEnded(won);
        RunEndWatch.EndPanel(host, won);
    }
}

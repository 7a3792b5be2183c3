namespace Wakehouse.Engine.Runs;

/// <summary>How a recorded run ended.</summary>
public enum RunOutcome
{
    /// <summary>The recording stopped before the end panel: the player left for the menu or quit.</summary>
    Unfinished,
    Won,
    Lost,
}

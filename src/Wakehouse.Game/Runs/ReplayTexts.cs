/*
 * Holds the keys, not the displayed words, by which the replay texts are found in the localization
 * tables, grouped under the prefix Replay/.
 */
namespace Wakehouse.Game.Runs;

/// <summary>The texts of watching a run, in the localization tables.</summary>
public static class ReplayTexts
{
    /// <summary>
    /// Changing a value here means changing its key in the tables too.
    /// </summary>
    public const string Label = "Replay/Label";
    public const string Paused = "Replay/Paused";
    public const string Over = "Replay/Over";
    public const string FreeLook = "Replay/FreeLook";
    public const string Keys = "Replay/Keys";
    public const string Watch = "Replay/Watch";
    public const string SavedRuns = "Replay/SavedRuns";
    public const string NoRuns = "Replay/NoRuns";
    public const string Refused = "Replay/Refused";
    public const string Won = "Replay/Won";
    public const string Lost = "Replay/Lost";
    public const string Unfinished = "Replay/Unfinished";
    public const string Best = "Replay/Best";
}

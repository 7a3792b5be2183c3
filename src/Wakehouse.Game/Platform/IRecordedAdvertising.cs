namespace Wakehouse.Game.Platform;

/// <summary>
/// An advertising package whose state a run file can keep: whether an interstitial stands before the run depends
/// on when the last one closed, and a playback must meet the same one.
/// </summary>
public interface IRecordedAdvertising
{
    /// <summary>The package's state as text, between frames.</summary>
    string SaveState();

    /// <summary>Puts back a state <see cref="SaveState"/> gave; false when the text is not one.</summary>
    bool RestoreState(string state);
}

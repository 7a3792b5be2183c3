using System.Runtime;
using Wakehouse.Game.Run;

namespace Wakehouse.Desktop;

/// <summary>
/// While the player is in the house the runtime is asked to hold off its full collections, each of which stops
/// the game for tens of milliseconds. A frame of play makes no garbage, so what a full collection would find
/// there is the loading's, and it keeps until the run is over: the pages after it and the menu, where a pause
/// shows nothing. The younger generations are still collected as ever, and the runtime still collects in
/// full if the machine runs short of memory.
/// </summary>
public sealed class PlayCollections
{
    private readonly Action<GCLatencyMode> apply;
    private readonly GCLatencyMode outside;
    private bool? holding;

    /// <param name="apply">Sets the runtime's mode; the process's own by default.</param>
    /// <param name="outside">The mode outside play; the one the process started in by default.</param>
    public PlayCollections(Action<GCLatencyMode>? apply = null, GCLatencyMode? outside = null)
    {
        this.apply = apply ?? (mode => GCSettings.LatencyMode = mode);
        this.outside = outside ?? GCSettings.LatencyMode;
    }

    /// <summary>Whether the player is in the house: a day of a run has begun and the run is not yet won or lost.</summary>
    public static bool InPlay(RunState? run) => run is { instance: not null, CurrentDay: > 0, IsWon: false };

    /// <summary>Once a frame: the mode for being in play or not, set only when that changes.</summary>
    public void Update(bool inPlay)
    {
        if (holding == inPlay) return;
        holding = inPlay;
        apply(inPlay ? GCLatencyMode.LowLatency : outside);
    }
}

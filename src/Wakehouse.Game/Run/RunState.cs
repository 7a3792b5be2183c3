using Wakehouse.Game.GameFlow;
using Wakehouse.Game.Guidance;
using Wakehouse.Game.Progress;

namespace Wakehouse.Game.Run;

/// <summary>
/// The state of one game's run, kept by its host across scene loads: the day and the level, the enemy that
/// hunts, the puzzles seen solved, the exit of the last win, and the components of the current scene that
/// answer for the day cycle, the hints and the leaderboard. A host has one (the program adds it before the
/// first scene); two hosts in one process have one each, and neither sees the other's.
/// <para>A bite, an escape and a lost run go through it as events, so whoever causes them needs only the run.</para>
/// </summary>
public sealed class RunState
{
    /// <summary>The exit before any win.</summary>
    public const string NoExitYet = "null";

    // ---- the day cycle ----

    /// <summary>The day cycle of the current scene, from its start until it is destroyed.</summary>
    public GameDayLoop? instance;

    /// <summary>The current scene's day overlay, the menu's fader.</summary>
    public CanvasFader? canvasFader;

    /// <summary>The current scene's menu, from its waking until it is destroyed.</summary>
    public InitGameScript? inGameScript;

    /// <summary>The level the enemies follow for their speed and bite.</summary>
    public int Dificulty;

    public int EnemyID;

    /// <summary>0 before the first day of a run, then 1, 2, 3.</summary>
    public int CurrentDay;

    // ---- the hints ----

    /// <summary>The hint panel of the current scene.</summary>
    public UIHints? UiHints;

    // The puzzles seen solved: a hint stays quiet about a puzzle once it has been solved in any run of this game.
    public bool DoorHasElectricity;
    public bool DoorFreeOfWood;
    public bool DoorKeyEnabled;
    public bool AtticPlank;
    public bool MorgueDoor;
    public bool SeifOpen;

    // ---- the rest ----

    /// <summary>The leaderboard panel that answers requests; each scene load's panel takes over at its creation.</summary>
    public Leaderboard? thisObject;

    /// <summary>The exit of the last win, for the win panel.</summary>
    public string exitDoor = NoExitYet;

    /// <summary>True once a dependency check has reported the analytics service available; false before and after a failed one. Written from the check's thread.</summary>
    public volatile bool isFirebaseActive;

    /// <summary>From the escape on, in the current scene.</summary>
    public bool IsWon => instance is { IsWon: true };

    // ---- what happens to the run ----

    /// <summary>A bite: the day cycle ends the day.</summary>
    public event Action? DayEnded;

    /// <summary>The escape: the day cycle shows the win.</summary>
    public event Action? RunWon;

    /// <summary>The third day is over: the day cycle shows the lost page.</summary>
    public event Action? RunLost;

    public void EndDay() => DayEnded?.Invoke();

    public void WinGame() => RunWon?.Invoke();

    public void LostGame() => RunLost?.Invoke();

    /// <summary>Gives the host this run; every scene it loads from now on plays it.</summary>
    public RunState Install(GameHost host)
    {
        host.Services.Add(this);
        return this;
    }
}

using Wakehouse.Engine.Animation;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;
using Wakehouse.Game.Shared;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// A fixture the right carried item repairs, opens or bridges. Solving it changes its look, may play its
/// sequence, raises its house-wide flag, awards experience, and for two fixtures acts on another object:
/// the fuse box powers the keypad, the crowbar's planks release a lock of the front door.
/// </summary>
public sealed class PuzzleToSolve : Component
{
    public const int FuseBox = 0;
    public const int Bookshelf = 1;
    public const int DoorPlanks = 2;
    public const int Safe = 3;
    public const int AtticGap = 4;
    public const int Experience = 10;

    /// <summary>The lock of an exit door that prying off the planks releases.</summary>
    public const int PlanksLock = 1;

    // set with the scene
    public int fixPuzzleObjectID = -1;
    public bool hasStates = true;
    public SceneObject? stateA;
    public SceneObject? stateB;
    public bool hasAnimation;
    public bool isFixed;
    public Timeline? pd;
    public SceneObject? puzzleAffectedObject;

    // set by the code
    public PlayerProfile? pp;

    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start() => pp = Host.FindAnyComponent<PlayerProfile>();

    public void SolvePuzzle(int handObjectID)
    {
        if (handObjectID != fixPuzzleObjectID || isFixed) return;
        if (hasStates)
        {
            stateA?.SetActive(false);
            stateB?.SetActive(true);
        }
        run.UiHints?.HideHint();
        if (hasAnimation)
        {
            pd?.Play();
            if (fixPuzzleObjectID == FuseBox)
            {
                run.DoorHasElectricity = true;
                if (puzzleAffectedObject.Exists()) puzzleAffectedObject!.GetComponent<CodeLock>()?.ChangeState();
            }
            if (fixPuzzleObjectID == DoorPlanks && puzzleAffectedObject.Exists())
                puzzleAffectedObject!.GetComponent<ExitDoorPuzzle>()?.UnlockPuzzle(PlanksLock);
        }
        switch (fixPuzzleObjectID)
        {
            case FuseBox: run.DoorHasElectricity = true; break;
            case DoorPlanks: run.DoorFreeOfWood = true; break;
            case Safe: run.SeifOpen = true; break;
            case AtticGap: run.AtticPlank = true; break;
        }
        isFixed = true;
        pp?.AddExp(Experience);
        GameAnalytics.LogEvent(Host, AnalyticsEvents.SolvePuzzle, fixPuzzleObjectID);
    }
}

using Wakehouse.Engine.Physics;
using Wakehouse.Game.Player;
using Wakehouse.Game.Progress;
using Wakehouse.Game.Run;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The volume just outside an exit: the player stepping into it escapes. Only the player's body counts,
/// and the run is won once per scene, whichever exit is reached first. The exit taken is kept in the run for the win panel.
/// </summary>
public sealed class ExitTrigger : Component
{
    public const string NoExitYet = RunState.NoExitYet;
    public const string RedDoorName = "Red Door";
    public const string YellowDoorName = "Yellow Door";
    public const int RedExperience = 50;

    // set with the scene
    public ExitDoorTypes exitDoorType;

    // set by the code
    public PlayerProfile? pp;

    private readonly List<ExitTrigger> exits = new();
    private bool won;
    private RunState run = null!;

    protected override void Awake() => run = Host.Services.Get<RunState>();

    protected override void Start()
    {
        pp = Host.FindAnyComponent<PlayerProfile>();
        exits.Clear();
        var roots = Host.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(exits, includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != BedHide.PlayerBodyName || RunWon()) return;
        won = true;
        if (exitDoorType == ExitDoorTypes.RedDoor)
        {
            run.exitDoor = RedDoorName;
            pp?.AddExp(RedExperience);
        }
        else run.exitDoor = YellowDoorName;
        run.WinGame();
    }

    private bool RunWon()
    {
        if (won) return true;
        for (int i = 0; i < exits.Count; i++)
            if (exits[i].won && !exits[i].IsDestroyed) return true;
        return false;
    }
}

using Wakehouse.Engine.Physics;

namespace Wakehouse.Game;

/// <summary>
/// The volume just outside an exit: the player stepping into it escapes. Only the player's body counts,
/// and the run is won once per scene, whichever exit is reached first.
/// </summary>
public sealed class ExitTrigger : Component
{
    public const string NoExitYet = "null";
    public const string RedDoorName = "Red Door";
    public const string YellowDoorName = "Yellow Door";
    public const int RedExperience = 50;

    /// <summary>The exit of the last win; kept for the win panel across scene loads.</summary>
    public static string exitDoor = NoExitYet;

    // set with the scene
    public ExitDoorTypes exitDoorType;

    // set by the code
    public PlayerProfile? pp;

    private readonly List<ExitTrigger> exits = new();
    private bool won;

    protected override void Start()
    {
        pp = Host.Find(Scene.MenuBuilder.PlayerProfileName)?.GetComponent<PlayerProfile>();
        exits.Clear();
        var roots = Host.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].GetComponentsInChildren(exits, includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.Name != Scene.PlayerBuilder.BodyName || RunWon()) return;
        won = true;
        if (exitDoorType == ExitDoorTypes.RedDoor)
        {
            exitDoor = RedDoorName;
            pp?.AddExp(RedExperience);
        }
        else exitDoor = YellowDoorName;
        GameDayLoop.WinGame();
    }

    private bool RunWon()
    {
        if (won) return true;
        for (int i = 0; i < exits.Count; i++)
            if (exits[i].won && !exits[i].IsDestroyed) return true;
        return false;
    }
}

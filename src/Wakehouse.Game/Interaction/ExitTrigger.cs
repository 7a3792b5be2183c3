namespace Wakehouse.Game;

/// <summary>The trigger volume of an exit. The interaction pass gives it its entry behaviour; the win panel reads the last exit taken.</summary>
public sealed class ExitTrigger : Component
{
    public const string NoExit = "null";

    /// <summary>The exit of the last win, "Red Door" or "Yellow Door"; process-wide, so it outlives a scene reload.</summary>
    public static string exitDoor = NoExit;
}

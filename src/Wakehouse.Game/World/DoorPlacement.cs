namespace Wakehouse.Game.World;

/// <summary>
/// A door leaf hung in one of the plan's doorways: the room it swings into, the end of the doorway that
/// carries its hinges, and how it stands for the enemies' paths.
/// </summary>
/// <param name="Doorway">The doorway's name, "Bedroom-Hallway".</param>
/// <param name="Name">The leaf's object name.</param>
/// <param name="SwingsInto">The room on the side the leaf hangs and opens toward.</param>
/// <param name="HingeAt">The end of the doorway with the hinges: north or south in a wall that runs north-south, west or east in one that runs east-west.</param>
/// <param name="Locked">Shut for good until something in the house unlocks it; enemies cannot pass it.</param>
/// <param name="AgentsCanOpen">Whether enemies open it on their way while it is closed.</param>
/// <param name="Degrees">How far it swings: nearly flat against its own wall, or a quarter turn where it meets the room's corner.</param>
public sealed record DoorPlacement(string Doorway, string Name, string SwingsInto, Facing HingeAt, bool Locked = false, bool AgentsCanOpen = true,
    float Degrees = DoorPlacement.AgainstTheWall)
{
    public const float AgainstTheWall = 172f;
    public const float QuarterTurn = 90f;
}

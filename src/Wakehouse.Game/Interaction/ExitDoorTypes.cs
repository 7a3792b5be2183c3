namespace Wakehouse.Game.Interaction;

/// <summary>The two ways out of the house.</summary>
public enum ExitDoorTypes
{
    RedDoor = 0,
    YellowDoor = 1,
}

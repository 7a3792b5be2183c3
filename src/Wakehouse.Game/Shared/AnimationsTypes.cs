namespace Wakehouse.Game.Shared;

/// <summary>The player's head clips, named after these values.</summary>
public enum AnimationsTypes
{
    WakeUp = 0,
    Death = 1,
}

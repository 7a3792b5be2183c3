namespace Wakehouse.Game;

/// <summary>An enemy's patrol and pursuit over the navigation mesh.</summary>
public sealed class CharacterMovementNavmesh : Component
{
    /// <summary>Back to the start position, then off to a random patrol point.</summary>
    public void RestartPosition() { }

    /// <summary>Lets the enemy move again and clears the bite.</summary>
    public void RestartCharacter() { }
}

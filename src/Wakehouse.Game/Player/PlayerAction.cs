namespace Wakehouse.Game.Player;

/// <summary>What the player's hands do in the house; each is bound to two keys and a gamepad button.</summary>
public enum PlayerAction
{
    Forward,
    Back,
    Left,
    Right,
    Hurry,
    Act,
    Drop,
    Hide,
    Pause,
}

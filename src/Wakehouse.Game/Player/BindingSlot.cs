namespace Wakehouse.Game.Player;

/// <summary>Which of an action's three bindings: its two keys, or its gamepad button.</summary>
public enum BindingSlot
{
    Primary,
    Secondary,
    Gamepad,
}

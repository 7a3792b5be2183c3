namespace Wakehouse.Game;

/// <summary>Which of an action's three bindings: its two keys, or its gamepad button.</summary>
public enum BindingSlot
{
    Primary,
    Secondary,
    Gamepad,
}

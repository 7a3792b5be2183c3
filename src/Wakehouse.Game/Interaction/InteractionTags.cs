namespace Wakehouse.Game.Interaction;

/// <summary>The tags by which the hand, the keypad and the enemies recognise what they aim at.</summary>
public static class InteractionTags
{
    public const string Pickable = "Pickable";
    public const string OpenItem = "OpenItem";
    public const string Puzzle = "Puzzle";
    public const string KeypadButtonToPress = "KeypadButtonToPress";
    public const string KeypadButtons = "KeypadButtons";
    public const string Keypad = "Keypad";
}

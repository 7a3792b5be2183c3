namespace Wakehouse.Game.Player;

/// <summary>
/// What a key, a mouse button or a gamepad button is called on screen. Letters, digits and function keys
/// are written as printed on the key; the rest are words of the player's language. Every name is made once,
/// so a prompt that names a key every frame makes no garbage.
/// </summary>
public static class KeyNames
{
    private static readonly string[] Printed = BuildPrinted();
    private static readonly string[] KeyWords = BuildKeyWords();

    private static readonly string[] MouseWords = ["Keys/MouseLeft", "Keys/MouseRight", "Keys/MouseMiddle"];

    private static readonly string[] PadNames =
        ["A", "B", "X", "Y", "LB", "RB", "Back", "Start", "L3", "R3", "", "", "", ""];

    private static readonly string[] PadWords = ["Keys/PadUp", "Keys/PadDown", "Keys/PadLeft", "Keys/PadRight"];

    /// <summary>Every translation key the names use, for the language tables.</summary>
    public static IEnumerable<string> TranslationKeys()
    {
        foreach (var key in KeyWords) if (key.Length > 0) yield return key;
        foreach (var key in MouseWords) yield return key;
        foreach (var key in PadWords) yield return key;
        yield return NoneKey;
    }

    public const string NoneKey = "Keys/None";

    public static string Of(InputBinding binding, LocalizationService localization)
    {
        if (binding.IsMouse) return localization.Translate(MouseWords[(int)binding.Mouse]);
        if (binding.IsNone) return localization.Translate(NoneKey);
        int k = (int)binding.Key;
        return KeyWords[k].Length > 0 ? localization.Translate(KeyWords[k]) : Printed[k];
    }

    public static string Of(GamepadButton button, LocalizationService localization)
    {
        if (button is < GamepadButton.A or >= GamepadButton.Count) return localization.Translate(NoneKey);
        if (button >= GamepadButton.DPadUp) return localization.Translate(PadWords[button - GamepadButton.DPadUp]);
        return PadNames[(int)button];
    }

    private static string[] BuildPrinted()
    {
        var names = new string[(int)Key.Count];
        for (int k = 0; k < names.Length; k++) names[k] = ((Key)k).ToString();
        for (var k = Key.Digit0; k <= Key.Digit9; k++) names[(int)k] = ((int)(k - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        names[(int)Key.Escape] = "Esc";
        names[(int)Key.Minus] = "-";
        names[(int)Key.Equal] = "=";
        names[(int)Key.KeypadMinus] = "Num -";
        names[(int)Key.KeypadPlus] = "Num +";
        return names;
    }

    private static string[] BuildKeyWords()
    {
        var words = new string[(int)Key.Count];
        Array.Fill(words, "");
        words[(int)Key.Space] = "Keys/Space";
        words[(int)Key.Enter] = "Keys/Enter";
        words[(int)Key.Tab] = "Keys/Tab";
        words[(int)Key.Backspace] = "Keys/Backspace";
        words[(int)Key.LeftShift] = "Keys/Shift";
        words[(int)Key.RightShift] = "Keys/RightShift";
        words[(int)Key.LeftControl] = "Keys/Ctrl";
        words[(int)Key.RightControl] = "Keys/RightCtrl";
        words[(int)Key.LeftAlt] = "Keys/Alt";
        words[(int)Key.Up] = "Keys/Up";
        words[(int)Key.Down] = "Keys/Down";
        words[(int)Key.Left] = "Keys/Left";
        words[(int)Key.Right] = "Keys/Right";
        return words;
    }
}

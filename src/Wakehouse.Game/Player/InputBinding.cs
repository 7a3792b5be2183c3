namespace Wakehouse.Game.Player;

/// <summary>
/// One key or one mouse button that an action listens to. It is kept in the settings store as a word: the
/// key's name ("E", "LeftShift"), "MouseLeft", "MouseRight", "MouseMiddle", or "-" for nothing.
/// </summary>
public readonly record struct InputBinding
{
    private const string MousePrefix = "Mouse";
    private const string NoneToken = "-";

    private InputBinding(Key key, MouseButton mouse)
    {
        Key = key;
        Mouse = mouse;
    }

    public static InputBinding None => new(Key.None, MouseButton.Count);

    /// <summary><see cref="Key.None"/> for a mouse button.</summary>
    public Key Key { get; }

    /// <summary><see cref="MouseButton.Count"/> for a key.</summary>
    public MouseButton Mouse { get; }

    public bool IsMouse => Mouse < MouseButton.Count;
    public bool IsNone => Key == Key.None && !IsMouse;

    public static InputBinding Of(Key key) => key is > Key.None and < Key.Count ? new(key, MouseButton.Count) : None;
    public static InputBinding Of(MouseButton button) => button is >= MouseButton.Left and < MouseButton.Count ? new(Key.None, button) : None;

    /// <summary>Held now. A mouse button counts only while the cursor is captured, when a click cannot be meant for the interface.</summary>
    public bool IsDown(InputState input) =>
        IsMouse ? input.CursorCaptured && input.IsDown(Mouse) : Key != Key.None && input.IsDown(Key);

    public bool WasPressed(InputState input) =>
        IsMouse ? input.CursorCaptured && input.WasPressed(Mouse) : Key != Key.None && input.WasPressed(Key);

    public string Token => IsMouse ? MousePrefix + Mouse : Key == Key.None ? NoneToken : Key.ToString();

    /// <summary>The binding a stored word names; anything it cannot read is no binding.</summary>
    public static InputBinding Parse(ReadOnlySpan<char> token)
    {
        if (token.StartsWith(MousePrefix, StringComparison.Ordinal)
            && Enum.TryParse<MouseButton>(token[MousePrefix.Length..], ignoreCase: false, out var button)
            && button < MouseButton.Count)
            return Of(button);
        // digits parse as enum values; only names are keys
        if (token.Length > 0 && !char.IsDigit(token[0]) && Enum.TryParse<Key>(token, ignoreCase: false, out var key) && key is > Key.None and < Key.Count)
            return Of(key);
        return None;
    }
}

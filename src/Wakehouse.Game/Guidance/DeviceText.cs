/*
 * Polls the last used device and changes the text's translation key only when that device differs
 * from the one shown.
 */
using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Guidance;

/// <summary>Shows the keyboard-and-mouse text or the gamepad text, whichever the player last used.</summary>
public sealed class DeviceText : Component
{
    public string KeyboardKey = "";
    public string GamepadKey = "";

    private Text? text;
    private InputDevice shown = (InputDevice)(-1);

    protected override void Awake() => text = GetComponent<Text>();

    /// <summary>
    /// Forgetting the device makes the next Update write the key again.
    /// </summary>
    protected override void OnEnable() => shown = (InputDevice)(-1);

    protected override void Update()
    {
        var device = Input.LastDevice;
        if (device == shown || text == null) return;
        shown = device;
        // An empty gamepad key falls back to the keyboard text.
        text.TranslationKey = device == InputDevice.Gamepad && GamepadKey.Length > 0 ? GamepadKey : KeyboardKey;
    }
}

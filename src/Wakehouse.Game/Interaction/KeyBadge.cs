using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>The key that presses an on-screen button, written beside it for the device the player last used.</summary>
public sealed class KeyBadge : Component
{
    // set with the scene
    public Text? label;
    public string keyboard = "";
    public string gamepad = "";

    protected override void Update()
    {
        if (label != null) label.Content = Input.LastDevice == InputDevice.Gamepad ? gamepad : keyboard;
    }
}

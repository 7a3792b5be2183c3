using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The key that presses an on-screen button, written beside it for the device the player last used: the
/// key the player bound to the button's action when it has one, else the fixed names it was given.
/// </summary>
public sealed class KeyBadge : Component
{
    // set with the scene
    public Text? label;
    public string keyboard = "";
    public string gamepad = "";
    public PlayerAction? action;

    private ActionMap? keys;

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void Update()
    {
        if (label == null) return;
        bool pad = Input.LastDevice == InputDevice.Gamepad;
        if (action is { } bound && keys != null)
            label.Content = pad ? KeyNames.Of(keys.Pad(bound), Localization) : KeyNames.Of(keys.PromptKey(bound), Localization);
        else label.Content = pad ? gamepad : keyboard;
    }
}

using Wakehouse.Engine.UI;

namespace Wakehouse.Game.Player;

/// <summary>
/// The on-screen joystick, look pad and buttons are for fingers: they show once the screen is touched, or
/// when the player turns them on in the settings, and keep out of the view of a player with keys, a mouse
/// or a gamepad. Hidden, the buttons still work (the keys press them) and only their pictures go, so the
/// hand, the hiding place and the pause keep the states they set on them.
/// </summary>
[ExecutionOrder(-40)]
public sealed class OnScreenControls : Component
{
    // set with the scene
    public VirtualStick[] sticks = [];
    public SceneObject[] buttons = [];

    private readonly List<Graphic> graphics = new();
    private bool applied;

    /// <summary>The touch controls are on screen now.</summary>
    public bool Shown { get; private set; }

    protected override void OnEnable() => applied = false;

    protected override void Update()
    {
        bool shown = Input.LastDevice == InputDevice.Touch || DesktopSettingKeys.TouchControlsOn(Settings);
        if (applied && shown == Shown) return;
        applied = true;
        Shown = shown;
        foreach (var stick in sticks)
        {
            if (stick == null) continue;
            stick.Enabled = shown;
            SetGraphics(stick.SceneObject, shown);
        }
        foreach (var button in buttons) if (button != null) SetGraphics(button, shown);
    }

    private void SetGraphics(SceneObject root, bool on)
    {
        graphics.Clear();
        // a button that is away now (the drop button with empty hands) must look right when it comes
        root.GetComponentsInChildren(graphics, includeInactive: true);
        foreach (var g in graphics) g.Enabled = on;
    }
}

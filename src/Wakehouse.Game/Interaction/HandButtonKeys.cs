using Wakehouse.Engine.UI;

namespace Wakehouse.Game;

/// <summary>
/// The desktop's hands on the on-screen hand and drop buttons: E, the left mouse button or the gamepad's A
/// press the hand button whenever it is shown; G, the right mouse button or B press the drop button, or, held,
/// wind up a throw. The mouse buttons count only while the cursor is captured, when a click cannot be meant for
/// the interface.
/// </summary>
[ExecutionOrder(20)]
public sealed class HandButtonKeys : Component
{
    // set with the scene
    public Button? handButton;
    public Button? dropButton;
    public ThrowCharge? throwCharge;

    protected override void Update()
    {
        bool captured = Input.CursorCaptured;
        // With a control focused, the interface itself takes the pad's A as its submit key.
        bool padFree = Host.UI.Focused == null;
        if (Input.WasPressed(Key.E) || (captured && Input.WasPressed(MouseButton.Left)) || (padFree && Input.WasPressed(GamepadButton.A)))
            Press(handButton);
        bool dropDown = Input.IsDown(Key.G) || (captured && Input.IsDown(MouseButton.Right)) || (padFree && Input.IsDown(GamepadButton.B));
        if (throwCharge != null) throwCharge.Hold(dropDown);
        else if (Input.WasPressed(Key.G) || (captured && Input.WasPressed(MouseButton.Right)) || (padFree && Input.WasPressed(GamepadButton.B)))
            Press(dropButton);
    }

    private static void Press(Button? button)
    {
        if (button != null && button.IsActiveAndEnabled) button.Press();
    }
}

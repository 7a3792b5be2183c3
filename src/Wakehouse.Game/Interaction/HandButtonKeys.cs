using Wakehouse.Engine.UI;
using Wakehouse.Game.Player;

namespace Wakehouse.Game.Interaction;

/// <summary>
/// The desktop's hands on the on-screen hand and drop buttons: the act keys of the action map (E, the left
/// mouse button or the gamepad's A unless rebound) press the hand button whenever it is shown; the drop keys
/// (G, the right mouse button or B) press the drop button, or, held, wind up a throw. The mouse buttons count
/// only while the cursor is captured, when a click cannot be meant for the interface.
/// </summary>
[ExecutionOrder(20)]
public sealed class HandButtonKeys : Component
{
    // set with the scene
    public Button? handButton;
    public Button? dropButton;
    public ThrowCharge? throwCharge;

    private ActionMap? keys;

    protected override void Awake() => keys = new ActionMap(Settings);

    protected override void Update()
    {
        if (keys == null) return;
        // With a control focused, the interface itself takes the pad's A as its submit key.
        bool padFree = Host.UI.Focused == null;
        if (keys.WasPressed(PlayerAction.Act, Input, padFree)) Press(handButton);
        if (throwCharge != null) throwCharge.Hold(keys.IsDown(PlayerAction.Drop, Input, padFree));
        else if (keys.WasPressed(PlayerAction.Drop, Input, padFree)) Press(dropButton);
    }

    private static void Press(Button? button)
    {
        if (button != null && button.IsActiveAndEnabled) button.Press();
    }
}

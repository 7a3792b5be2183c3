using RL = Raylib_cs;

namespace Wakehouse.Desktop.Input;

/// <summary>The gamepads plugged in, as the window library reports them; a test can unplug one.</summary>
public interface IGamepads
{
    bool IsAvailable(int pad);
    bool IsButtonDown(int pad, RL.GamepadButton button);
    float Axis(int pad, RL.GamepadAxis axis);
}

using Wakehouse.Game.Player;

namespace Wakehouse.Game.Menu;

/// <summary>F11 and Alt+Enter switch between the window and fullscreen anywhere in the game, and the choice is kept.</summary>
public static class WindowShortcuts
{
    /// <summary>Called once a frame, after the frame's input: true when the window mode changed.</summary>
    public static bool Handle(GameHost host)
    {
        var input = host.Input;
        bool toggle = input.WasPressed(Key.F11) || (input.IsDown(Key.LeftAlt) && input.WasPressed(Key.Enter));
        if (!toggle) return false;
        bool on = !host.Screen.Fullscreen;
        host.Screen.Fullscreen = on;
        host.Settings.SetInt(DesktopSettingKeys.Fullscreen, on ? 1 : 0);
        return true;
    }
}

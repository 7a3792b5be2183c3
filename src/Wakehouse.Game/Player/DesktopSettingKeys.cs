namespace Wakehouse.Game;

/// <summary>The settings a desktop player expects, kept in the settings store under the desktop's own keys.</summary>
public static class DesktopSettingKeys
{
    /// <summary>0 to 100.</summary>
    public const string MasterVolume = "desktop.volume";

    /// <summary>Percent of the normal mouse speed, 20 to 300.</summary>
    public const string MouseSensitivity = "desktop.mouse_sensitivity";

    /// <summary>1 turns the vertical look upside down.</summary>
    public const string InvertLook = "desktop.invert_look";

    /// <summary>Vertical field of view in degrees, 50 to 100.</summary>
    public const string FieldOfView = "desktop.fov";

    /// <summary>1 for fullscreen.</summary>
    public const string Fullscreen = "desktop.fullscreen";

    /// <summary>0 hides the captions of sounds; they show until a player turns them off.</summary>
    public const string Subtitles = "desktop.subtitles";

    /// <summary>Percent of the normal brightness of the picture, 50 to 200; the final pass turns it into a gamma curve.</summary>
    public const string Brightness = "desktop.brightness";

    /// <summary>1 once the player has set the brightness on the picture shown after the terms.</summary>
    public const string BrightnessCalibrated = "desktop.brightness_calibrated";

    /// <summary>1 shows the on-screen joystick, look pad and buttons with a keyboard, mouse or gamepad too; a touch shows them anyway.</summary>
    public const string TouchControls = "desktop.touch_controls";

    public const int DefaultVolume = 80;
    public const int DefaultBrightness = 100;
    public const int MinBrightness = 50;
    public const int MaxBrightness = 200;
    public const int DefaultSensitivity = 100;
    public const int DefaultFieldOfView = 65;

    public static int Volume(SettingsStore s) => Math.Clamp(s.HasKey(MasterVolume) ? s.GetInt(MasterVolume) : DefaultVolume, 0, 100);
    public static int Sensitivity(SettingsStore s) => Math.Clamp(s.HasKey(MouseSensitivity) ? s.GetInt(MouseSensitivity) : DefaultSensitivity, 20, 300);
    public static int Fov(SettingsStore s) => Math.Clamp(s.HasKey(FieldOfView) ? s.GetInt(FieldOfView) : DefaultFieldOfView, 50, 100);
    public static int BrightnessPercent(SettingsStore s) => Math.Clamp(s.HasKey(Brightness) ? s.GetInt(Brightness) : DefaultBrightness, MinBrightness, MaxBrightness);
    public static bool Inverted(SettingsStore s) => s.GetInt(InvertLook) == 1;
    public static bool IsFullscreen(SettingsStore s) => s.GetInt(Fullscreen) == 1;
    public static bool SubtitlesOn(SettingsStore s) => !s.HasKey(Subtitles) || s.GetInt(Subtitles) != 0;
    public static bool TouchControlsOn(SettingsStore s) => s.GetInt(TouchControls) == 1;
}

namespace Wakehouse.Game.Player;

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

    /// <summary>0 to 100 each, under the master volume: the house's sounds, its air, and what the two of them utter.</summary>
    public const string EffectsVolume = "desktop.volume_effects";
    public const string AmbienceVolume = "desktop.volume_ambience";
    public const string VoicesVolume = "desktop.volume_voices";

    /// <summary>0 lets frames go as fast as they come; on until a player turns it off.</summary>
    public const string VSync = "desktop.vsync";

    /// <summary>The most frames a second: 30, 60, 120 or 144; 0 (the default) sets none of the player's own.</summary>
    public const string FrameCap = "desktop.frame_cap";

    /// <summary>Lines of the 3D view as a percent of the window's, 50 to 100; 0 (the default) keeps the house's own coarse pixels.</summary>
    public const string RenderScale = "desktop.render_scale";

    /// <summary>0 small, 1 normal (the default), 2 large.</summary>
    public const string CaptionSize = "desktop.caption_size";

    /// <summary>Behind each caption: 0 nothing, 1 a translucent plate (the default), 2 an opaque one.</summary>
    public const string CaptionBackground = "desktop.caption_background";

    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    public static readonly int[] RenderScales = [0, 50, 75, 100];
    public const int DefaultGroupVolume = 100;

    public static int Volume(SettingsStore s) => Math.Clamp(s.HasKey(MasterVolume) ? s.GetInt(MasterVolume) : DefaultVolume, 0, 100);
    public static int Sensitivity(SettingsStore s) => Math.Clamp(s.HasKey(MouseSensitivity) ? s.GetInt(MouseSensitivity) : DefaultSensitivity, 20, 300);
    public static int Fov(SettingsStore s) => Math.Clamp(s.HasKey(FieldOfView) ? s.GetInt(FieldOfView) : DefaultFieldOfView, 50, 100);
    public static int BrightnessPercent(SettingsStore s) => Math.Clamp(s.HasKey(Brightness) ? s.GetInt(Brightness) : DefaultBrightness, MinBrightness, MaxBrightness);
    public static int GroupVolume(SettingsStore s, string key) => Math.Clamp(s.HasKey(key) ? s.GetInt(key) : DefaultGroupVolume, 0, 100);
    public static bool VSyncOn(SettingsStore s) => !s.HasKey(VSync) || s.GetInt(VSync) != 0;
    public static int FrameCapOf(SettingsStore s) => Array.IndexOf(FrameCaps, s.GetInt(FrameCap)) >= 0 ? s.GetInt(FrameCap) : 0;
    public static int RenderScalePercent(SettingsStore s) => s.GetInt(RenderScale) is int p && p >= 50 && p <= 100 ? p : 0;
    public static int CaptionSizeOf(SettingsStore s) => s.HasKey(CaptionSize) ? Math.Clamp(s.GetInt(CaptionSize), 0, 2) : 1;
    public static int CaptionBackgroundOf(SettingsStore s) => s.HasKey(CaptionBackground) ? Math.Clamp(s.GetInt(CaptionBackground), 0, 2) : 1;
    public static bool Inverted(SettingsStore s) => s.GetInt(InvertLook) == 1;
    public static bool IsFullscreen(SettingsStore s) => s.GetInt(Fullscreen) == 1;
    public static bool SubtitlesOn(SettingsStore s) => !s.HasKey(Subtitles) || s.GetInt(Subtitles) != 0;
    public static bool TouchControlsOn(SettingsStore s) => s.GetInt(TouchControls) == 1;
}
